/*
 * Tests star locks from their thresholds to their effects: claims, queued reward boxes, saves,
 * analytics, shared formula variables, the ordered star road and the boosts on energy, stones and
 * ad rewards. Tests reach a level either by ClaimStarLockCommand, which also queues rewards and
 * saves, or by writing it straight into the data when only the derived values matter. Models are
 * often fetched once and read again after a change, which checks that their values follow the
 * data. Analytics events are read only after two ticks, since they are dispatched later than the
 * command.
 */
using Game.Domain.Tests.Joystick;
using Game.Domain.Currencies;
using Game.Domain.GlobalVars;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.GameProperties;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Game.Domain.Tests.StarLocks;

public sealed class StarLockTests
{
    /// <summary>
    /// The star count returned when there is no further threshold; being the largest int, it sorts
    /// such locks last and no real amount exceeds it.
    /// </summary>
    private const int None = int.MaxValue;

    // The default "energy_regen" lock opens at 6, 12 and 20 stars.
    [Theory]
    [InlineData(0, 6, 0, false, false)]
    [InlineData(1, 12, 6, true, false)]
    [InlineData(2, 20, 12, true, false)]
    [InlineData(3, None, 20, true, true)]
    [InlineData(4, None, None, true, true)]
    public void Thresholds_follow_the_level(int level, int next, int currentLevelStars, bool unlocked, bool maxed)
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        // The level counts claimed thresholds: at level 2 the current threshold is the second, 12,
        // and the next is the third, 20. Level 4 lies beyond the three defined levels, where both
        // thresholds become None while the lock still counts as unlocked and maxed.
        host.SetLockLevel("energy_regen", level);

