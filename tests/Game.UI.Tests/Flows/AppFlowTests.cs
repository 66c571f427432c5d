using Game.Domain.Startup;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.DailyRewards;
using Game.UI.Widgets.MainMenu;
using Game.UI.Widgets.Shop;
using Korvane;
using Korvane.Localization;
using Korvane.Modules.Notifications;
using Korvane.Numerics;
using Korvane.Platform.Frame;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>
/// The app-level flows. The checks of the update pass and the start-up's later flows belong to other
/// groups: here they are stand-ins that write what they saw into one journal.
/// </summary>
public sealed class AppFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so entries do not carry over
    /// from one case to the next.
    /// </summary>
    private readonly List<string> journal = [];
    /// <summary>
    /// Not readonly, because the start-up test disposes this configured host and puts an
    /// unconfigured one in its place.
    /// </summary>
    private FlowHost host = Host(configure: true);

    public void Dispose() => host.Dispose();

    private static FlowHost Host(bool configure) =>
        new FlowHost(runners: [typeof(RequestNotificationsPermissionFlowRunner)], configure: configure)
            .Probe<MainMenuWidget>(UiConstants.Views.MainMenu.Screen)
            .Probe<MasteryInventoryTabsWidget>(UiConstants.Views.TwoTabs)
            .Probe<ShopMenuWidget>(UiConstants.Views.Shop.Screen)
            .Probe<DailyRewardsWidget>("ui/Probe/Daily Rewards");

    private List<string> Commands() => host.Commands;

    /// <summary>
    /// The note is evaluated when the flow runs, not when it is linked, so it captures the state at
    /// that moment. Without a note the entry is the bare flow name.
    /// </summary>
    private void Journal(string flowName, Func<string>? note = null) =>
        LinkedFlows.Link(flowName, _ =>
        {
            journal.Add(note is null ? flowName : flowName + " " + note());
            return Task.CompletedTask;
        });

    private void LinkChecks()
    {
        foreach (var check in AppUpdateFlowRunner.Checks)
        {
            Journal(check);
        }

        LinkedFlows.LinkTutorial((_, placement) =>
        {
            journal.Add("tutorial " + placement);
            return Task.CompletedTask;
        });
    }

    private async Task MainMenu()
    {
        var shown = NavigatorRoutes.NewRootMainMenu(host.Root);
        host.Frames(2);
        await FlowHost.Done(shown);
    }

    /// <summary>
    /// Returns the running task rather than awaiting it, so a test can look at a pass that is held
    /// up or expect it to throw.
    /// </summary>
    private Task Pass() => host.Start(context => context.InitiateFlow(new AppUpdateFlow(IsFirstRun: false)));

    [Fact]
    public async Task A_pass_runs_the_daily_rewards_then_every_check_in_order_each_after_the_last_ended_then_the_tutorial()
    {
        await MainMenu();
        host.Domain.SetLockLevel("daily_rewards", 1);
        LinkChecks();
        Journal(LinkedFlows.CheckLocationFinished, () => "after " + Commands().Count(c => c.Contains("ActivateDailyRewardsCommand", StringComparison.Ordinal)) + " activation");
        // This task stays unfinished until the test releases it, which holds the pass at its
        // second check and shows that the third waits for the second to end, not merely to start.
        var attack = new TaskCompletionSource();
        LinkedFlows.Link(LinkedFlows.CheckMineralAttack, _ =>
        {
            journal.Add(LinkedFlows.CheckMineralAttack);
            return attack.Task;
        });

        var pass = Pass();
        host.Frames();
        Assert.Equal(new[] { "main_menu", "daily_rewards" }, host.Ui.RouteKeys);
        // While the daily rewards screen is open no check has run; popping the route is what lets
        // the pass go on.
        Assert.Empty(journal);
        host.Root.Pop();
        host.Frames();
        Assert.Equal(new[] { "CheckLocationFinishedFlow after 1 activation", "CheckMineralAttackFlow" }, journal);

        attack.SetResult();
        host.Frames();
        await FlowHost.Done(pass);
        // Eleven checks and then the tutorial. Each name appears once, so the pass continued from
        // the held check without running anything again.
        Assert.Equal(
            [
                "CheckLocationFinishedFlow after 1 activation", "CheckMineralAttackFlow", "CheckMainTimedEventClaimFlow", "StarLocksClaimFlow",
                "BiomesUnlockingFlow", "CheckLocationEventActivationFlow", "DropOpeningFlow", "ReportStarsToAnalyticsFlow", "SmartOffersFlow",
                "CheckHigherPowerMultAvailableFlow", "CheckOutOfEnergyFlow", "tutorial MainMenu",
            ],
            journal);
    }

    [Theory]
    [InlineData("mastery", "tutorial MasteryMenu")]
    [InlineData("shop", null)]
    public async Task Over_another_screen_the_tutorial_is_offered_only_on_the_mastery_menu(string screen, string? tutorial)
    {
        await MainMenu();
        LinkChecks();
        var pushed = screen == "mastery" ? NavigatorRoutes.PushMasteryMenu(host.Root) : NavigatorRoutes.PushShopMenu(host.Root);
        host.Frames();
        await FlowHost.Done(pushed);

        await FlowHost.Done(Pass());
        // SingleOrDefault gives null when no tutorial was offered and throws when there were two,
        // so this also rules out a repeated offer.
        Assert.Equal(tutorial, journal.SingleOrDefault(j => j.StartsWith("tutorial", StringComparison.Ordinal)));
        // The eleven checks run over either screen: on the mastery menu 11 + 1 tutorial entry + 0
        // makes 12, on the shop 11 + 0 + 1 makes 12.
        Assert.Equal(12, journal.Count + (tutorial is null ? 1 : 0));
    }

    [Fact]
    public async Task A_failing_check_ends_the_pass_with_its_error_and_the_later_checks_do_not_run()
    {
        await MainMenu();
        LinkChecks();
        LinkedFlows.Link(LinkedFlows.BiomesUnlocking, _ => throw new InvalidOperationException("biome check failed"));

        var error = await Assert.ThrowsAsync<InvalidOperationException>(Pass);
        Assert.Equal("biome check failed", error.Message);
        Assert.Equal(new[] { "CheckLocationFinishedFlow", "CheckMineralAttackFlow", "CheckMainTimedEventClaimFlow", "StarLocksClaimFlow" }, journal);
    }

    [Theory]
    [InlineData("Alert Dialog Button Negative", false)]
    [InlineData("Alert Dialog Button Positive", true)]
    public async Task The_quit_flow_asks_first_and_quits_only_on_yes(string button, bool quits)
    {
        await MainMenu();
        host.Initiate(new AppQuitFlow());
        host.Frames();
        Assert.Equal(new[] { "main_menu", "alert_ALERT_TITLE_QUIT_GAME" }, host.Ui.RouteKeys);

        host.Ui.Click(button);
        host.Frames();
        // Either answer closes the alert, so the routes alone cannot tell the two cases apart;
        // only the platform's quit request does.
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        Assert.Equal(quits, host.Platform.IsQuitRequested);
    }

    [Fact]
    public async Task A_deep_link_is_reported_with_its_address_and_an_empty_one_is_not()
    {
        // The empty link goes first in the same host, so the single report found later must come
        // from the second run. The two frames give a late report the time to show up before the
        // check.
        await FlowHost.Done(host.Start(context => context.InitiateFlow(new AppDeeplinkFlow(string.Empty))));
        host.Frames(2);
        Assert.Empty(host.Domain.Analytics.EventsNamed("deeplink"));

        await FlowHost.Done(host.Start(context => context.InitiateFlow(new AppDeeplinkFlow("korvane://shop"))));
        host.Frames(2);
        var report = Assert.Single(host.Domain.Analytics.EventsNamed("deeplink"));
        var url = Assert.Single(report.Args, a => a.Key == "url");
        Assert.Equal("korvane://shop", url.StringValue);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("korvane://daily", true)]
    public async Task The_start_up_configures_the_save_in_order_then_shows_the_main_menu_and_a_frame_later_loads_the_location(string? link, bool reported)
    {
        // The configured host would already have done the work this test watches. Dispose later
        // releases the replacement, since it reads the same field.
        host.Dispose();
        host = Host(configure: false);
        // Both values are static and outlive the host, so they are kept here and restored in the
        // finally block even when an assertion fails.
        var previousLanguage = LocalizationService.SelectedLang;
        var previousHook = CurrencyFlyAnimation.CreateDelayedVisualization;
        // Starts from a language other than the expected "EN", so the later check can pass only if
        // the start-up set it.
        LocalizationService.SelectedLang = "DE";
        try
        {
            // Filled in when the main menu becomes the current route. If the menu shows at frame 5
            // and the location loads at frame 6, the entry reads "1 frame(s) after the menu".
            long menuFrame = -1;
            Journal(LinkedFlows.MainTimedEventReactivateIfNeed, () => string.Join(" ", host.Ui.RouteKeys));
            LinkedFlows.Link(LinkedFlows.LoadCurrentLocationScene, _ =>
            {
                journal.Add(LinkedFlows.LoadCurrentLocationScene + " " + string.Join(" ", host.Ui.RouteKeys) + " " + (FrameLoop.Current.FrameCount - menuFrame) + " frame(s) after the menu");
                return Task.CompletedTask;
            });
            // Subscribed before the start-up begins, so the menu's first appearance is not missed.
            host.Root.RouteChanged += route =>
            {
                if (route?.Name == "main_menu")
                {
                    menuFrame = FrameLoop.Current.FrameCount;
                }
            };

            var startup = host.Start(context => context.InitiateFlow(new AppStartupFlow(link)));
            host.Frames();
            await FlowHost.Done(startup);

            // The property sync runs as the last of them but sends no "command" report.
            var configured = DomainStartup.ConfigurationCommands.Where(t => t != typeof(Korvane.GameProperties.SyncGamePropertiesCommand)).Select(t => t.Name).ToList();
            var commands = Commands();
            // Maps each sent command to the configured name it contains, then compares the order.
            // Single throws when a command matches no name, so an unexpected extra command fails
            // too. The quotes keep a short name from matching inside a longer one.
            Assert.Equal(configured, commands.Select(c => configured.Single(name => c.Contains("\"" + name + "\"", StringComparison.Ordinal))));
            Assert.Equal(["MainTimedEventReactivateIfNeedFlow empty", "LoadCurrentLocationSceneFlow main_menu 1 frame(s) after the menu"], journal);
            Assert.Equal(reported ? 1 : 0, host.Domain.Analytics.EventsNamed("deeplink").Count());

            Assert.Equal("EN", LocalizationService.SelectedLang);
            Assert.Equal(60, host.Domain.Loop.TargetFrameRate);
            // Covers the last command report and, when a link was given, the deep-link report;
            // both must carry the play time.
            Assert.All(host.Domain.Analytics.EventsNamed("deeplink").Concat(host.Domain.Analytics.EventsNamed("command").TakeLast(1)), e => Assert.Contains(e.Args, a => a.Key == "playtime"));
            // The hook is a static delegate that the start-up fills: a known currency gets a real
            // delayed visualization, an unknown one the shared empty instance instead of an error.
            Assert.IsType<Game.Domain.Currencies.DelayedCurrencyVisualization>(CurrencyFlyAnimation.CreateDelayedVisualization("coins", (BigDouble)3.0));
            Assert.Same(EmptyDelayedVisualization.Instance, CurrencyFlyAnimation.CreateDelayedVisualization("no_such_currency", (BigDouble)3.0));
        }
        finally
        {
            LocalizationService.SelectedLang = previousLanguage;
            CurrencyFlyAnimation.CreateDelayedVisualization = previousHook;
        }
    }
}
