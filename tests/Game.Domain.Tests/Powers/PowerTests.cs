/*
 * Checks the read side of powers, power multipliers and the player hero against a small economy
 * content. Tests write levels, currency amounts or revealed flags into the host's data and then
 * read the models, which must reflect the new state without a further command. Rank, upgrade cost,
 * reveal state and available multipliers are thus derived values. The last test starts from an
 * unconfigured host, because it covers the creation of the hero record itself.
 */
using Game.Domain.Defs.Minerals;
using Game.Domain.Heroes;
using Game.Domain.Powers;
using Game.Domain.Tests.Support;
using Korvane.Formulas;
using Xunit;

namespace Game.Domain.Tests.Powers;

public sealed class PowerTests
{
    private static void Set(DomainHost host, string currency, int amount) => host.Write(d => d.Currencies.Get(currency).Amount.Value = amount);

    /// <summary>
    /// The rows fit thresholds of 5, 10 and 20. A threshold equal to the level counts as passed, so
    /// level 5 has rank 1 and aims at 10. Level 19 has rank 2 and aims at 20; from 20 on no
    /// threshold lies above, and rank and target stay at 2 and 20.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5)]
    [InlineData(4, 0, 5)]
    [InlineData(5, 1, 10)]
    [InlineData(19, 2, 20)]
    [InlineData(20, 2, 20)]
    [InlineData(99, 2, 20)]
    public async Task The_rank_is_the_first_threshold_above_the_level_and_stays_at_the_last(int level, int rank, int next)
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        host.Write(d => d.Powers.Get("mining").Level.Value = level);
        var mining = host.Get<PowersModel>().Mining;

