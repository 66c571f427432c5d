/*
 * Checks what one attack does to a deposit, the energy, the rewards, the events and the analytics.
 * A test adds a deposit, hits it through host.Attack, and calls ReadPublishedEvents before it
 * looks at Published, because events become readable only after that step. The first hit on a
 * deposit pays the energy and fixes the multiplier, later hits cost nothing, and the destroying
 * hit pays the rewards. Analytics events are read after host.Tick.
 */
using Game.Domain.Current;
using Game.Domain.Events;
using Game.Domain.Notifications;
using Game.Domain.Joystick;
using Game.Domain.Minerals;
using Game.Domain.Mining;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.Tests.Joystick;
using Game.Domain.Tests.StarLocks;
using Korvane;
using Korvane.Analytics;
using Korvane.GameProperties;
using Korvane.Notifications;
using Korvane.Platform.Logging;
using Korvane.Platform.Sdk;
using Xunit;

namespace Game.Domain.Tests.Mining;

public sealed class AttackTests
{
    /// <summary>
    /// Energy starts at 30 and the first hit at x3 takes 3, leaving 27. Two hits at power level 2
    /// take 100 health to 96. Switching to x1 between them changes neither the cost nor the stored
    /// multiplier of 3.
    /// </summary>
    [Fact]
    public void Only_the_first_hit_pays_energy_and_it_fixes_the_multiplier()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetPowerLevel("mining", 2);
        host.SetMultiplier("x3");
        var guid = host.AddDeposit("stone", 100);
        var sdk = new RecordingMobileAnalyticsSdk();
        // The SDK is static and shared beyond this host, so the previous one is put back in the
        // finally block even when an attack throws.
        var previousSdk = MobileAnalyticsSdk.Current;
        MobileAnalyticsSdk.Current = sdk;
        AttackCommandResult first;
        try
        {
            first = host.Attack(guid);
            host.SetMultiplier("x1");
            host.Attack(guid);
            // This command serves as the control: its report proves that the recorder works, so
            // the absence of a report for the attacks means something.
            host.Execute(new ReportStarsToAnalyticsCommand());
        }
        finally
        {
            MobileAnalyticsSdk.Current = previousSdk;
        }

        DomainHost.ReadPublishedEvents();
        // A hit that leaves the deposit standing returns the default result.
        Assert.Equal(default, first);
        var deposit = host.Data.AliveMinerals.Get(guid);
        Assert.Equal((96, 2, 3, false), (deposit.Health.Value, deposit.Hits.Value, deposit.PowerMultiplier.Value, deposit.Destroyed.Value));
        Assert.Equal(27, host.Amount("energy"));
        Assert.Equal([new MineralDamagedEventData(guid), new MineralDamagedEventData(guid)], DomainHost.Published<MineralDamagedEventData>());
        Assert.Equal(2, host.Get<GamePropertiesModel>().Get(GameProperties.Ints.Attacks));

