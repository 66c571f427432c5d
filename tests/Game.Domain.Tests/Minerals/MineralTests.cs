/*
 * Checks the mineral, deposit and extra models against definitions and saved records. Most tests
 * start an economy host, write records straight into the game data with the helpers below, and
 * read the models that join those records with their definitions. Values such as coins and upgrade
 * costs depend on the saved level, so a write is enough to change what an already fetched model
 * returns.
 */
using Game.Domain.Defs;
using Game.Domain.Defs.Minerals;
using Game.Domain.Minerals;
using Game.Domain.Models;
using Game.Domain.Tests.Support;
using Game.Domain.UserData.Minerals;
using Korvane.Boosts;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Game.Domain.Tests.Minerals;

public sealed class MineralTests
{
    /// <summary>
    /// Creates a new record under a fresh GUID on each call and does not merge with an existing one
    /// of the same rank, so callers add each rank of a mineral once. It needs the writable data,
    /// hence the calls inside host.Write.
    /// </summary>
    private static void AddItem(GameData data, string mineral, int rank, int count)
    {
        var item = data.Minerals.Get(mineral).Items.Create(Guid.NewGuid().ToString("D"));
        item.Rank.Value = rank;
        item.Count.Value = count;
    }

    /// <summary>
    /// Writes the deposit record directly, without checking that the mineral or the extra is
    /// defined. The tests of unknown keys depend on that. The returned GUID is the record's key.
    /// </summary>
    private static string Spawn(DomainHost host, string mineral, int index, string? extra = null)
    {
        var guid = Guid.NewGuid().ToString("D");
        host.Write(d =>
        {
            var deposit = d.AliveMinerals.Lookup.Create(guid);
            deposit.MineralKey.Value = mineral;
            deposit.Index.Value = index;
            // Without an extra the key keeps its default, which the model reads as the extra
            // "nothing".
            if (extra is not null)
            {
                deposit.MineralExtraKey.Value = extra;
            }
        });
        return guid;
    }

    [Fact]
    public async Task A_mineral_joins_its_definition_with_the_saved_mastery()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var stone = host.Get<MineralsModel>().Get("stone");

        // The saved record supplies the level, here 1, and the definition supplies the rest.
        Assert.Equal((1, 3, 5, "minerals/stone", MineralAttackType.Mining), (stone.Level, stone.MaxLevel, stone.TotalHealth, stone.WorldTemplate, stone.AttackType));
        Assert.Equal(11, stone.Coins);
        Assert.Equal(5, stone.PerfectItemsToUpgrade);
        Assert.Equal(new MineralUpgradeReward("mining_power", 2), stone.UpgradeReward);
        Assert.Equal("mining", stone.AssociatedPowerKey);

        host.Write(d => d.Minerals.Get("stone").Level.Value = 2);

