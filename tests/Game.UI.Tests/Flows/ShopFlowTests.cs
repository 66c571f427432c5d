/*
 * Checks opening the shop and buying from it, with the main menu as the root route. The store is
 * replaced by a runner that records each purchase and waits for the shared Answer, and the drop
 * opening is linked to a delegate of the test, so both waits are under the test's control. A
 * purchase is started, frames bring up the curtain, the answer is given, and the curtain may lift
 * only after the queued drops were shown. Started and Answer are static, so the constructor resets
 * them for each test.
 */
using Game.Domain;
using Game.Domain.Shop;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.MainMenu;
using Game.UI.Widgets.Shop;
using Korvane;
using Korvane.DropSystem;
using Korvane.GameProperties;
using Korvane.Purchasing;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>
/// A store the test answers: a bought item queues its drops as the real purchase flow does, a
/// cancelled one queues nothing. The purchase waits for the test's answer, as a store dialog does.
/// </summary>
public sealed class ScriptedPurchaseFlowRunner : IFlowRunner<PurchaseFlow>
{
    /// <summary>
    /// Static because the host receives the runner as a type, leaving the test no instance to ask.
    /// </summary>
    public static List<PurchaseFlow> Started { get; } = [];

    public static TaskCompletionSource<bool>? Answer { get; set; }

    public async Task Execute(FlowContext context, PurchaseFlow flow)
    {
        Started.Add(flow);
        // A missing answer counts as not bought, so the flow ends at once; otherwise it stays
        // pending until the test sets true or false.
        if (Answer is null || !await Answer.Task)
        {
            return;
        }

        foreach (var drop in flow.Drops)
        {
            context.Execute(new QueueDropCommand(drop, DropSourceType.Iap, "purchase", flow.PurchaseKey));
        }
    }
}

/// <summary>
/// The shop's flows. The shop screen has no state here and shows a probe view; the drop opening is a
/// stand-in that pushes a screen over the curtain until the test closes it, as the congratulations do.
/// </summary>
public sealed class ShopFlowTests : IDisposable
{
    /// <summary>
    /// The default configuration with the "Shop" feature's formula set to "0", which turns the
    /// feature off.
    /// </summary>
    private static readonly IReadOnlyList<(string, string)> ShopOff = DomainHost.DefaultConfigsWith(("features", "---\nkey: \"Shop\"\ndefault: {formula: \"0\"}\n"));

    /// <summary>
    /// Not readonly, because the test with the feature off swaps in a host built from other
    /// configs; Dispose then releases whichever host is current.
    /// </summary>
    private FlowHost host = Host(null);

    private readonly List<string> openedQueues = [];

    public ShopFlowTests()
    {
        ScriptedPurchaseFlowRunner.Started.Clear();
        ScriptedPurchaseFlowRunner.Answer = new TaskCompletionSource<bool>();
    }

    public void Dispose() => host.Dispose();

    private static FlowHost Host(IReadOnlyList<(string, string)>? configs)
    {
        var host = new FlowHost(runners: [typeof(ScriptedPurchaseFlowRunner)], configs: configs)
            .Probe<MainMenuWidget>(UiConstants.Views.MainMenu.Screen)
            .Probe<ShopMenuWidget>(UiConstants.Views.Shop.Screen)
            .Probe<UI.Widgets.Drops.DropScreenWidget>(UiConstants.Views.Drops.CongratulationsScreen);
        NavigatorRoutes.NewRootMainMenu(host.Root);
        // Lets the main menu settle as the root, since the tests expect it as the first route.
        host.Frames(2);
        return host;
    }

    private bool Visited => host.Domain.Get<GamePropertiesModel>().Get(GameProperties.Booleans.ShopVisited);

    /// <summary>
    /// Counts commands rather than reading the property, so writing true a second time would be
    /// noticed.
    /// </summary>
    private int PropertyCommands() => host.Commands.Count(c => c.Contains("SetBoolGamePropertyCommand", StringComparison.Ordinal));

    [Fact]
    public void The_shop_opens_behind_its_lock_and_only_the_first_visit_sets_the_visited_property()
    {
        host.Initiate(new OpenShopFlow());
        host.Frames();
        Assert.Equal(new[] { "main_menu", "alert_ALERT_TITLE_STAR_LOCK_LOCKED" }, host.Ui.RouteKeys);
        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        Assert.False(Visited);

        // Opening the lock is the only change between the two attempts, so it alone accounts for
        // the shop showing instead of the alert.
        host.Domain.SetLockLevel("shop", 1);
        host.Initiate(new OpenShopFlow());
        host.Frames();
        Assert.Equal(new[] { "main_menu", "shop_menu" }, host.Ui.RouteKeys);
        Assert.True(Visited);
        Assert.Equal(1, PropertyCommands());

        host.Root.Pop();
        host.Frames();
        host.Initiate(new OpenShopFlow());
        host.Frames();
        Assert.Equal(new[] { "main_menu", "shop_menu" }, host.Ui.RouteKeys);
        Assert.Equal(1, PropertyCommands());
    }