        // Attacks are frequent: no save and no command report of their own.
        Assert.Equal(0, host.Saves);
        var reported = sdk.Events.Where(e => e.Name == "command").Select(e => e.Json).ToList();
        Assert.Contains(reported, json => json.Contains(nameof(ReportStarsToAnalyticsCommand), StringComparison.Ordinal));
        Assert.DoesNotContain(reported, json => json.Contains(nameof(AttackCommand), StringComparison.Ordinal));
    }

    [Fact]
    public void The_destroying_hit_pays_at_the_multiplier_of_the_first_hit()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetMultiplier("x3");
        var stone = host.Get<MineralsModel>().Get("stone");
        // With 2 health and 1 damage a hit, the second hit destroys the deposit, after the
        // multiplier has been lowered to x1.
        var guid = host.AddDeposit("stone", 2, "key_bonus");
        var (coins, keys, gems) = (host.Amount("coins"), host.Amount("chest_key"), host.Amount("gems"));
        host.Attack(guid);
        host.SetMultiplier("x1");
        // Reading here uses up the damage event of the first hit, so the empty check further down
        // speaks for the destroying hit alone.
        DomainHost.ReadPublishedEvents();

        var result = host.Attack(guid);
        DomainHost.ReadPublishedEvents();

        var paid = stone.Coins * 3;
        Assert.Equal(paid, result.coinsAdded);
        Assert.Equal(new AttackAddedItem("stone", 3), result.addedItem);
        Assert.Equal(new MineralDestroyedEventData(guid, paid), result.mineralDestroyedEventData);
        // The extra's own amounts are 1 key and 10 coins, tripled by the multiplier. The list is
        // compared before ReturnExtraRewards is called and is not touched afterwards.
        Assert.Equal([new(1, guid, "chest_key", 3), new(2, guid, "coins", 30)], result.extraRewards!);
        result.ReturnExtraRewards();
        Assert.Equal((coins + paid + 30, keys + 3, gems), (host.Amount("coins"), host.Amount("chest_key"), host.Amount("gems")));
        // The multiplier scales the items, 3 perfect and 3 of rank 1, but the deposit counts as
        // one destroyed.
        Assert.Equal((1, 3, 3), (stone.Data.TotalDestroyed.Value, stone.TotalPerfectItems, stone.GetItemsOfRank(1)));
        var deposit = host.Data.AliveMinerals.Get(guid);
        Assert.Equal((0, true, 2), (deposit.Health.Value, deposit.Destroyed.Value, deposit.Hits.Value));
        Assert.Empty(DomainHost.Published<MineralDamagedEventData>());
        host.Tick(2);
        var report = Assert.Single(host.Analytics.EventsNamed("destroy_mineral"));
        var args = report.Args.ToList();
        Assert.Equal(("key", "stone", 2), (args[0].Key, args[0].StringValue, Assert.Single(args[0].InnerArgs!).IntValue));
        // The report gives 2 hits and the multiplier of the first hit, 3, not the x1 selected at
        // the end.
        Assert.Equal(("hits", "mult", 3, "auto", false), (args[0].InnerArgs![0].Key, args[1].Key, args[1].IntValue, args[2].Key, args[2].BoolValue));
    }

    [Fact]
    public void Damage_greater_than_the_health_destroys_once_and_an_extra_of_nothing_pays_no_list()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetPowerLevel("mining", 50);
        var guid = host.AddDeposit("stone", 6);

        var result = host.Attack(guid);
        // Attached after the first hit, so the logged error can only come from hitting the
        // destroyed deposit again.
        using var logs = CaptureLogSink.Attach();
        var again = host.Attack(guid);

        Assert.True(result.IsDestroyed);
        // Without an extra the list is null, not empty, so callers must check for null before they
        // go through it.
        Assert.Null(result.extraRewards);
        // Damage beyond the 6 health is cut off at 0, and the second hit does not raise the
        // destroyed total.
        Assert.Equal(0, host.Data.AliveMinerals.Get(guid).Health.Value);
        Assert.Equal(default, again);
        Assert.Contains(AttackCommandHandler.DestroyedMessage, logs.Errors);
        Assert.Equal(1, host.Get<MineralsModel>().Get("stone").Data.TotalDestroyed.Value);
    }

    [Fact]
    public void A_power_of_0_counts_the_hit_and_pays_energy_but_deals_no_damage()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetPowerLevel("mining", 0);
        var guid = host.AddDeposit("stone", 6);

        host.Attack(guid);
        DomainHost.ReadPublishedEvents();

        var deposit = host.Data.AliveMinerals.Get(guid);
        // Health stays at 6, but the hit is counted and costs 1 of the 30 energy at x1. The damage
        // event is published even though no damage was dealt.
        Assert.Equal((6, 1, 29), (deposit.Health.Value, deposit.Hits.Value, host.Amount("energy")));
        Assert.Single(DomainHost.Published<MineralDamagedEventData>());
    }

    [Fact]
    public void An_unknown_deposit_changes_nothing()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        using var logs = CaptureLogSink.Attach();

        Assert.Equal(default, host.Attack("00000000-0000-0000-0000-000000000000"));

        Assert.Contains(AttackCommandHandler.NotFoundMessage, logs.Errors);
        // The lookup fails before anything is paid or counted, so the attack count stays 0, unlike
        // a hit refused for lack of energy.
        Assert.Equal((30, 0), (host.Amount("energy"), host.Get<GamePropertiesModel>().Get(GameProperties.Ints.Attacks)));
    }

    [Fact]
    public void A_first_hit_without_the_energy_drops_the_multiplier_once_and_leaves_the_deposit()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetLockLevel("automove", 1);
        // This lock level is what the report at the end shows as has_regen "true".
        host.SetLockLevel("energy_regen", 1);
        var joystick = host.Get<JoystickModel>();
        joystick.SetAutoMoveActive(true);
        host.SetAmount("energy", 1);
        host.SetAmount("stars", 4);
        // At x2 the first hit costs 2, one more than the energy available.
        host.SetMultiplier("x2");
        var guid = host.AddDeposit("stone", 6);

        var refused = host.Attack(guid);
        DomainHost.ReadPublishedEvents();

        Assert.Equal(default, refused);
        var deposit = host.Data.AliveMinerals.Get(guid);
        // The refusal leaves no trace on the deposit: its multiplier is still 0, so the next hit
        // is again a first hit and must pay.
        Assert.Equal((6, 0, 0, 1), (deposit.Health.Value, deposit.Hits.Value, deposit.PowerMultiplier.Value, host.Amount("energy")));
        Assert.Equal("x1", host.Get<PowerMultsModel>().CurrentMultiplier.Key);
        Assert.False(joystick.IsAutoMoveActive.Value);
        Assert.True(host.Get<CurrentModel>().IsOutOfEnergy);
        Assert.Single(DomainHost.Published<OutOfEnergyEventData>());
        Assert.Empty(DomainHost.Published<MineralDamagedEventData>());

        // The reveal and the attack count of the refused hit stay.
        Assert.True(host.Get<MineralsModel>().Get("stone").Revealed);
        Assert.Equal(1, host.Get<GamePropertiesModel>().Get(GameProperties.Ints.Attacks));

        // The lowered multiplier pays the next first hit; then, with the state still set, an unpaid first hit is refused silently.
        host.Attack(guid);
        var other = host.AddDeposit("stone", 6);
        Assert.Equal(default, host.Attack(other));
        Assert.Equal((1, 0, 0), (deposit.Hits.Value, host.Amount("energy"), host.Data.AliveMinerals.Get(other).Hits.Value));
        host.Tick(2);
        var report = Assert.Single(host.Analytics.EventsNamed("out_of_energy"));
        // The report has the multiplier that could not be paid, 2, and not the lowered one. There
        // is a single report although two hits were refused, because the second met a state
        // already set.
        Assert.Equal(
            [("mult", AnalyticsArg.ArgType.Int, "2"), ("stars", AnalyticsArg.ArgType.Int, "4"), ("has_regen", AnalyticsArg.ArgType.Bool, "true")],
            report.Args.Select(a => (a.Key, a.Type, a.Value)));
    }

    /// <summary>
    /// The only energy pays for this hit and leaves 0, below the 1 that a first hit needs at x1.
    /// The state and its event come with this successful hit and do not wait for a refused one.
    /// </summary>
    [Fact]
    public void The_hit_that_leaves_too_little_energy_for_the_next_first_hit_sets_the_state_at_once()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetAmount("energy", 1);
        var guid = host.AddDeposit("stone", 1);

        var result = host.Attack(guid);
        DomainHost.ReadPublishedEvents();

        Assert.True(result.IsDestroyed);
        Assert.Equal(0, host.Amount("energy"));
        Assert.True(host.Get<CurrentModel>().IsOutOfEnergy);
        Assert.Single(DomainHost.Published<OutOfEnergyEventData>());
        host.Tick(2);
        // The last argument is has_regen, false here because no energy_regen lock was raised.
        Assert.False(Assert.Single(host.Analytics.EventsNamed("out_of_energy")).Args.Last().BoolValue);
    }

    [Fact]
    public void The_first_hit_on_a_hidden_mineral_reveals_it_and_reports_the_power_and_play_time()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.SetPowerLevel("mining", 4);
        host.Write(d => (d.UserStats.PlaytimeMinutes.Value, d.UserStats.SessionsCount.Value) = (12, 3));
        var guid = host.AddDeposit("stone", 100);

        host.Attack(guid);
        // The second hit finds the mineral already revealed, so there must still be only one
        // report.
        host.Attack(guid);

        Assert.True(host.Get<MineralsModel>().Get("stone").Revealed);
        host.Tick(2);
        var key = Assert.Single(Assert.Single(host.Analytics.EventsNamed("reveal_mineral")).Args);
        Assert.Equal(("key", "stone"), (key.Key, key.StringValue));
        Assert.Equal([("mining", 4), ("minutes", 12), ("sessions", 3)], key.InnerArgs!.Select(a => (a.Key, a.IntValue)));
    }

    /// <summary>
    /// The counters stop at int.MaxValue; a plain unchecked increment would wrap to a negative
    /// number. The hit itself still goes through, as the deposit's count of 1 shows.
    /// </summary>
    [Fact]
    public void The_attack_count_stops_at_the_largest_int()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        host.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.Attacks, int.MaxValue));
        var guid = host.AddDeposit("stone", 100);

        host.Attack(guid);

        Assert.Equal(int.MaxValue, host.Get<GamePropertiesModel>().Get(GameProperties.Ints.Attacks));
        Assert.Equal(1, host.Data.AliveMinerals.Get(guid).Hits.Value);

        // The deposit's hits and the mineral's destroyed total stop there too.
        host.Write(d => d.AliveMinerals.Get(guid).Hits.Value = int.MaxValue);
        host.Write(d => d.Minerals.Get("stone").TotalDestroyed.Value = int.MaxValue);
        host.Attack(guid);
        Assert.Equal(int.MaxValue, host.Data.AliveMinerals.Get(guid).Hits.Value);
        // The total rises only on destruction, so a fresh deposit with 1 health is needed to reach
        // that counter.
        var other = host.AddDeposit("stone", 1);
        host.Attack(other);
        Assert.Equal(int.MaxValue, host.Data.Minerals.Get("stone").TotalDestroyed.Value);
    }
    /// <summary>
    /// A hit is made several times a second: once warm, one that leaves its deposit standing, a first
    /// hit as well as a later one, allocates nothing, whatever its commit sorts or the hub reports.
    /// The least of several rounds counts, since the runtime allocates on a thread now and then for
    /// its own reasons.
    /// </summary>
    [Fact]
    public void Hits_that_leave_the_deposit_standing_allocate_nothing()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);

        // The host's own record of every notification call is text; the game keeps none.
        ((PendingGameNotifications)host.Get<IGameNotifications>()).KeepsJournal = false;
        host.SetPowerLevel("mining", 1);
        // Enough energy for every first hit in the test, so no hit takes the refusal path.
        host.Write(d => d.Currencies.Get("energy").Amount.Value = int.MaxValue / 2);
        var deposits = new string[8];
        for (var i = 0; i < deposits.Length; i++)
        {
            // At power level 1 this much health outlasts all the rounds, so no hit destroys a
            // deposit and pays rewards.
            deposits[i] = host.AddDeposit("stone", int.MaxValue);
        }

        // Setting the hits back to 0 makes the next hit a first hit again, which pays energy once
        // more. The delegate is created once, ahead of the measuring.
        Action<GameData> forgetHits = data =>
        {
            foreach (var guid in deposits)
            {
                data.AliveMinerals.Get(guid).Hits.Value = 0;
            }
        };

        // Executes the command directly on the world and reads the events each time, so publishing
        // and reading them fall within the measured span too.
        void Hit(string guid)
        {
            host.World.Execute<AttackCommand, AttackCommandResult>(new AttackCommand(guid));
            DomainHost.ReadPublishedEvents();
        }

        // Runs eight rounds and returns the smallest number of bytes allocated on this thread.
        // Rounds of 400, 0 and 0 bytes give 0, so warm-up in the first round is forgiven, while
        // code that allocates in each round keeps the result above 0.
        long Least(Action? prepare, Action hits)
        {
            var least = long.MaxValue;
            for (var round = 0; round < 8; round++)
            {
                // Runs before the counter is read, so whatever the preparation allocates is not
                // charged to the hits.
                prepare?.Invoke();
                var before = GC.GetAllocatedBytesForCurrentThread();
                hits();
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }

            return least;
        }

        // Only the very first of these hits, in the first round, is a first hit; the later rounds
        // measure nothing but later hits.
        Assert.Equal(0, Least(null, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                Hit(deposits[0]);
            }
        }));
        // The hits are reset before each round, so all eight deposits take a first hit every time.
        Assert.Equal(0, Least(() => host.Write(forgetHits), () =>
        {
            foreach (var guid in deposits)
            {
                Hit(guid);
            }
        }));
    }
}