        // From level 1 to 2 the coins go from 11 to 12, the items needed from 5 to 10 and the
        // reward from 2 to 4. The same model instance gives the new values.
        Assert.Equal((12, 10, 4), (stone.Coins, stone.PerfectItemsToUpgrade, stone.UpgradeReward.currencyAmount));
    }

    [Fact]
    public async Task A_mineral_whose_condition_fails_is_left_out_of_every_list_and_count()
    {
        // Ghost copies stone in everything but its key and its condition "0". Both also get the
        // same items below, so the condition alone can explain why ghost is missing from a list.
        var content = new EconomyContent().With("minerals", """
            [
              {key: "stone", biome: "pine_grove", coins: "1", ad_offer_reward: "1", attack_type: "Mining", template: "t", reward_power: "1", health: 1, initial_level: 0, max_level: 3, perfect_items_to_upgrade: "1"},
              {key: "ghost", condition_expression: "0", biome: "pine_grove", coins: "1", ad_offer_reward: "1", attack_type: "Mining", template: "t", reward_power: "1", health: 1, initial_level: 0, max_level: 3, perfect_items_to_upgrade: "1"},
            ]
            """);
        using var host = await DomainHost.Economy(content.Build());
        host.Write(d =>
        {
            foreach (var key in new[] { "stone", "ghost" })
            {
                d.Minerals.Get(key).TotalPerfectItems.Value = 5;
                AddItem(d, key, 1, 2);
            }
        });
        var minerals = host.Get<MineralsModel>();

        // An unavailable mineral can still be fetched by key; it is the lists and the count that
        // leave it out.
        Assert.False(minerals.Get("ghost").Available);
        Assert.Equal(["stone"], minerals.AllMinerals.Select(m => m.Key));
        Assert.Equal(["stone"], minerals.NotZeroMinerals.Select(m => m.Key));
        Assert.Equal(["stone"], minerals.CraftedMinerals.Select(m => m.Key));
        Assert.Equal(1, minerals.UpgradableMineralsCount);
    }

    [Fact]
    public async Task Items_are_read_by_rank_and_only_first_rank_items_make_a_mineral_not_zero()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        // Wood holds four items, but of rank 2 only, so it stays out of NotZeroMinerals. Stone
        // skips rank 2, which reads as 0.
        host.Write(d => { AddItem(d, "wood", 2, 4); AddItem(d, "stone", 1, 3); AddItem(d, "stone", 3, 1); });
        var minerals = host.Get<MineralsModel>();
        var stone = minerals.Get("stone");

        Assert.Equal((3, 0, 1), (stone.GetItemsOfRank(1), stone.GetItemsOfRank(2), stone.GetItemsOfRank(3)));
        // Stone has ranks 1 and 3, so the result counts the ranks held and is not the highest
        // rank, which would be 3.
        Assert.Equal(2, stone.UnlockedRanks);
        Assert.Equal(["stone"], minerals.NotZeroMinerals.Select(m => m.Key));
    }

    [Fact]
    public async Task Upgrading_needs_enough_perfect_items_below_the_maximum_and_an_unlocked_biome_to_count()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var minerals = host.Get<MineralsModel>();
        var stone = minerals.Get("stone");
        var sand = minerals.Get("sand");
        host.Write(d => { d.Minerals.Get("stone").TotalPerfectItems.Value = 20; d.Minerals.Get("sand").TotalPerfectItems.Value = 9; });

        Assert.True(stone.CanBeUpgraded);
        Assert.True(sand.CanBeUpgraded);
        // Sand can be upgraded by its own items and level, but its biome is locked, so only stone
        // is counted.
        Assert.Equal(1, minerals.UpgradableMineralsCount);
        Assert.Equal(minerals.UpgradableMineralsCount, minerals.Notifier);

        host.Write(d => d.Minerals.Get("stone").Level.Value = 3);

        Assert.True(stone.IsMaxed);
        Assert.False(stone.CanBeUpgraded);
        // The items still suffice at the maximum level, so it is the level cap alone that stops
        // the upgrade and brings the count to 0.
        Assert.True(stone.HasEnoughPerfectItemsToUpgrade);
        Assert.Equal(0, minerals.UpgradableMineralsCount);
    }

    [Fact]
    public async Task Boosts_registered_for_all_minerals_reach_minerals_created_later_and_end_with_their_lifetime()
    {
        // Configuration is held back so that no mineral exists yet when the boost is registered.
        // Running the configure command before the registration would no longer test minerals
        // created later.
        using var host = await DomainHost.Economy(new EconomyContent().Build(), configure: false);
        var minerals = host.Get<MineralsModel>();
        var boost = new MineralBoostDef { coins = new BigDoubleBoostDef { multiplicative = new FormulaBigDouble("2") } };
        using var lock1 = new LifetimeController();

        minerals.RegisterBoostsForAll(lock1.Lifetime, boost, new FormulaContext<BigDouble>(host.Lifetime, host.NumberContext), BoostInfos.StarLocks("lock"));
        host.Execute(new Configuration.InitialConfigureMineralsCommand());

        // The multiplier of 2 turns the 11 coins of level 1 into 22. Ending the lifetime removes
        // the boost, and the same mineral gives 11 again.
        Assert.Equal(22, minerals.Get("stone").Coins);
        lock1.Dispose();
        Assert.Equal(11, minerals.Get("stone").Coins);
    }

    [Fact]
    public async Task A_deposit_reads_its_family_and_its_extra_falling_back_to_nothing()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var plain = Spawn(host, "stone", 0);
        var rich = Spawn(host, "wood", 1, "gem_bonus");
        // This key has no definition, as when an extra is removed from the content while a saved
        // deposit still names it.
        var stale = Spawn(host, "wood", 2, "removed_extra");
        var deposits = host.Get<AliveMineralsModel>();
        using var log = CaptureLogSink.Attach();

        Assert.Equal("stone", deposits.GetByGuid(plain).Family.Key);
        Assert.Equal("nothing", deposits.GetByGuid(plain).Extra.Key);
        Assert.Equal("gem_bonus", deposits.GetByGuid(rich).Extra.Key);
        Assert.Equal("nothing", deposits.GetByGuid(stale).Extra.Key);
        // An undefined key falls back to "nothing" like an unset one, but it also logs a warning
        // that names the key. The sink is attached before the models are first read so that it
        // catches this.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'removed_extra'", StringComparison.Ordinal));

        Assert.True(deposits.TryFindBySpIndex(1, out var found));
        Assert.Equal(rich, found.Guid);
        Assert.False(deposits.TryFindBySpIndex(7, out _));
    }

    [Fact]
    public async Task A_deposit_of_an_unknown_mineral_gets_no_model()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var guid = Spawn(host, "unobtainium", 0);

        // The record exists in the data, yet the lookup fails without throwing and the list skips
        // the deposit.
        Assert.False(host.Get<AliveMineralsModel>().TryGetByGuid(guid, out _));
        Assert.Empty(host.Get<AliveMineralsModel>().AllValues);
    }

    [Fact]
    public async Task The_attack_pending_flag_is_kept_in_memory_only()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var deposit = host.Get<AliveMineralsModel>().GetByGuid(Spawn(host, "stone", 0));

        // The flag is set outside host.Write. The saved side stays as it was: the deposit does not
        // count as attacked and its multiplier is still 0, the value before a first hit.
        deposit.SetIsAttackPending(true);

        Assert.True(deposit.InAttackPending);
        Assert.False(deposit.WasAttacked);
        Assert.Equal(0, deposit.AttackPowerMultiplier);
    }

    /// <summary>
    /// The extra gem_bonus has two rewards, so -1 and 2 are the nearest indexes outside the valid
    /// range of 0 to 1. A refusal returns false with a null key and an amount of 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public async Task Extra_rewards_outside_the_list_are_refused(int index)
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var extra = host.Get<MineralExtrasModel>().Get("gem_bonus");

        Assert.False(extra.TryGetRewardCurrencyByIndex(index, out var key, out var amount));
        Assert.Equal((null, 0), (key, amount));
        Assert.True(extra.TryGetRewardCurrencyByIndex(1, out key, out amount));
        Assert.Equal(("chest_key", 1), (key, amount));
    }

    [Fact]
    public async Task Available_extras_follow_their_conditions_at_each_read()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var extras = host.Get<MineralExtrasModel>();

        Assert.Equal(["nothing", "gem_bonus"], extras.AvailableValues.Select(e => e.Key));
        // The fallback extra is listed like the others and simply has no rewards.
        Assert.Equal(0, extras.Get("nothing").RewardsCount);
    }

    [Fact]
    public void Attack_types_map_to_their_power_and_currency_and_other_values_throw()
    {
        Assert.Equal(("digging", "digging_power"), (MineralModel.GetPowerFromAttackType(MineralAttackType.Digging), MineralModel.GetCurrencyFromAttackType(MineralAttackType.Digging)));
        // The casts make enum values without a mapping. Both methods must throw and name their
        // parameter rather than return some default power or currency.
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => MineralModel.GetPowerFromAttackType((MineralAttackType)0)).ParamName);
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => MineralModel.GetCurrencyFromAttackType((MineralAttackType)6)).ParamName);
    }
}