        var regen = host.Lock("energy_regen");
        Assert.Equal((3, next, currentLevelStars, unlocked, maxed), (regen.MaxLevel, regen.RequiredStarsForNextLevel, regen.RequiredStarsForCurrentLevel, regen.IsUnlocked, regen.IsMaxed));
        Assert.Equal(unlocked, host.Get<StarLocksModel>().IsAvailable("energy_regen"));
    }

    [Fact]
    public void The_next_level_is_reached_at_its_threshold_by_stars_no_longer_flying()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var regen = host.Lock("energy_regen");

        host.SetAmount("stars", 5);
        Assert.False(regen.IsNextLevelReached);
        // The threshold is inclusive: exactly 6 stars are enough, 5 are not.
        host.SetAmount("stars", 6);
        Assert.True(regen.IsNextLevelReached);

        // One of the 6 stars is now in flight, leaving 5 that count, so the level is out of reach
        // until the using block ends and the star lands.
        using (host.Get<CurrenciesModel>().Stars.AddDelayedCurrency(1))
        {
            Assert.False(regen.IsNextLevelReached);
        }

        Assert.True(regen.IsNextLevelReached);
        // At level 3 no threshold is left, so even 1000 stars reach nothing.
        host.SetLockLevel("energy_regen", 3);
        host.SetAmount("stars", 1000);
        Assert.False(regen.IsNextLevelReached);
    }

    [Fact]
    public void Each_claim_queues_the_list_of_its_level_raises_the_level_and_saves()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);

        for (var i = 0; i < 3; i++)
        {
            // The test sets no star amount: the command is given only a key, and whoever sends it
            // checks IsNextLevelReached beforehand.
            host.Execute(new ClaimStarLockCommand("energy_regen"));
        }

        Assert.Equal(3, host.Lock("energy_regen").CurrentLevel);
        Assert.Equal(3, host.Saves);
        // Index holds the queue order, so the boxes are sorted by it before being matched to the
        // levels that paid them.
        var boxes = host.Data.Drops.Lookup.OrderBy(d => d.Index).ToList();
        Assert.All(boxes, d => Assert.Equal(("congratulations", "star_road_unlock", DropSourceType.InGame, "star_lock_unlock", "energy_regen"), (d.Drop.GetItemType(), d.Drop.ItemKey, d.SourceType, d.SourceName, d.SourceKey)));
        // One inner list per level, in claim order. The third level pays two drops, and its card
        // is described by type alone because it is not a currency.
        Assert.Equal(
            [["energy:10"], ["gems:10"], ["energy:30", "broken_card"]],
            boxes.Select(b => b.Drop.LootBoxDrops.Select(Describe).ToArray()).ToArray());
        host.Tick(2);
        // The event argument joins the lock key and the level just reached, so the first claim
        // reports 1, not 0.
        Assert.Equal(["energy_regen_1", "energy_regen_2", "energy_regen_3"], host.Analytics.EventsNamed("levelup_star_road").Select(e => Assert.Single(e.Args).StringValue));
    }

    [Fact]
    public void A_single_reward_list_pays_every_level()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);

        host.Execute(new ClaimStarLockCommand("coin_boost"));
        // The second claim pays 200 coins again: with one reward list defined, that list serves
        // the higher level too.
        host.Execute(new ClaimStarLockCommand("coin_boost"));

        var boxes = host.Data.Drops.Lookup.OrderBy(d => d.Index).ToList();
        Assert.Equal(["coins:200", "coins:200"], boxes.Select(b => Describe(Assert.Single(b.Drop.LootBoxDrops))));
    }

    [Fact]
    public void A_claim_on_a_maxed_lock_pays_nothing_again()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.Execute(new ClaimStarLockCommand("energy_regen"));
        host.Execute(new ClaimStarLockCommand("energy_regen"));
        host.Execute(new ClaimStarLockCommand("energy_regen"));
        // The four claims bring both locks to their maximum, 3 for "energy_regen" and 1 for
        // "shop", and so give the 4 boxes and 4 analytics events expected below.
        host.Execute(new ClaimStarLockCommand("shop"));
        // Read after the successful claims, so that an equal count at the end proves the refused
        // ones did not save.
        var saves = host.Saves;
        using var logs = CaptureLogSink.Attach();

        host.Execute(new ClaimStarLockCommand("shop"));
        host.Execute(new ClaimStarLockCommand("energy_regen"));

        // A claim on a maxed lock is refused with a logged error and does not throw, unlike a
        // claim on an unknown key.
        Assert.Equal(2, logs.Errors.Count(e => e == ClaimStarLockCommandHandler.AlreadyMaxedMessage));
        Assert.Equal((1, 3), (host.Lock("shop").CurrentLevel, host.Lock("energy_regen").CurrentLevel));
        Assert.Equal(4, host.Data.Drops.Lookup.Count);
        Assert.Equal(saves, host.Saves);
        host.Tick(2);
        Assert.Equal(4, host.Analytics.EventsNamed("levelup_star_road").Count());
    }

    [Fact]
    public void An_unknown_lock_fails_as_the_collection_does()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);

        Assert.Throws<InvalidOperationException>(() => host.Get<StarLocksModel>().IsAvailable("no_such_lock"));
        Assert.Throws<InvalidOperationException>(() => host.Get<StarLocksModel>().IsMaxed("no_such_lock"));
        Assert.Throws<InvalidOperationException>(() => host.Execute(new ClaimStarLockCommand("no_such_lock")));
    }

    [Theory]
    [InlineData("automove")]
    [InlineData("power_multiplier")]
    [InlineData("inventory")]
    [InlineData("energy_regen")]
    [InlineData("shop")]
    [InlineData("daily_rewards")]
    public void Each_feature_opens_with_the_first_claim_of_its_lock(string key)
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var starLocks = host.Get<StarLocksModel>();
        Assert.False(starLocks.IsAvailable(key));
        // Formulas see the lock through a shared variable named after its key, which must change
        // from 0 to 1 together with IsAvailable.
        Assert.Equal(0, SharedVariable(host, "STAR_LOCK_" + key));

        host.Execute(new ClaimStarLockCommand(key));

        Assert.True(starLocks.IsAvailable(key));
        Assert.Equal(1, SharedVariable(host, "STAR_LOCK_" + key));
    }

    [Fact]
    public void A_lock_without_thresholds_is_maxed_from_the_start_and_never_opens()
    {
        // With no thresholds the maximum level is 0, so level 0 is already maxed; being unlocked
        // needs at least one claimed level, which this lock can never get.
        var configs = DomainHost.DefaultWith("star_locks", "---\nkey: \"never\"\nrequired_stars: []\nunlock_reward: []\n");
        using var host = DomainHost.Configured(configs, dropPublishedEvents: true);
        using var logs = CaptureLogSink.Attach();

        host.Execute(new ClaimStarLockCommand("never"));

        var never = host.Lock("never");
        Assert.Equal((true, false, None, 0), (never.IsMaxed, host.Get<StarLocksModel>().IsAvailable("never"), never.RequiredStarsForNextLevel, never.CurrentLevel));
        Assert.Equal(0, SharedVariable(host, "STAR_LOCK_never"));
        Assert.Empty(never.UnlockRewards);
        Assert.Contains(ClaimStarLockCommandHandler.AlreadyMaxedMessage, logs.Errors);
    }

    [Fact]
    public void The_road_runs_from_the_last_claimed_threshold_to_the_next_target()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var road = host.Get<StarLocksModel>();
        Assert.Equal((0, 2, null), (road.LastClaimedStars, road.NextTargetStars, road.LastClaimedEntry));
        Assert.Equal("power_multiplier", road.NextTargetEntry?.Key);

        // Levels are written directly, so the road must recompute from the data without any claim
        // having run.
        host.SetLockLevel("power_multiplier", 1);
        host.SetLockLevel("coin_boost", 1);
        host.SetLockLevel("shop", 1);

        // LastClaimedStars is the highest threshold claimed by the three locks, not the latest one
        // written. The next target, 3, belongs to "automove", the first of the locked list below.
        Assert.Equal((8, 3), (road.LastClaimedStars, road.NextTargetStars));
        // "coin_boost" comes last because it still has a level to claim, while the other two are
        // maxed.
        Assert.Equal(["power_multiplier", "shop", "coin_boost"], road.UnlockedValuesMaxedFirst.Select(l => l.Key));
        Assert.Equal(["automove", "inventory", "energy_regen", "offer_boost", "daily_rewards"], road.LockedValuesOrderedByStarsForNextLevel.Select(l => l.Key));
        // Here "coin_boost" is placed by its second threshold, after the locked ones, and the
        // maxed locks end the list because their next threshold is None.
        Assert.Equal(["automove", "inventory", "energy_regen", "offer_boost", "daily_rewards", "coin_boost", "power_multiplier", "shop"], road.AllValuesOrderedByStarsForNextLevel.Select(l => l.Key));
    }

    [Fact]
    public void With_every_lock_maxed_there_is_no_target()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.Write(d =>
        {
            foreach (var def in host.Def.StarLocks.Items)
            {
                // The number of thresholds equals the maximum level, so this maxes a lock whatever
                // its definition holds.
                d.StarLocks.Get(def.key).CurrentLevel.Value = def.requiredStars.Count;
            }
        });

        var road = host.Get<StarLocksModel>();
        Assert.Null(road.NextTargetEntry);
        // 20 is the last threshold of "energy_regen", the highest on the road.
        Assert.Equal((None, 20), (road.NextTargetStars, road.LastClaimedStars));
        Assert.Equal("energy_regen", road.LastClaimedEntry?.Key);
    }

    [Fact]
    public void Without_any_star_lock_the_road_has_no_target()
    {
        using var host = DomainHost.Configured(DomainHost.DefaultConfigsWith(("star_locks", string.Empty)), dropPublishedEvents: true);

        var road = host.Get<StarLocksModel>();
        // With no locks to choose from, the target falls back to None and the claimed stars to 0.
        Assert.Equal((None, 0), (road.NextTargetStars, road.LastClaimedStars));
    }

    [Fact]
    public void Boosts_follow_the_level_of_their_lock()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var energy = host.Get<CurrenciesModel>().Energy;
        var stone = host.Get<MineralsModel>().Get("stone");
        var adReward = host.Get<GlobalVarsModel>().Get("out_of_energy_ad_reward");
        // Both values are read before the levels change, as the later checks compare against them.
        var (coins, reward) = (stone.Coins, adReward.Value.ToDoubleUnsafe());
        Assert.Equal((30, 1), (energy.MaxAmount, energy.AutoRefillAmount));

        host.SetLockLevel("energy_regen", 2);
        host.SetLockLevel("coin_boost", 1);
        host.SetLockLevel("offer_boost", 2);

        // Level 2 adds a boost of 20 to the base maximum of 30, and the refill amount rises from 1
        // to 3.
        Assert.Equal((50, 3), (energy.MaxAmount, energy.AutoRefillAmount));
        Assert.Equal(20d, host.Lock("energy_regen").CurrentBoostValue.ToDoubleUnsafe());
        Assert.True(stone.Coins > coins, "the coin boost raises what a stone pays");
        // Level 2 of "offer_boost" triples the reward; the 6 is the number of decimal places
        // compared.
        Assert.Equal(reward * 3, adReward.Value.ToDoubleUnsafe(), 6);
    }

    [Fact]
    public void Boosts_reach_targets_created_after_the_lock()
    {
        // Star locks configured before the currencies and minerals they boost.
        using var host = DomainHost.Start();
        host.Execute(new InitialConfigureStarLocksCommand());
        host.Write(d => d.StarLocks.Get("energy_regen").CurrentLevel.Value = 1);
        host.Execute(new InitialConfigureGlobalVarsCommand());
        host.Execute(new InitialConfigureCurrenciesCommand());

        // The base of 30 plus 10 for level 1: the boost applies although the level was set before
        // the currency existed.
        Assert.Equal(40, host.Get<CurrenciesModel>().Energy.MaxAmount);
    }

    [Fact]
    public void A_lock_without_a_boost_shows_the_zero_boost()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);

        var shop = host.Lock("shop");
        // The shared Zero instance itself is expected, not just a formula that yields 0.
        Assert.Same(FormulaBigDouble.Zero, shop.BoostFormula);
        Assert.Equal(0d, shop.CurrentBoostValue.ToDoubleUnsafe());
    }

    [Fact]
    public void Stars_gained_since_the_last_report_are_reported_one_by_one()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.LastReportedToAnalyticsStars, 4));
        host.SetAmount("stars", 7);
        // Three of the 7 stars are in flight, leaving 4 landed, which equals the last report. The
        // expected 5, 6 and 7 therefore show that reporting counts flying stars, unlike
        // IsNextLevelReached.
        using var flying = host.Get<CurrenciesModel>().Stars.AddDelayedCurrency(3);

        host.Execute(new ReportStarsToAnalyticsCommand());
        // The second run finds nothing left to report, so it must add no events.
        host.Execute(new ReportStarsToAnalyticsCommand());

        Assert.Equal(7, host.Get<StarRoadAnalyticsModel>().LastReportedStars);
        Assert.False(host.Get<StarRoadAnalyticsModel>().NeedToReportStarsToAnalytics);
        host.Tick(2);
        Assert.Equal([5, 6, 7], host.Analytics.EventsNamed("stars").Select(e => Assert.Single(e.Args).IntValue));
    }

    [Fact]
    public void The_start_up_configuration_keeps_levels_already_saved()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetLockLevel("shop", 1);

        host.Execute(new InitialConfigureStarLocksCommand());

        // Comparing the whole key sequence shows that running the configuration again neither
        // duplicates nor reorders locks.
        Assert.Equal(host.Def.StarLocks.Items.Select(d => d.key), host.Get<StarLocksModel>().AllValues.Select(l => l.Key));
        Assert.Equal(1, host.Lock("shop").CurrentLevel);
    }

    private static int SharedVariable(DomainHost host, string name)
    {
        using var lifetime = new LifetimeController();
        // Evaluates the bare variable name as a formula, so the value is read the way game
        // formulas read it. The lifetime belongs to this one context and ends on return.
        return new FormulaInt(name).Calc(new FormulaContext<int>(lifetime.Lifetime, host.Get<AppSharedFormulaContext>()));
    }

    private static string Describe(Drop drop) =>
        drop.ItemTypeIs("currency") ? drop.ItemKey + ":" + drop.IntAmount : drop.GetItemType();
}
