/*
 * Checks how the location and biome models combine their definitions with saved data. Each test
 * starts its own economy host on the biome list below, changes saved records through host.Write
 * and then reads the models it already holds, so later assertions also show that a model follows
 * the data without being fetched again.
 */
using Game.Domain.Locations;
using Game.Domain.Tests.Support;
using Xunit;

namespace Game.Domain.Tests.Locations;

public sealed class LocationTests
{
    /// <summary>
    /// The condition "0" keeps hidden out of the available biomes. Desert and empty need 10 and 30
    /// stars, and no mineral or location belongs to empty, which gives the tests a biome with zero
    /// totals.
    /// </summary>
    private const string Biomes = """
        [
          {key: "pine_grove", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
          {key: "hidden", condition_expression: "0", required_stars: 1, unlock_reward_energy: 0},
          {key: "desert", required_stars: 10, unlock_reward_energy: 20},
          {key: "empty", required_stars: 30, unlock_reward_energy: 0},
        ]
        """;

    private static Task<DomainHost> Start() => DomainHost.Economy(new EconomyContent().With("biomes", Biomes).Build());

    /// <summary>
    /// The weight starts at 0.5, since giving up 0.1 leaves 0.4. Raising by 0.5 is relative to the
    /// current weight: 0.4 * 0.5 adds 0.2 and gives 0.6, not 0.9.
    /// </summary>
    [Fact]
    public async Task Lowering_a_weight_gives_up_its_share_and_raising_adds_in_proportion()
    {
        using var host = await Start();
        var pine = host.Get<LocationsModel>().Get("pine_1");
        float given = 0, added = 0;

        host.Write(_ => given = pine.DecreaseProbability());
        Assert.Equal(0.1f, given, 1e-6f);
        Assert.Equal(0.4f, pine.Probability, 1e-6f);

        host.Write(_ => added = pine.IncreaseProbability(0.5f));
        Assert.Equal(0.2f, added, 1e-6f);
        Assert.Equal(0.6f, pine.Probability, 1e-6f);
    }

    [Fact]
    public async Task The_current_location_follows_the_saved_key_and_a_missing_one_throws()
    {
        using var host = await Start();
        var locations = host.Get<LocationsModel>();
        Assert.Equal(LocationsModel.NoCurrentLocationMessage, Assert.Throws<InvalidOperationException>(() => locations.Current).Message);

        host.Write(d => d.Current.Location.Value = "pine_2");

        Assert.Equal(("scenes/pine_2", "pine_grove"), (locations.Current.Scene, locations.Current.Biome));
        Assert.Equal(["wood"], locations.Current.Minerals);
        Assert.Equal(["chest"], locations.Current.LocationEvents);

        // A saved key that matches no location throws as well, rather than keeping the last valid
        // location.
        host.Write(d => d.Current.Location.Value = "gone");
        Assert.Throws<InvalidOperationException>(() => locations.Current);
    }

    [Fact]
    public async Task Biomes_are_listed_available_only_in_definition_order_whatever_the_saved_order()
    {
        // The records of empty and desert are created in the reverse of their definition order, so
        // AllValues starts with them while AllBiomesOrdered must still follow the definitions.
        using var host = await DomainHost.Economy(new EconomyContent().With("biomes", Biomes).Build(), d =>
        {
            d.Biomes.Lookup.GetOrCreate("empty", out _);
            d.Biomes.Lookup.GetOrCreate("desert", out _);
        });
        var biomes = host.Get<BiomesModel>();

        Assert.Equal(["empty", "desert", "pine_grove", "hidden"], biomes.AllValues.Select(b => b.Key));
        Assert.Equal(["pine_grove", "desert", "empty"], biomes.AllBiomesOrdered.Select(b => b.Key));
        Assert.Equal("desert", biomes.ClosestBiomeToUnlock!.Key);

        host.Write(d => { d.Biomes.Get("desert").IsUnlocked.Value = true; d.Biomes.Get("empty").IsUnlocked.Value = true; });

        // Hidden is still locked here, but an unavailable biome is no candidate, so nothing is
        // left to unlock.
        Assert.Null(biomes.ClosestBiomeToUnlock);
    }

    [Fact]
    public async Task Mastery_progress_sums_the_levels_of_the_biomes_available_minerals()
    {
        using var host = await Start();
        var biomes = host.Get<BiomesModel>();
        var pine = biomes.Get("pine_grove");
        var desert = biomes.Get("desert");

        // Stone and wood both start at level 1, giving 2. Their maximum levels are 3 and 2, giving
        // 5, which is why setting exactly those levels below makes the biome maxed.
        Assert.Equal((2, 5, 2), (pine.CurrentMineralUpgrades, pine.TotalMineralUpgrades, pine.LocationsCount));
        Assert.True(pine.HasAnyAvailableUpgrade);
        Assert.False(pine.HasAnyUpgradableUpgrade);
        Assert.False(desert.HasAnyAvailableUpgrade);

        host.Write(d => d.Minerals.Get("wood").TotalPerfectItems.Value = 3);
        Assert.True(pine.HasAnyUpgradableUpgrade);

        host.Write(d => { d.Minerals.Get("stone").Level.Value = 3; d.Minerals.Get("wood").Level.Value = 2; });
        Assert.True(pine.IsAllMineralMaxed);
        Assert.False(pine.HasAnyAvailableUpgrade);
        Assert.False(pine.ExpandedInMasteryMenu);
    }

    [Fact]
    public async Task A_biome_without_minerals_is_maxed_and_folded_until_the_player_unfolds_it()
    {
        using var host = await Start();
        var empty = host.Get<BiomesModel>().Get("empty");
        host.Write(d => d.Biomes.Get("empty").IsUnlocked.Value = true);

        // With no minerals there is no level left to gain, so the biome counts as maxed and starts
        // folded; the player's explicit choice then overrides that default.
        Assert.True(empty.IsAllMineralMaxed);
        Assert.False(empty.ExpandedInMasteryMenu);

        empty.SetExpandedInMasteryMenu(true);

        Assert.True(empty.ExpandedInMasteryMenu);
        Assert.Equal(0, empty.LocationsCount);
    }

    [Fact]
    public async Task A_biome_rewards_once_the_shown_stars_reach_its_requirement()
    {
        using var host = await Start();
        var desert = host.Get<BiomesModel>().Get("desert");
        var stars = host.Get<Domain.Currencies.CurrenciesModel>().Stars;
        host.Write(d => d.Currencies.Get("stars").Amount.Value = 10);

        Assert.True(desert.HasEnoughStarsToReward);
        // The requirement is inclusive, so 10 stars are enough. The delayed star is held back from
        // the shown amount while the scope lives, leaving 9 although 10 are saved.
        using (stars.AddDelayedCurrency(1))
        {
            Assert.False(desert.HasEnoughStarsToReward);
        }
    }
}
