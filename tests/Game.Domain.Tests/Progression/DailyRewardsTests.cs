/*
 * Checks the daily reward calendar: activating a set, opening its days, claiming them and ending
 * or restarting it. Most tests get a host with an active "basic" set from StartActive, move the
 * host's clock and claim by day index, counted from zero. Activation copies the rewards into the
 * day records, and a claim pays from those records into the drop queue. Availability, cooldown and
 * expiry follow from the last claimed time and the clock, so the order of clock changes and claims
 * matters in each test.
 */
using Game.Domain.DailyRewards;
using Game.Domain.Notifications;
using Korvane.Notifications;
using Xunit;

namespace Game.Domain.Tests.Progression;

public sealed class DailyRewardsTests
{
    // The host's clock starts on 2026-01-05 at 10:00.
    private static readonly DateTimeOffset D = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// With claimOnNextDay false the first day can be claimed at once; with true it opens at the
    /// next midnight.
    /// </summary>
    private static DomainHost StartActive(bool claimOnNextDay = false)
    {
        var host = DomainHost.Configured(withTicker: true);
        host.Execute(new ActivateDailyRewardsCommand(claimOnNextDay));
        return host;
    }

    /// <summary>
    /// Throws when no set is active, so a wrong setup fails here and not later on a null model.
    /// </summary>
    private static DailyRewardModel Active(DomainHost host) =>
        host.Get<DailyRewardsModel>().TryGetActiveDaily(out var model) ? model : throw new InvalidOperationException("no active set");

    /// <summary>
    /// A claim that cannot be paid does not throw, so callers must check the queue or the save
    /// count to learn the outcome.
    /// </summary>
    private static void Claim(DomainHost host, int day) => host.Execute(new ClaimDailyRewardCommand("basic", day));

    [Fact]
    public void Activation_chooses_among_available_sets_and_opens_day_one_at_once_or_at_the_next_midnight()
    {
        using (var host = StartActive())
        {
            var basic = Active(host);
            Assert.Equal("basic", basic.Key);
            // Activation sets the last claim to yesterday's midnight. Today is then the day after
            // a claim, which is what opens day one at once.
            Assert.Equal(D.AddDays(-1).UtcDateTime, basic.Data.LastClaimedTime.Value.ToDateTime());
            Assert.True(basic.TryGetAvailableReward(out var index));
            Assert.Equal(0, index);
            Assert.Equal(7, basic.Data.RewardDays.Count);
        }

        using (var host = StartActive(claimOnNextDay: true))
        {
            Assert.False(Active(host).HasAnyAvailableReward);
            // From 10:00 to midnight is 14 hours, 50400 seconds.
            Assert.Equal(14 * 3600, Active(host).CooldownTime);
            host.SetClock(D.AddDays(1));
            Assert.True(Active(host).IsAvailable(0));
        }
    }

    [Fact]
    public void A_claim_opens_the_next_day_at_midnight_and_a_day_without_claim_ends_the_calendar()
    {
        using var host = StartActive();
        // Moves off the full hour, so that a stored midnight can be told from the time of the
        // claim.
        host.Advance(TimeSpan.FromMinutes(5));
        Claim(host, 0);
        var set = Active(host);

        // The claim at 10:05 is stored as the midnight that began its day, so the time of day does
        // not shift the next opening.
        Assert.Equal(D.UtcDateTime, set.Data.LastClaimedTime.Value.ToDateTime());
        // Midnight minus 10:05 is 13 hours 55 minutes, 50100 seconds.
        Assert.Equal((int)(D.AddDays(1) - D.AddHours(10).AddMinutes(5)).TotalSeconds, set.CooldownTime);
        Assert.False(set.IsAvailable(1));

        host.SetClock(D.AddDays(1).AddSeconds(-1));
        Assert.Equal(1, set.CooldownTime);
        host.SetClock(D.AddDays(1));
        Assert.True(set.TryGetAvailableReward(out var next));
        Assert.Equal(1, next);

        // The whole of the following day is open for the claim. Exactly at the second midnight the
        // set has not expired yet; a minute later it has.
        host.SetClock(D.AddDays(2));
        Assert.False(set.IsClaimTimeExceeded);
        host.SetClock(D.AddDays(2).AddMinutes(1));
        Assert.True(set.IsClaimTimeExceeded);
    }

    [Fact]
    public void Days_open_only_in_order_and_a_finished_calendar_has_none_left()
    {
        using var host = StartActive();
        var set = Active(host);
        // Three days pass without a claim. Day index 0 is still the open one, so the position
        // follows the claims made and not the days elapsed.
        host.SetClock(D.AddDays(3));

        Assert.False(set.IsAvailable(2));
        Assert.True(set.IsAvailable(0));

        for (var day = 0; day < 7; day++)
        {
            Assert.True(set.TryGetAvailableReward(out var index));
            Assert.Equal(day, index);
            Claim(host, day);
            // Each claim closes the calendar until the next midnight, so the clock must move
            // before the next index can be asked for.
            host.Advance(TimeSpan.FromDays(1));
        }

        Assert.True(set.IsLastDayClaimed);
        Assert.False(set.TryGetAvailableReward(out var none));
        // The index is -1 when no day is available, so it must not be used without checking the
        // returned bool.
        Assert.Equal(-1, none);
        Assert.Equal(7, host.Queue().Count);
    }

