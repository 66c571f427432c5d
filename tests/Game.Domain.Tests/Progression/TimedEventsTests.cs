/*
 * Exercises the life of the main timed event: a weighted draw picks a kind, points pay for its
 * levels, and the claimed rewards leave as one box in the drop queue. Start activates an event
 * under a fixed draw; MainEvent then looks up whichever event is current, and Claim addresses it
 * by guid. The tests share the points balance as their lever, because it decides whether a claim
 * goes through. Tests that need other thresholds, conditions or reward lists replace the
 * timed_events definitions before the host starts.
 */
using Game.Domain.TimedEvents;
using Korvane.DropSystem;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.Progression;

public sealed class TimedEventsTests
{
    /// <summary>
    /// The definitions written in these tests name the same currency as event_currency, so the
    /// helpers work with them too.
    /// </summary>
    private const string Points = "event_points";

    /// <summary>
    /// The balance of 7 is set before activation so that a missing reset to zero would show. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    private static DomainHost Start(IReadOnlyList<(string Address, string Text)>? configs = null, float pick = 0.1f)
    {
        var host = DomainHost.Configured(configs, withTicker: true);
        host.SetAmount(Points, 7);
        using (EngineRandom.Use(new FakeRandom(pick)))
        {
            host.Execute(new ActivateNextMainTimedEventCommand());
        }

        return host;
    }

    /// <summary>
    /// Throws when there is no main event, so a test fails at the lookup. Call it again after an
    /// activation, since that replaces the event and its guid.
    /// </summary>
    private static ActiveTimedEventModel MainEvent(DomainHost host) =>
        host.Get<ActiveTimedEventsModel>().TryGetMainActiveEvent(out var main) ? main : throw new InvalidOperationException("no main event");

    /// <summary>
    /// A refused claim does not throw, so callers have to check level, balance or rewards to see
    /// whether it went through.
    /// </summary>
    private static void Claim(DomainHost host) => host.Execute(new ClaimTimedEventRewardCommand(MainEvent(host).Guid));

    [Fact]
    public void Activation_starts_a_kind_at_level_zero_with_its_first_reward_and_no_points_and_asks_no_save()
    {
        var host = DomainHost.Configured(withTicker: true);
        using (host)
        {
            host.SetAmount(Points, 7);
            var saves = host.Saves;
            Assert.True(host.Get<ActiveTimedEventsModel>().NeedToReactivateMainEvent);

            using (EngineRandom.Use(new FakeRandom(0.1f)))
            {
                host.Execute(new ActivateNextMainTimedEventCommand());
            }

            var main = MainEvent(host);
            Assert.Equal(("harvest_rush", 0, 3, 10, 0), (main.Key, main.Level, main.MaxLevel, main.MaxPoints, main.CurrentPoint));
            Assert.Equal("currency/coins:500", main.NextReward.Text());
            // An end at 10:00 on 6 January with 86400 seconds left puts the host's starting clock
            // at 10:00 on 5 January.
            Assert.Equal(new DateTime(2026, 1, 6, 10, 0, 0), main.EndDate.ToDateTime());
            Assert.Equal(86400, main.SecondsToEnd);
            Assert.Equal(36, main.Guid.Length);
            Assert.Equal(saves, host.Saves);
            Assert.False(host.Get<ActiveTimedEventsModel>().NeedToReactivateMainEvent);
            Assert.Equal((1, 0), (host.SharedVariable("ACTIVE_MAIN_TIMED_EVENT_IS_harvest_rush"), host.SharedVariable("ACTIVE_MAIN_TIMED_EVENT_IS_miner_marathon")));
        }
    }

    /// <summary>
    /// The draw is a fraction of the total weight 10.1, of which the ended harvest_rush holds 0.1
    /// and the other kind 10. A draw of 0.005 lands at 0.0505, inside the first 0.1, so the same
    /// kind repeats; 0.01 lands at 0.101, just past it.
    /// </summary>
    [Theory]
    [InlineData(0.005f, "harvest_rush")]
    [InlineData(0.01f, "miner_marathon")]
    public void The_kind_that_just_ended_weighs_a_hundredth_of_the_others(float draw, string expected)
    {
        using var host = Start();
        // A day and a half overshoots the one-day event by 12 hours, which shows that SecondsToEnd
        // stops at 0 and does not go negative.
        host.Advance(TimeSpan.FromDays(1.5));
        Assert.True(MainEvent(host).IsEnded);
        Assert.Equal(0, MainEvent(host).SecondsToEnd);
        Assert.True(host.Get<ActiveTimedEventsModel>().NeedToReactivateMainEvent);
        host.SetAmount(Points, 4);
        // Taken before the activation, because MainEvent returns the new event afterwards.
        var old = MainEvent(host).Guid;
        var random = new FakeRandom(draw);

        using (EngineRandom.Use(random))
        {
            host.Execute(new ActivateNextMainTimedEventCommand());
        }

        Assert.Equal(10.1f, random.LastTotal, 1e-5f);
        Assert.Equal(expected, MainEvent(host).Key);
        Assert.False(host.Data.TimedEvents.ActiveLookup.ContainsKey(old));
        Assert.Single(host.Get<ActiveTimedEventsModel>().AllValues);
        Assert.Equal(0, host.Amount(Points));
    }