    [Fact]
    public void With_the_shop_toggle_off_the_open_shop_says_it_is_coming_soon_and_the_shop_stays_unvisited()
    {
        // The host made by the field initializer is disposed before its replacement is built, so
        // two hosts do not live side by side.
        host.Dispose();
        host = Host(ShopOff);
        // The lock is open here, so the alert that follows comes from the feature and not from the
        // lock.
        host.Domain.SetLockLevel("shop", 1);

        host.Initiate(new OpenShopFlow());
        host.Frames();
        Assert.Equal(new[] { "main_menu", "alert_ALERT_TITLE_SHOP_COMING_SOON" }, host.Ui.RouteKeys);
        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        Assert.False(Visited);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_purchase_runs_under_the_curtain_and_the_curtain_lifts_only_after_what_it_queued_was_shown(bool bought)
    {
        var item = host.Domain.Get<ShopCurrencyItemsModel>().AllItemsOrdered[0];
        var shown = new TaskCompletionSource();
        LinkedFlows.Link(LinkedFlows.DropOpening, context =>
        {
            var queue = host.Domain.Queue();
            openedQueues.Add(string.Join(",", queue));
            // An empty queue completes at once and shows nothing, as after a cancelled purchase;
            // otherwise the opening stays pending until the test completes shown.
            return queue.Count == 0 ? Task.CompletedTask : Shown(context, shown.Task);
        });

        var purchase = host.Start(context => context.InitiateFlow(new ShopCurrencyItemPurchaseFlow(item.Key)));
        host.Frames(10);
        Assert.Equal(new[] { "main_menu", "animated_fade_screen" }, host.Ui.RouteKeys);
        // After 10 frames the curtain's route is up but the store has not been asked; the purchase
        // starts only within the next 30.
        Assert.Empty(ScriptedPurchaseFlowRunner.Started);
        host.Frames(30);
        var started = Assert.Single(ScriptedPurchaseFlowRunner.Started);
        Assert.Equal((item.PurchaseKey, item.Key), (started.PurchaseKey, started.ItemKey));
        Assert.Equal(item.BuildRewardDrop().Text(), Assert.Single(started.Drops).Text());

        ScriptedPurchaseFlowRunner.Answer!.SetResult(bought);
        host.Frames(2);
        if (bought)
        {
            // The drop opening runs once, and the queue it sees already holds the purchased drop
            // with its source and purchase key.
            Assert.Contains("from Iap/purchase/" + item.PurchaseKey, Assert.Single(openedQueues), StringComparison.Ordinal);
            Assert.Equal(new[] { "main_menu", "animated_fade_screen", "drop_congratulations_menu" }, host.Ui.RouteKeys);
            // Sixty frames are enough for the curtain to lift at the end of the test, so a
            // purchase still pending here is held by the reward screen and not by a lack of time.
            host.Frames(60);
            Assert.False(purchase.IsCompleted, "the curtain waits for the reward screen");
            host.Root.Pop();
            shown.SetResult();
        }
        else
        {
            // A cancelled purchase still goes through the drop opening once, but with an empty
            // queue.
            Assert.Equal(string.Empty, Assert.Single(openedQueues));
        }

        host.Frames(60);
        await FlowHost.Done(purchase);
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task An_unknown_item_fails_the_purchase_and_still_takes_the_curtain_away()
    {
        var purchase = host.Start(context => context.InitiateFlow(new ShopCurrencyItemPurchaseFlow("no_such_pack")));
        host.Frames(60);

        // The exception is expected to name the missing item, and the store is not reached.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => FlowHost.Done(purchase));
        Assert.Contains("no_such_pack", error.Message, StringComparison.Ordinal);
        Assert.Empty(ScriptedPurchaseFlowRunner.Started);
        host.Frames();
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        // A trivial flow completes immediately only if the failed one no longer occupies the host.
        Assert.True(host.Start(_ => Task.CompletedTask).IsCompleted, "the failed flow released the flow slot");
    }

    /// <summary>Shows the congratulations of what was queued until <paramref name="closed"/>, as the drop opening does.</summary>
    private async Task Shown(FlowContext context, Task closed)
    {
        // The push is not awaited; the method ends with closed, so the test decides when the flow
        // may go on. First() requires a queued drop, which the caller ensures by checking the
        // count.
        _ = NavigatorRoutes.PushDropCongratulationsMenu(context.Root(), host.Domain.Data.Drops.Lookup.First().Drop);
        await closed;
    }
}