    [Fact]
    public void A_claim_queues_the_rewards_saved_at_activation_reports_and_reschedules_the_notice()
    {
        using var host = StartActive();
        // Changes the saved day record after activation. The three gems turn up in the paid drop,
        // which shows that the claim reads the record and not the definition.
        host.Write(_ => Active(host).Data.GetDayDataByIndex(0).Reward.Add(Korvane.DropSystem.Drop.Int("currency", "gems", 3)));
        var clock = host.Get<ILocalClock>();
        // Taken before and after the claim, so the due time can be checked as a range even if the
        // clock moves in between.
        var before = clock.Now;

        // The key passed in differs from the active set's, yet the active set's day is paid. The
        // key shows up in the drop's placement and in the analytics event.
        host.Execute(new ClaimDailyRewardCommand("other_key", 0));

        var after = clock.Now;
        Assert.Equal(["congratulations/daily_reward[currency/coins:100, currency/gems:3] from InGame/daily_reward/other_key"], host.Queue());
        var sent = Assert.Single(host.Analytics.EventsNamed("claim_daily_reward"));
        // Analytics counts days from one: index 0 is reported as day_1.
        Assert.Equal("key=other_key {day=day_1}", LocationProgressionTests.Describe(Assert.Single(sent.Args)));
        var due = ((PendingGameNotifications)host.Get<IGameNotifications>()).Pending["daily_reward_ready"];
        Assert.InRange(due, before.AddDays(1), after.AddDays(1));
    }

    [Fact]
    public void A_repeated_claim_of_a_day_pays_nothing_more()
    {
        using var host = StartActive();
        Claim(host, 0);
        var saves = host.Saves;

        Claim(host, 0);

        Assert.Single(host.Queue());
        // An equal save count shows that the second claim stops before it writes anything.
        Assert.Equal(saves, host.Saves);
    }

    [Fact]
    public void Without_an_active_set_a_claim_changes_nothing()
    {
        using var host = DomainHost.Configured(withTicker: true);
        var saves = host.Saves;

        // No set was activated on this host, so the claim must end quietly.
        Claim(host, 0);

        Assert.Empty(host.Queue());
        Assert.Equal(saves, host.Saves);
        Assert.False(host.Get<DailyRewardsModel>().TryGetActiveDaily(out _));
    }

    [Fact]
    public void The_random_part_of_a_reward_is_drawn_once_at_activation()
    {
        using var host = StartActive();
        // Index 6 is the seventh day. Its saved list already holds concrete drops, although no day
        // has been claimed.
        var day7 = Active(host).Data.GetDayDataByIndex(6).Reward.AsList();

        Assert.Equal("broken_card", day7[0].GetItemType());
        Assert.Equal("currency/coins:500", day7[1].Text());
        Assert.All(Enumerable.Range(0, 7), i => Assert.False(Active(host).Data.IsDayClaimedByIndex(i)));
    }

    [Fact]
    public void Reactivation_resets_the_days_and_with_no_set_available_changes_nothing()
    {
        using (var host = StartActive())
        {
            Claim(host, 0);
            // Activating again while a set is running replaces its progress, so callers must
            // decide beforehand whether a restart is due.
            host.Execute(new ActivateDailyRewardsCommand(true));
            Assert.False(Active(host).Data.IsDayClaimedByIndex(0));
        }

        // The content has a single set whose condition is the constant 0, so there is nothing to
        // activate.
        var configs = DomainHost.DefaultConfigsWith(("daily_rewards", """
            [{key: "halloween", condition_expression: "0", ui_screen_template: "s", ui_day_template: [], rewards: [[], [], [], [], [], [], []]}]
            """));
        using (var host = DomainHost.Configured(configs, withTicker: true))
        {
            var saves = host.Saves;
            host.Execute(new ActivateDailyRewardsCommand(false));

            Assert.False(host.Get<DailyRewardsModel>().TryGetActiveDaily(out _));
            Assert.Equal(saves, host.Saves);
        }
    }

    [Fact]
    public void Configuration_gives_each_set_one_record_and_lists_them_in_definition_order()
    {
        using var host = DomainHost.Configured(withTicker: true);

        host.Execute(new InitialConfigureDailyRewardsCommand());

        var model = host.Get<DailyRewardsModel>();
        Assert.Equal(["basic", "halloween"], model.AllValues.Select(m => m.Key));
        // "halloween" has a record and a place in the full list but is filtered out here, so a set
        // can exist without being offered.
        Assert.Equal(["basic"], model.AllAvailableValues.Select(m => m.Key));
        Assert.Equal(2, host.Data.DailyRewardsRepo.Lookup.Count);
    }
}