        Assert.Equal((rank, next), (mining.Rank, mining.LevelsToRankUp));
    }

    [Fact]
    public async Task A_power_without_thresholds_has_one_rank()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());

        // Without thresholds both values are zero; reading them does not throw.
        Assert.Equal((0, 0), (host.Get<PowersModel>().Recycling.Rank, host.Get<PowersModel>().Recycling.LevelsToRankUp));
    }

    [Fact]
    public async Task Upgrading_needs_both_costs_covered_by_what_is_not_still_flying()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var mining = host.Get<PowersModel>().Mining;
        Set(host, "mining_power", 10);
        // The primary cost of 10 is met exactly, so the one missing coin is what blocks the
        // upgrade.
        Set(host, "coins", 99);

        Assert.Equal((10, 100), (mining.PrimaryUpgradeCost, mining.SecondaryUpgradeCost));
        Assert.False(mining.CanUpgrade);

        Set(host, "coins", 150);
        Assert.True(mining.CanUpgrade);

        // The delayed amount is subtracted while it is in flight: 150 - 60 leaves 90, below the
        // cost of 100. Disposing the handle ends the delay and the full 150 count again.
        using (mining.SecondaryUpgradeCurrency.AddDelayedCurrency(60))
        {
            Assert.False(mining.CanUpgrade);
        }

        Assert.True(mining.CanUpgrade);
        Assert.Equal(new PowerUpgradeReward("stars", 1), mining.UpgradeReward);
    }

    [Fact]
    public async Task A_power_is_revealed_by_a_revealed_mineral_paying_its_currency_and_publishes_it_to_formulas()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var powers = host.Get<PowersModel>();
        var ctx = new FormulaContext<int>(host.Lifetime, host.IntContext);
        // Packs two flags into one number: chopping adds 10 and mining adds 1, so 10 means
        // chopping alone and 11 would mean both.
        var probe = new FormulaInt("POWER_REVEALED_chopping*10+POWER_REVEALED_mining");
        // The upgrade is paid for before anything is revealed. The counts stay at zero until then,
        // which shows that a power that can be afforded but is hidden is not counted.
        host.Write(d => { d.Currencies.Get("chopping_power").Amount.Value = 10; d.Currencies.Get("coins").Amount.Value = 100; });

        Assert.Empty(powers.RevealedPowers);
        Assert.Equal(0, probe.Calc(ctx));
        Assert.Equal(0, powers.Notifier);

        host.Write(d => d.Minerals.Get("wood").Revealed.Value = true);

        Assert.Equal(["chopping"], powers.RevealedPowers.Select(p => p.Key));
        Assert.Equal(10, probe.Calc(ctx));
        Assert.Equal(1, powers.UpgradableRevealedPowersCount);
    }

    /// <summary>
    /// A null bound is open on that side. The rows sit on the edges: 10 meets a minimum of 10,
    /// while 50 already fails a maximum of 50.
    /// </summary>
    public static TheoryData<int, int?, int?, bool> EnergyBounds => new()
    {
        { 9, 10, null, false },
        { 10, 10, null, true },
        { 49, null, 50, true },
        { 50, null, 50, false },
        { -5, null, null, true },
        { int.MaxValue, null, null, true },
    };

    [Theory]
    [MemberData(nameof(EnergyBounds))]
    public void The_lower_energy_bound_is_inclusive_and_the_upper_exclusive(int energy, int? min, int? max, bool expected) =>
        Assert.Equal(expected, PowerMultModel.IsAvailableForEnergy(energy, min, max));

    [Fact]
    public async Task Available_multipliers_are_sorted_by_value_before_filtering_and_the_last_is_the_maximum()
    {
        // x3 and x3b share the value 3 and keep their definition order, which makes x3b the last
        // and therefore the maximum. The file order is not sorted by value, so x1 has to move to
        // the front.
        var content = new EconomyContent().With("power_multipliers", """
            [
              {key: "x3", multiplier: 3, min_energy: 10},
              {key: "x1", multiplier: 1},
              {key: "x3b", multiplier: 3, min_energy: 5},
              {key: "x9", multiplier: 9, min_energy: 100},
            ]
            """);
        using var host = await DomainHost.Economy(content.Build());
        var mults = host.Get<PowerMultsModel>();
        host.Write(d => { d.Currencies.Get("energy").Amount.Value = 20; d.Current.PowerMultiplierKey.Value = "x3b"; });

        Assert.Equal(["x1", "x3", "x3b"], mults.AvailablesMults.Select(m => m.Key));
        Assert.Equal("x3b", mults.MaxAvailableMultiplier!.Key);
        Assert.Equal(3, mults.CurrentMultiplier.MultiplierValue);

        // 7 energy is below the 10 that x3 needs but above the 5 of x3b, so the filter removes an
        // entry from the middle.
        host.Write(d => d.Currencies.Get("energy").Amount.Value = 7);

        Assert.Equal(["x1", "x3b"], mults.AvailablesMults.Select(m => m.Key));
    }

    [Fact]
    public async Task With_no_multiplier_available_the_maximum_is_empty_and_an_unknown_current_key_throws()
    {
        var content = new EconomyContent().With("power_multipliers", "[{key: \"x1\", multiplier: 1, min_energy: 1}]");
        using var host = await DomainHost.Economy(content.Build());
        var mults = host.Get<PowerMultsModel>();
        // An unknown key can be written without an error; it surfaces when CurrentMultiplier is
        // read. The maximum does not depend on the key and is simply null.
        host.Write(d => { d.Currencies.Get("energy").Amount.Value = 0; d.Current.PowerMultiplierKey.Value = "x7"; });

        Assert.Empty(mults.AvailablesMults);
        Assert.Null(mults.MaxAvailableMultiplier);
        Assert.Contains("'x7' not exists", Assert.Throws<InvalidOperationException>(() => mults.CurrentMultiplier).Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_hero_hits_with_the_level_of_each_power_and_follows_an_upgrade_at_once()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var hero = host.Get<HeroesModel>().PlayerHero;

        Assert.Equal((1, 2), (hero.GetPower(MineralAttackType.Mining), hero.GetPower(MineralAttackType.Chopping)));

        // The hero was fetched before this write, so the next check shows that it reads the level
        // live and holds no copy from its creation.
        host.Write(d => d.Powers.Get("mining").Level.Value = 4);

        Assert.Equal(4, hero.MiningPower);
        // Zero is no valid attack type. It must be refused with the parameter's name and not be
        // read as some power.
        Assert.Equal("attackType", Assert.Throws<ArgumentOutOfRangeException>(() => hero.GetPower((MineralAttackType)0)).ParamName);
    }

    [Fact]
    public async Task The_player_hero_is_created_once_and_missing_before_that()
    {
        // Without the start-up configuration there is no hero record, so reading PlayerHero must
        // throw.
        using var host = await DomainHost.Economy(new EconomyContent().Build(), configure: false);
        var heroes = host.Get<HeroesModel>();
        Assert.Throws<InvalidOperationException>(() => heroes.PlayerHero);
        host.Execute(new Configuration.InitialConfigurePowersCommand());

        host.Execute(new Configuration.CreatePlayerHeroCommand());
        // The second run must find the existing record and add none; the single record below
        // proves it.
        host.Execute(new Configuration.CreatePlayerHeroCommand());

        var record = Assert.Single(host.Data.Heroes.Lookup);
        Assert.Equal(("player", "player"), (record.MyKey, record.HeroKey.Value));
        Assert.Same(heroes.PlayerHero, heroes.GetByGuid("player"));
    }
}