    /// <summary>
    /// Having just ended lowers a kind's weight but does not exclude it. With a single candidate
    /// the draw cannot matter, so the second activation needs no fixed random source.
    /// </summary>
    [Fact]
    public void A_kind_that_is_the_only_one_available_comes_again()
    {
        var configs = DomainHost.DefaultConfigsWith(("timed_events", """
            [{key: "only", condition_expression: "1", duration_seconds: 60, event_currency: "event_points", ui_template: "t", points: [1], rewards: [{type: "currency", currency: "coins", amount: 1}]}]
            """));
        using var host = Start(configs);
        var first = MainEvent(host).Guid;
        host.Advance(TimeSpan.FromMinutes(2));

        host.Execute(new ActivateNextMainTimedEventCommand());

        Assert.Equal("only", MainEvent(host).Key);
        Assert.NotEqual(first, MainEvent(host).Guid);
        Assert.Equal(60, MainEvent(host).SecondsToEnd);
    }

    [Fact]
    public void With_no_kind_available_activation_only_ends_the_old_event()
    {
        // The condition evaluates to 1 while the welcome tutorial is open and to 0 once it is
        // done, which leaves no kind to choose.
        var configs = DomainHost.DefaultConfigsWith(("timed_events", """
            [{key: "first_days", condition_expression: "1 - TUTORIAL_DONE_welcome", duration_seconds: 60, event_currency: "event_points", ui_template: "t", points: [1], rewards: [{type: "currency", currency: "coins", amount: 1}]}]
            """));
        using var host = Start(configs);
        host.Execute(new Tutorials.TutorialDoneCommand("welcome"));
        Assert.False(host.Get<TimedEventsModel>().IsNextMainEventAvailable);

        // The clock has not moved, so the old event still has its 60 seconds; activation removes
        // it all the same.
        host.Execute(new ActivateNextMainTimedEventCommand());

        Assert.False(host.Get<ActiveTimedEventsModel>().TryGetMainActiveEvent(out _));
        Assert.Empty(host.Data.TimedEvents.ActiveLookup);
        Assert.True(host.Get<ActiveTimedEventsModel>().NeedToReactivateMainEvent);
        Assert.Equal(string.Empty, host.Data.TimedEvents.MainActiveEventGuid.Value);
        Assert.Equal(0, host.SharedVariable("ACTIVE_MAIN_TIMED_EVENT_IS_first_days"));
    }

    [Fact]
    public void A_claim_pays_exactly_the_threshold_so_extra_points_carry_over_one_level_per_claim()
    {
        // The thresholds are 10, 25 and 50: 40 - 10 leaves 30, 30 - 25 leaves 5, and 5 is short of
        // 50.
        using var host = Start();
        host.SetAmount(Points, 40);
        var saves = host.Saves;

        Claim(host);
        Assert.Equal((1, 30, 25), (MainEvent(host).Level, host.Amount(Points), MainEvent(host).MaxPoints));
        Assert.Equal("broken_card", MainEvent(host).NextReward.GetItemType());
        Claim(host);
        Assert.Equal((2, 5, 50), (MainEvent(host).Level, host.Amount(Points), MainEvent(host).MaxPoints));

        // 5 of 50: refused, nothing changes.
        Claim(host);
        Assert.Equal((2, 5), (MainEvent(host).Level, host.Amount(Points)));
        Assert.Equal(2, MainEvent(host).Data.ClaimedRewards.Count);
        // Three claims but two saves: the refused one asks for none.
        Assert.Equal(saves + 2, host.Saves);
        Assert.Equal(
            ["event_key=harvest_rush {level=1}", "event_key=harvest_rush {level=2}"],
            host.Analytics.EventsNamed("claim_timed_event").Select(e => LocationProgressionTests.Describe(Assert.Single(e.Args))));
    }

