/*
 * Runs the update pass's checks one at a time: pending mineral hits, reached star locks, main
 * timed event levels, higher multiplier reminders and the out-of-energy offer. Each test puts the
 * domain into the state a check looks for, starts the check's flow through Run, and steps frames
 * or presses dialog buttons where the flow has to wait. Tutorial offers are not played here;
 * NestedFlowStandIns records their placements in order. A check that has nothing to wait for must
 * be complete when Run returns, and several tests assert that without running a frame.
 */
using Game.Domain;
using Game.Domain.Current;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Events;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.StarRoad;
using Korvane;
using Korvane.GameProperties;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class UpdateCheckTests : IDisposable
{
    private readonly ScriptedAds ads = new();
    private readonly SetAsideSequencers sequencers = new((CheckMainTimedEventClaimFlowRunner.ClaimSequence, "shared"));
    private readonly FlowHost host;

    public UpdateCheckTests()
    {
        // Field initializers run before this body, so the scripted ads and the sequencers exist by
        // the time the host starts.
        host = GameFlowHost.Start(ads).Probe<StarRoadClaimDialogWidget>(UiConstants.Views.StarRoad.ClaimDialog);
        // The multiplier test depends on this energy: it first asserts that a higher multiplier
        // than the current one is available.
        host.Domain.SetAmount("energy", 100);
    }

    public void Dispose()
    {
        host.Dispose();
        sequencers.Dispose();
    }

    /// <summary>
    /// The task may still be pending on return; the caller must then run frames or answer a dialog
    /// before it can complete.
    /// </summary>
    private Task Run<TFlow>(TFlow flow)
        where TFlow : struct, IFlow => host.Start(context => context.InitiateFlow(flow));

    private void OpenScreen()
    {
        // The task is dropped because it waits for the dialog to close, which the test does itself
        // by popping the route.
        _ = NavigatorRoutes.PushStarRoadClaimDialogAndWait(host.Root, "inventory");
        host.Frames(5);
    }

    [Fact]
    public void Off_the_main_screen_the_first_pending_hit_is_dropped_and_later_ones_wait_for_a_pass_on_the_main_screen()
    {
        var first = host.Domain.Get<AliveMineralsModel>().GetByGuid(host.Domain.AddDeposit("stone", 1000));
        var second = host.Domain.Get<AliveMineralsModel>().GetByGuid(host.Domain.AddDeposit("stone", 1000));
        // The deposits that were there from the start are kept, to show at the end that neither
        // pass hit one of them.
        var earlier = host.Domain.Get<AliveMineralsModel>().AllValues.Where(d => d != first && d != second).ToList();
        first.SetIsAttackPending(true);
        second.SetIsAttackPending(true);
        OpenScreen();

        Assert.True(Run(new CheckMineralAttackFlow()).IsCompletedSuccessfully);
        // With the dialog over the main screen, one pass clears the first flag without a hit and
        // leaves the second flag set.
        Assert.Equal((false, true), (first.InAttackPending, second.InAttackPending));
        Assert.Equal((0, 0), (first.Hits, second.Hits));

        host.Root.Pop();
        host.Frames(30);
        Assert.True(Run(new CheckMineralAttackFlow()).IsCompletedSuccessfully);
        // Back on the main screen the second deposit takes its hit. The first still has 0, so its
        // hit was lost and not put off.
        Assert.Equal((false, 0, 1), (second.InAttackPending, first.Hits, second.Hits));
        Assert.All(earlier, d => Assert.Equal(0, d.Hits));
        // One offer over both passes: the pass that dropped a hit offered no tutorial.
        Assert.Equal([TutorialPlacement.AfterMineralAttack], NestedFlowStandIns.Tutorials);
    }

    [Fact]
    public void A_reached_star_lock_offers_its_tutorial_then_is_claimed_one_level_once_its_dialog_closed()
    {
        var starLock = host.Domain.Get<StarLocksModel>().AllValuesOrderedByStarsForNextLevel[0];
        // Exactly the required number of stars, so the goal counts as reached at equality.
        host.Domain.SetAmount("stars", starLock.RequiredStarsForNextLevel);
        Assert.True(starLock.IsNextLevelReached);
        var level = starLock.CurrentLevel;

        var run = Run(new StarLocksClaimFlow());
        host.Frames();
        Assert.Equal([TutorialPlacement.BeforeStarRoadClaim], NestedFlowStandIns.Tutorials);
        Assert.Equal(starLock.Key, host.Page<StarRoadClaimDialogWidget>().StarLockKey);
        // The level has not moved while the dialog is open; it rises by one after OnClaim.
        Assert.Equal(level, starLock.CurrentLevel);

        host.Page<StarRoadClaimDialogWidget>().OnClaim!();
        host.Frames();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(level + 1, starLock.CurrentLevel);
        Assert.Equal(["empty"], host.Ui.RouteKeys);
    }

    [Fact]
    public void Three_reached_timed_event_levels_are_claimed_a_third_of_a_second_apart_then_their_rewards_queued_once()
    {
        host.Domain.Execute(new ActivateNextMainTimedEventCommand());
        Assert.True(host.Domain.Get<ActiveTimedEventsModel>().TryGetMainActiveEvent(out var main));
        Assert.True(main.MaxLevel >= 3, "the main event has at least three levels");
        // Points are given per level, so the sum of the first three is what reaches level 3 from
        // level 0.
        var points = host.Domain.Def.TimedEvents.Get(main.Key).points.Take(3).Sum();
        host.Domain.SetAmount(main.EventCurrency.Key, points);
        var queued = host.Domain.Data.Drops.Lookup.Count;

        var run = Run(new CheckMainTimedEventClaimFlow());
        // The first entry is the level right after the start; the 0 expected below shows that no
        // level is claimed before a frame has run.
        var levels = new List<int> { main.Level };
        for (var frame = 0; frame < 60 && !run.IsCompleted; frame++)
        {
            // Checked ahead of each frame while the flow still runs, so rewards queued between two
            // claims would fail here. The frame that ends the flow is not judged by it.
            Assert.Equal(queued, host.Domain.Data.Drops.Lookup.Count);
            host.Frames(1);
            levels.Add(main.Level);
        }

        Assert.True(run.IsCompletedSuccessfully);
        // Distinct keeps the order of first appearance, so this proves that no level was skipped
        // or claimed out of order.
        Assert.Equal([0, 1, 2, 3], levels.Distinct());
        // A third of a second is 20 frames at 60 a second; the range leaves a few frames for
        // rounding.
        Assert.InRange(levels.Count(l => l == 2), 17, 20);
        Assert.Equal(3, main.Level);
        Assert.False(main.CanClaimNextReward);
        Assert.True(host.Domain.Data.Drops.Lookup.Count > queued);
    }

    /// <summary>
    /// Seconds before each reminder, from 9 reminders left down to 0. The first row grows with each
    /// one, the second stays at 8.
    /// </summary>
    public static TheoryData<bool, float[]> ReminderSpacing => new()
    {
        { true, [10f, 33.6f, 68.4f, 113.1f, 167.2f, 230.0f, 301.2f, 380.5f, 467.7f, 562.3f] },
        { false, [8f, 8f, 8f, 8f, 8f, 8f, 8f, 8f, 8f, 8f] },
    };

    [Theory]
    [MemberData(nameof(ReminderSpacing))]
    public void Reminders_of_a_higher_multiplier_space_out_when_multipliers_were_used(bool used, float[] seconds)
    {
        var delays = Enumerable.Range(0, 10).Select(i => CheckHigherPowerMultAvailableFlowRunner.DelaySeconds(9 - i, used)).ToArray();
        // The table is rounded to one decimal, so half of its last digit is allowed: 33.6 accepts
        // values between 33.55 and 33.65.
        Assert.Equal(seconds, delays, (a, b) => Math.Abs(a - b) < 0.05f);
    }

    [Fact]
    public void A_higher_multiplier_is_announced_only_behind_an_open_lock_when_due_and_switches_off_once_it_is_chosen()
    {
        var mults = host.Domain.Get<PowerMultsModel>();
        Assert.True(mults.MaxAvailableMultiplier!.MultiplierValue > mults.CurrentMultiplier.MultiplierValue, "the energy allows a higher multiplier");
        // Counts what was published since the previous call: the same state that gives 1 after an
        // announcement gives 0 when asked after a quiet pass.
        int Announced()
        {
            DomainHost.ReadPublishedEvents();
            return DomainHost.Published<HigherPowerMultAvailableEventData>().Count;
        }

        Assert.True(Run(new CheckHigherPowerMultAvailableFlow()).IsCompletedSuccessfully);
        // Behind the closed lock the maximum is not even remembered, which leaves it new for the
        // pass after the lock opens.
        Assert.Equal((null, false, 0), (mults.LastHigherMultiplier.Value, mults.NeedToShowHigherMultiplierAvailable.Value, Announced()));

        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.POWER_MULTIPLIER, 1);
        Run(new CheckHigherPowerMultAvailableFlow());
        // The first pass behind the open lock announces at once and leaves 9 reminders.
        Assert.Equal((mults.MaxAvailableMultiplier.MultiplierValue, 9, 1), (mults.LastHigherMultiplier.Value, mults.HigherMultiplierAvailableRemindersLeft.Value, Announced()));

        // Seen again, the same maximum does not arm the reminders anew, and the next one waits its 8 s.
        Run(new CheckHigherPowerMultAvailableFlow());
        Assert.Equal((9, 0), (mults.HigherMultiplierAvailableRemindersLeft.Value, Announced()));
        host.Domain.Advance(TimeSpan.FromSeconds(8));
        Run(new CheckHigherPowerMultAvailableFlow());
        Assert.Equal((8, 1), (mults.HigherMultiplierAvailableRemindersLeft.Value, Announced()));

        // Time moves on by another 8 s after the choice, so a reminder would be due and its
        // absence comes from the choice.
        host.Domain.SetMultiplier(mults.MaxAvailableMultiplier.Key);
        host.Domain.Advance(TimeSpan.FromSeconds(8));
        Run(new CheckHigherPowerMultAvailableFlow());
        Assert.Equal((false, 0), (mults.NeedToShowHigherMultiplierAvailable.Value, Announced()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_out_of_energy_stop_offers_energy_for_an_advertisement_once(bool accept)
    {
        var current = host.Domain.Get<CurrentModel>();
        var energy = host.Domain.Amount("energy");
        current.SetIsOutOfEnergy(true);

        var run = Run(new CheckOutOfEnergyFlow());
        host.Frames();
        // The flag is cleared while the alert is still waiting for its answer, which is why a
        // refusal does not bring the offer back.
        Assert.False(current.IsOutOfEnergy);
        Assert.Equal(["empty", "alert_ALERT_TITLE_OUT_OF_ENERGY"], host.Ui.RouteKeys);
        // Read while the alert is up, to compare the energy paid with the amount the player was
        // promised.
        var amount = host.Ui.Var<string>("Alert Dialog", "arg1").Value;
        // The back key is not taken by the alert, and the click below still finds its buttons.
        Assert.False(host.Root.HandleBack());

        host.Ui.Click(accept ? "Alert Dialog Button Positive" : "Alert Dialog Button Negative");
        host.Frames();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(accept ? ["OUT_OF_ENERGY"] : [], ads.Shown);
        Assert.Equal(accept ? energy + int.Parse(amount, System.Globalization.CultureInfo.InvariantCulture) : energy, host.Domain.Amount("energy"));

        Assert.True(Run(new CheckOutOfEnergyFlow()).IsCompletedSuccessfully);
        host.Frames();
        Assert.Equal(["empty"], host.Ui.RouteKeys);
    }
}
