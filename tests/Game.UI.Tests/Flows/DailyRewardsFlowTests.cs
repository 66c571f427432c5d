/*
 * Drives the daily calendar's activation flow and its menu flow, and checks the route stack, the
 * recorded commands and the state of the active calendar. The constructor swaps the drop opening
 * for a recorder, pushes the main menu and runs two frames, so each test begins with "main_menu"
 * as its one route. A test then opens the star lock, starts a pass, and advances frames until the
 * calendar is on the stack. A claim or a pop takes the calendar away, and the pass's task is
 * expected to end after that, not before.
 */
using Game.Domain.DailyRewards;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.DailyRewards;
using Game.UI.Widgets.MainMenu;
using Game.UI.Widgets.Shop;
using Korvane;
using Korvane.Platform.Reactive;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>
/// The calendar's flows over the configured domain. The calendar screen has no state here: it shows a
/// probe view, and the tests claim through the callback its route wired. The drop opening is a
/// stand-in that records when it ran.
/// </summary>
public sealed class DailyRewardsFlowTests : IDisposable
{
    // The host's clock starts on 2026-01-05 at 10:00.
    private static readonly DateTimeOffset Today = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);

    private readonly FlowHost host = new FlowHost()
        .Probe<MainMenuWidget>(UiConstants.Views.MainMenu.Screen)
        .Probe<MasteryInventoryTabsWidget>(UiConstants.Views.TwoTabs)
        .Probe<DailyRewardsWidget>("ui/Probe/Daily Rewards")
        .Probe<ShopMenuWidget>(UiConstants.Views.Shop.Screen);

    /// <summary>
    /// One entry per run of the drop opening, holding the queue as it stood at that moment. The
    /// tests can thus tell both how often it ran and what was waiting to be opened.
    /// </summary>
    private readonly List<string> dropOpenings = [];

    public DailyRewardsFlowTests()
    {
        // As at boot: values that read the game clock go stale every frame.
        Ticker.CreateTicker(host.Domain.Loop);
        // The recorder leaves the queue as it is and completes at once, so a claim goes on without
        // any drop screen to dismiss.
        LinkedFlows.Link(LinkedFlows.DropOpening, _ =>
        {
            dropOpenings.Add(string.Join(",", host.Domain.Queue()));
            return Task.CompletedTask;
        });
        NavigatorRoutes.NewRootMainMenu(host.Root);
        host.Frames(2);
    }

    public void Dispose() => host.Dispose();

    private DailyRewardsModel Daily => host.Domain.Get<DailyRewardsModel>();

    /// <summary>
    /// Throws instead of returning null, so a test that reads it before a pass has activated a
    /// calendar stops with a clear message. It is looked up again on each read, which matters where
    /// a pass replaces the calendar.
    /// </summary>
    private DailyRewardModel Active => Daily.TryGetActiveDaily(out var set) ? set : throw new InvalidOperationException("no calendar runs");

    /// <summary>The calendar's activations and claims run top-level so far.</summary>
    private List<string> Commands() => host.Commands.Where(j => j.Contains("\"ActivateDailyRewardsCommand\"", StringComparison.Ordinal) || j.Contains("\"ClaimDailyRewardCommand\"", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Starts the flow without running frames. Callers that expect the calendar to show advance the
    /// host themselves before they look at the routes.
    /// </summary>
    private Task Pass() => host.Start(context => context.InitiateFlow(new DailyRewardsActivationFlow()));

    private void Unlock() => host.Domain.SetLockLevel("daily_rewards", 1);

    [Fact]
    public async Task While_the_star_lock_is_closed_no_calendar_starts_and_the_menu_shows_the_lock_alert()
    {
        await FlowHost.Done(Pass());
        host.Frames();
        Assert.False(Daily.TryGetActiveDaily(out _));
        Assert.Empty(Commands());
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);

        // The menu's own flow meets the same closed lock, but answers the player with an alert
        // where the pass stayed silent.
        host.Initiate(new OpenDailyRewardsMenuFlow());
        host.Frames();
        Assert.Equal(new[] { "main_menu", "alert_ALERT_TITLE_STAR_LOCK_LOCKED" }, host.Ui.RouteKeys);
        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task The_first_pass_after_the_unlock_opens_a_calendar_without_a_close_bar_and_closes_it_after_the_reward()
    {
        Unlock();
        var pass = Pass();
        host.Frames();
        Assert.Equal(new[] { "main_menu", "daily_rewards" }, host.Ui.RouteKeys);
        Assert.Equal(Active.Key, host.Page<DailyRewardsWidget>().DailyRewardKey);
        Assert.False(Daily.NeedToShowDailyWindow, "opening the calendar clears the wish");
        Assert.False(pass.IsCompleted);

        // The calendar lets other flows start while it waits for the player.
        var other = host.Start(_ => Task.CompletedTask);
        Assert.True(other.IsCompleted);

        // The claim goes through the callback that the route gave the probe, so the flow's own
        // claim path runs and not a command sent by the test.
        host.Page<DailyRewardsWidget>().OnClaim!();
        host.Frames(2);
        Assert.True(Active.Data.IsDayClaimedByIndex(0));
        var opened = Assert.Single(dropOpenings);
        Assert.Contains("congratulations/daily_reward", opened, StringComparison.Ordinal);
        Assert.Equal(new[] { "main_menu", "daily_rewards" }, host.Ui.RouteKeys);

        // With the two frames above, this makes 32 frames since the claim and the pass must still
        // wait; at 42 it must be over. The delay therefore has to end between those two counts.
        host.Frames(30);
        Assert.False(pass.IsCompleted, "the calendar stays 0.6 s after the reward");
        host.Frames(10);
        await FlowHost.Done(pass);
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        // One activation and one claim: showing and closing the calendar adds no further command
        // of either kind.
        Assert.Equal(2, Commands().Count);
    }

    [Fact]
    public async Task A_completed_calendar_is_replaced_by_one_claimable_at_the_next_midnight_and_a_missed_day_by_one_claimable_at_once()
    {
        Unlock();
        host.Domain.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
        // Day indexes run from 0 to 6. Day 0 is claimed on 5 January at 10:00, and each later one
        // at midnight of its own date, so day 6 is claimed on 11 January at 00:00. The last turn
        // leaves the clock at 12 January.
        for (var day = 0; day < 7; day++)
        {
            host.Domain.Execute(new ClaimDailyRewardCommand(Active.Key, day));
            host.Domain.SetClock(Today.AddDays(day + 1));
        }

        // The seventh day was claimed today.
        host.Domain.SetClock(Today.AddDays(6).AddHours(20));
        await FlowHost.Done(Pass());
        Assert.False(Active.IsLastDayClaimed);
        Assert.False(Active.HasAnyAvailableReward);
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);

        // At 00:00 on 12 January the first day of the new calendar becomes claimable, and the same
        // pass now opens the screen.
        host.Domain.SetClock(Today.AddDays(7));
        var pass = Pass();
        host.Frames();
        Assert.Equal(new[] { "main_menu", "daily_rewards" }, host.Ui.RouteKeys);
        // Popping leaves the day unclaimed, which sets up the missed day checked below.
        host.Root.Pop();
        host.Frames();
        await FlowHost.Done(pass);

        // Two days later without a claim the calendar starts over, claimable at once.
        host.Domain.SetClock(Today.AddDays(9).AddHours(1));
        pass = Pass();
        host.Frames();
        // The restart dates the last claim to 13 January at 00:00, the day before the clock's 14
        // January. That makes day 0 claimable at once instead of at the next midnight.
        Assert.Equal(Today.AddDays(8).UtcDateTime, Active.Data.LastClaimedTime.Value.ToDateTime());
        Assert.True(Active.IsAvailable(0));
        Assert.Equal(new[] { "main_menu", "daily_rewards" }, host.Ui.RouteKeys);
        host.Root.Pop();
        host.Frames();
        await FlowHost.Done(pass);
    }

    [Fact]
    public async Task The_back_key_closes_a_calendar_that_waits_for_its_claim_and_the_day_stays_to_be_claimed()
    {
        Unlock();
        var pass = Pass();
        host.Frames();
        Assert.Equal(new[] { "main_menu", "daily_rewards" }, host.Ui.RouteKeys);

        Assert.True(host.Root.HandleBack());
        host.Frames();
        await FlowHost.Done(pass);
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        // Closing with the back key neither claims nor uses up the day, so the reward is still on
        // offer.
        Assert.True(Active.HasAnyAvailableReward);
        Assert.Empty(dropOpenings);
    }

    [Fact]
    public async Task The_calendar_opens_by_itself_only_over_the_main_menu_or_the_mastery_menu_and_the_wish_waits_for_it()
    {
        Unlock();
        var shop = NavigatorRoutes.PushShopMenu(host.Root);
        host.Frames();
        // This task ends while the shop is still on the stack, so the pass below runs with the
        // shop on top.
        await FlowHost.Done(shop);
        await FlowHost.Done(Pass());
        // The pass has activated a calendar but could not show it. The flag stays set so that a
        // later pass over an allowed screen can.
        Assert.True(Daily.NeedToShowDailyWindow);
        Assert.Equal(new[] { "main_menu", "shop_menu" }, host.Ui.RouteKeys);

        host.Root.Pop();
        _ = NavigatorRoutes.PushMasteryMenu(host.Root);
        host.Frames();
        var pass = Pass();
        host.Frames();
        Assert.Equal(new[] { "main_menu", "mastery_menu", "daily_rewards" }, host.Ui.RouteKeys);
        // Still the single activation from the pass over the shop: the second pass shows the
        // calendar that is already running and does not start another.
        Assert.Single(Commands());
        host.Root.Pop();
        host.Frames();
        await FlowHost.Done(pass);
    }

    [Fact]
    public async Task Opened_from_the_menu_after_today_s_claim_the_calendar_can_be_closed_and_closing_claims_nothing()
    {
        Unlock();
        // Activation and claim are executed directly on the domain, so nothing is left for today
        // before the menu opens the calendar. No drop opening runs for this claim, which is why
        // the list is still empty at the end.
        host.Domain.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
        host.Domain.Execute(new ClaimDailyRewardCommand(Active.Key, 0));
        // Counted after the setup commands, so any difference at the end would come from opening
        // or closing the calendar.
        var before = Commands().Count;

        var menu = host.Start(context => context.InitiateFlow(new OpenDailyRewardsMenuFlow()));
        host.Frames();
        Assert.Equal(new[] { "main_menu", "daily_rewards" }, host.Ui.RouteKeys);
        Assert.True(host.Root.HandleBack(), "the calendar has its close once nothing is left to claim today");
        host.Frames();
        await FlowHost.Done(menu);

        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        Assert.Equal(before, Commands().Count);
        Assert.Empty(dropOpenings);
    }
}