    [Fact]
    public void Points_equal_to_the_threshold_claim_and_the_top_level_claims_nothing_more()
    {
        using var host = Start();
        // Exactly the sum of the three thresholds, so each claim meets its threshold with the
        // balance ending at 0.
        host.SetAmount(Points, 10 + 25 + 50);

        Claim(host);
        Claim(host);
        Claim(host);

        var main = MainEvent(host);
        Assert.Equal((3, true, 0, 0, false), (main.Level, main.IsMaxed, main.MaxPoints, host.Amount(Points), main.CanClaimNextReward));
        // Past the last level NextReward keeps showing the final reward.
        Assert.Equal("currency/gems:20", main.NextReward.Text());
        // MaxPoints reads 0 at the top, so comparing points alone would let this claim through;
        // the reward count staying at 3 shows that the level limit refuses it.
        host.SetAmount(Points, 100);
        Claim(host);
        Assert.Equal(3, main.Data.ClaimedRewards.Count);
    }

    /// <summary>
    /// A saved 7 reads as the top level 3, so the claim is refused and 7 stays. A saved -2 reads as
    /// 0, whose threshold of 10 is met, and the claim raises the saved number itself: -2 + 1 = -1,
    /// not 0 + 1.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 7)]
    [InlineData(-2, 0, -1)]
    public void A_saved_level_out_of_range_reads_clamped_and_a_claim_adds_to_the_saved_value(int saved, int read, int afterClaim)
    {
        using var host = Start();
        host.Write(_ => MainEvent(host).Data.Level.Value = saved);
        host.SetAmount(Points, 10);

        Assert.Equal(read, MainEvent(host).Level);
        Claim(host);

        Assert.Equal(afterClaim, MainEvent(host).Data.Level.Value);
    }

    [Fact]
    public void The_claimed_rewards_go_to_the_player_as_one_box_and_an_empty_list_as_an_empty_box()
    {
        using var host = Start();
        // 35 pays for the first two levels, 10 + 25, so two rewards are waiting.
        host.SetAmount(Points, 35);
        Claim(host);
        Claim(host);
        var guid = MainEvent(host).Guid;

        host.Execute(new TimedEventGiveClaimedRewardsToUserCommand(guid));
        // The first call emptied the list, yet the second still queues a box, with nothing in it.
        host.Execute(new TimedEventGiveClaimedRewardsToUserCommand(guid));

        var queue = host.Queue();
        Assert.Equal(2, queue.Count);
        Assert.StartsWith("congratulations/timed_event_reward[currency/coins:500, broken_card/", queue[0]);
        Assert.EndsWith(" from InGame/timed_event_reward/harvest_rush", queue[0]);
        Assert.Equal("congratulations/timed_event_reward[] from InGame/timed_event_reward/harvest_rush", queue[1]);
        Assert.Empty(MainEvent(host).Data.ClaimedRewards);
    }

    [Fact]
    public void A_level_without_a_reward_entry_gets_no_reward_instead_of_failing_the_claim()
    {
        var configs = DomainHost.DefaultConfigsWith(("timed_events", """
            [{key: "short", condition_expression: "1", duration_seconds: 60, event_currency: "event_points", ui_template: "t", points: [1, 2, 3], rewards: [{type: "currency", currency: "coins", amount: 1}]}]
            """));
        using var host = Start(configs);
        // Enough for the thresholds 1 and 2. The second claim is for a level that has no entry in
        // the one-item reward list, and it records an empty drop in its place.
        host.SetAmount(Points, 3);

        Claim(host);
        Claim(host);

        var main = MainEvent(host);
        Assert.Equal(2, main.Level);
        Assert.True(main.NextReward.IsNone());
        Assert.Equal(["currency/coins:1", "none/none[]"], main.Data.ClaimedRewards.Select(d => d.Text()));
    }

    [Fact]
    public void Configuration_gives_every_kind_one_record_in_definition_order()
    {
        using var host = DomainHost.Configured(withTicker: true);

        host.Execute(new InitialConfigureTimedEventsCommand());

        // Whole sequences are compared, so a duplicate record fails here as well as a wrong order.
        Assert.Equal(["harvest_rush", "miner_marathon"], host.Data.TimedEvents.Lookup.Select(r => r.MyKey));
        Assert.Equal(["harvest_rush", "miner_marathon"], host.Get<TimedEventsModel>().AvailableEvents.Select(k => k.Key));
    }
}
