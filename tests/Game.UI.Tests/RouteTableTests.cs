/*
 * Drives the operations of NavigatorRoutes on a real navigator and checks what they push: route
 * key, modal type, overlay, layers, back key, timing, and when the returned task completes.
 * FlowHost supplies the navigator and bare probe pages, through which a test reads the widget a
 * route built and calls the callbacks wired into it. Push maps an operation's name to its call and
 * runs frames, so most tests see the screen after its transition in; Layers flattens a widget tree
 * for searching. The last two tests build slide routes directly and inspect their transitions
 * without a navigator.
 */
using System.Numerics;
using Game.UI.Routes;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.CollectibleCards;
using Game.UI.Widgets.DailyRewards;
using Game.UI.Widgets.Drops;
using Game.UI.Widgets.LocationEvents;
using Game.UI.Widgets.Locations;
using Game.UI.Widgets.MainMenu;
using Game.UI.Widgets.Shop;
using Game.UI.Widgets.StarRoad;
using Korvane.DropSystem;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests;

public sealed class RouteTableTests : IDisposable
{
    /// <summary>
    /// The part after the last slash, "Daily Rewards", becomes the name of the probe's root node.
    /// </summary>
    private const string DailyRewardsProbe = "ui/Probe/Daily Rewards";

    /// <summary>
    /// Probe returns the host it was called on, so the chain ends in that same host. Header, footer
    /// and submenu are not probed, because FlowHost registers their real states; that is why the
    /// tests can click the footer. xUnit creates the class anew per test case, so no stack or count
    /// carries over.
    /// </summary>
    private readonly FlowHost host = new FlowHost()
        .Probe<MainMenuWidget>(UiConstants.Views.MainMenu.Screen)
        .Probe<MasteryInventoryTabsWidget>(UiConstants.Views.TwoTabs)
        .Probe<ShopMenuWidget>(UiConstants.Views.Shop.Screen)
        .Probe<StarRoadMenuWidget>(UiConstants.Views.StarRoad.Screen)
        .Probe<StarRoadClaimDialogWidget>(UiConstants.Views.StarRoad.ClaimDialog)
        .Probe<DropScreenWidget>(UiConstants.Views.Drops.CongratulationsScreen)
        .Probe<LocationFinishedWidget>(UiConstants.Views.Location.Finished)
        .Probe<LocationChestScreenWidget>(UiConstants.Views.LocationEvent.LocationChestScreen)
        .Probe<BrokenCardWidget>(UiConstants.Views.CollectibleCards.BrokenCard)
        .Probe<CollectibleCardWidget>(UiConstants.Views.CollectibleCards.CollectibleCard)
        .Probe<NewCollectiblesCardWidget>(UiConstants.Views.CollectibleCards.NewCollectibleCard)
        .Probe<DailyRewardsWidget>(DailyRewardsProbe);

    /// <summary>
    /// Raised by the claim callback that Push hands to the daily rewards route.
    /// </summary>
    private int claims;

    public void Dispose() => host.Dispose();

    private NavigatorState Root => host.Root;

    /// <summary>
    /// The topmost route is the last in the list; an empty stack would throw here.
    /// </summary>
    private Route Top => Root.Routes[^1];

    /// <summary>Pushes the screen of one route operation and lets its transition run to the end.</summary>
    private Task Push(string operation)
    {
        // The tasks mean different things: a menu's completes once it is shown, a dialog's once it
        // is answered, and for daily rewards it is the PopTask, which waits for the page to leave.
        // Tests that need an answer cast the result to the Task of its type.
        var task = operation switch
        {
            "NewRootEmpty" => NavigatorRoutes.NewRootEmpty(Root),
            "NewRootMainMenu" => NavigatorRoutes.NewRootMainMenu(Root),
            "PushMasteryMenu" => NavigatorRoutes.PushMasteryMenu(Root),
            "PushInventoryMenu" => NavigatorRoutes.PushInventoryMenu(Root),
            "PushShopMenu" => NavigatorRoutes.PushShopMenu(Root),
            "PushStarRoadMenu" => NavigatorRoutes.PushStarRoadMenu(Root),
            "PushStarRoadClaimDialogAndWait" => NavigatorRoutes.PushStarRoadClaimDialogAndWait(Root, "inventory"),
            "PushSubmenu" => NavigatorRoutes.PushSubmenu(Root),
            "PushDropCongratulationsMenu" => NavigatorRoutes.PushDropCongratulationsMenu(Root, Drop.LootBox("congratulations", "reward", [])),
            "PushLocationFinished" => NavigatorRoutes.PushLocationFinished(Root),
            "PushLocationChestAndWait" => NavigatorRoutes.PushLocationChestAndWait(Root, "wooden_chest"),
            "PushBrokenCard" => NavigatorRoutes.PushBrokenCard(Root, "3f2b8a9e-0000-4000-8000-000000000001"),
            "PushCollectibleCard" => NavigatorRoutes.PushCollectibleCard(Root, "goblin"),
            "NewCollectibleCard" => NavigatorRoutes.NewCollectibleCard(Root, "goblin"),
            "PushDailyRewards" => NavigatorRoutes.PushDailyRewards(Root, "daily", () => claims++, showCloseFooter: true).PopTask,
            "PushDailyRewardsWithoutFooter" => NavigatorRoutes.PushDailyRewards(Root, "daily", () => claims++, showCloseFooter: false).PopTask,
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        // The default of 30 frames has to outlast the longest transition, 0.25 in the table below,
        // or the checks on completed pushes would fail.
        host.Frames();
        return task;
    }

    /// <summary>
    /// Walks depth first with the parent before its children, so the first element is the outermost
    /// widget; the overlay check relies on that.
    /// </summary>
    private static IEnumerable<Widget> Layers(Widget widget)
    {
        yield return widget;
        // A wrapper without a child yields only itself, and the recursion ends there.
        var children = widget switch
        {
            OverlayWidget overlay when overlay.Child is not null => [overlay.Child],
            SingleChildWidget single when single.Child is not null => [single.Child],
            MultiChildWidget multi => multi.Children,
            _ => Array.Empty<Widget>(),
        };
        foreach (var child in children.SelectMany(Layers))
        {
            yield return child;
        }
    }

    // Flags: H header, F close footer, C world camera off while shown, B back key pops.
    [Theory]
    [InlineData("NewRootEmpty", "empty", ModalType.FullScreen, "-", "", "0 0")]
    [InlineData("NewRootMainMenu", "main_menu", ModalType.FullScreen, "-", "", "0 0")]
    [InlineData("PushMasteryMenu", "mastery_menu", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "HFCB", "0.25 0.2")]
    [InlineData("PushInventoryMenu", "mastery_menu", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "HFCB", "0.25 0.2")]
    [InlineData("PushShopMenu", "shop_menu", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "FCB", "0.25 0.2")]
    [InlineData("PushStarRoadMenu", "star_road", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "FCB", "0.25 0.2")]
    [InlineData("PushStarRoadClaimDialogAndWait", "star_road_claim_dialog", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "C", "0.25 0.2")]
    [InlineData("PushSubmenu", "submenu", ModalType.Popup, UiConstants.Views.BlackOverlay, "FB", "0.2 0.2")]
    [InlineData("PushDropCongratulationsMenu", "drop_congratulations_menu", ModalType.Popup, UiConstants.Views.BlackOverlay, "", "0.25 0.15")]
    [InlineData("PushLocationFinished", "location_finished", ModalType.Popup, "-", "", "0 0")]
    [InlineData("PushLocationChestAndWait", "LocationEvent", ModalType.Popup, UiConstants.Views.BlackOverlay, "HF", "0.25 0.2")]
    [InlineData("PushBrokenCard", "BrokenCard", ModalType.Popup, UiConstants.Views.BlackOverlay, "FB", "0.25 0.2")]
    [InlineData("PushCollectibleCard", "BrokenCard", ModalType.Popup, UiConstants.Views.BlackOverlay, "FB", "0.25 0.2")]
    [InlineData("NewCollectibleCard", "new_CollectibleCard", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "", "0.25 0.15")]
    [InlineData("PushDailyRewards", "daily_rewards", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "HFB", "0.25 0.2")]
    [InlineData("PushDailyRewardsWithoutFooter", "daily_rewards", ModalType.FullScreen, UiConstants.Views.AnimatedFadeScreen, "HB", "0.25 0.2")]
    public void Each_screen_is_pushed_with_its_key_modal_type_overlay_layers_back_key_and_timing(string operation, string key, ModalType modal, string overlay, string flags, string durations)
    {
        _ = Push(operation);

        // The route is kept in a variable because the back key at the end may pop it and change
        // Top.
        var route = Top;
        var layers = Layers(route.BuildContent()).ToList();
        // Null when the route has no overlay outermost; the table writes that as "-".
        var backdrop = layers[0] as OverlayWidget;
        // The letters are joined in the fixed order H, F, C, B, so a row must spell its flags that
        // way: "HFB", not "BHF".
        var shown = string.Concat(
            layers.OfType<HeaderWidget>().Any() ? "H" : string.Empty,
            layers.OfType<CloseableFooterWidget>().Any() ? "F" : string.Empty,
            backdrop?.DisableCamera == true ? "C" : string.Empty,
            route.BackAction is not null ? "B" : string.Empty);
        // One comparison of tuples shows all the differing parts of a row at once. Invariant
        // formatting keeps "0.25 0.2" from turning into "0,25 0,2" under another culture.
        Assert.Equal(
            (key, modal, overlay, flags, durations),
            (route.Name, route.Settings.ModalType, backdrop?.View ?? "-", shown, FormattableString.Invariant($"{route.TransitionDuration} {route.ReverseTransitionDuration}")));
        // PushTask is about the transition in, so it is complete even for dialogs whose own task
        // still waits for an answer.
        Assert.True(route.PushTask.IsCompleted);

        // With B the back key is handled and takes one route off: the submenu over "empty" goes
        // from 2 to 1. Without B it reports false and the count stays. No frames run in between,
        // so the count must drop within the call.
        var count = Root.Count;
        Assert.Equal(flags.Contains('B', StringComparison.Ordinal), Root.HandleBack());
        Assert.Equal(flags.Contains('B', StringComparison.Ordinal) ? count - 1 : count, Root.Count);
    }

    [Fact]
    public void New_roots_replace_the_whole_stack_and_complete_once_shown()
    {
        // The submenu is pushed first so that there is more than a single route for the new root
        // to replace.
        _ = Push("PushSubmenu");
        var mainMenu = Push("NewRootMainMenu");
        Assert.True(mainMenu.IsCompleted);
        Assert.Equal(new[] { "main_menu" }, host.Ui.RouteKeys);
        Assert.NotNull(host.Page<MainMenuWidget>());

        var empty = Push("NewRootEmpty");
        Assert.True(empty.IsCompleted);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public void Menus_complete_when_shown_and_stay_while_dialogs_wait_for_their_answer()
    {
        // Called directly, since Push would run the frames and the unfinished state could not be
        // seen.
        var menu = NavigatorRoutes.PushShopMenu(Root);
        Assert.False(menu.IsCompleted, "the push completes when the transition in has run");
        host.Frames();
        Assert.True(menu.IsCompleted);
        Assert.Equal(new[] { "empty", "shop_menu" }, host.Ui.RouteKeys);

        var claim = Push("PushStarRoadClaimDialogAndWait");
        Assert.Equal("inventory", host.Page<StarRoadClaimDialogWidget>().StarLockKey);
        Assert.False(claim.IsCompleted);
        // No frames follow the callback, so the answer itself must complete the task, without
        // waiting for the dialog's way out.
        host.Page<StarRoadClaimDialogWidget>().OnClaim!();
        Assert.True(claim.IsCompleted);

        var drop = Push("PushDropCongratulationsMenu");
        Assert.Equal(UiConstants.Views.Drops.CongratulationsScreen, host.Page<DropScreenWidget>().View);
        Assert.False(drop.IsCompleted);
        host.Page<DropScreenWidget>().OnClaim!();
        Assert.True(drop.IsCompleted);

        // The reveal's task is done as soon as the card is shown, so it says nothing about the
        // claim; the stack losing the card does.
        var reveal = Push("NewCollectibleCard");
        Assert.True(reveal.IsCompleted);
        host.Page<NewCollectiblesCardWidget>().ClaimCard!();
        Assert.Equal(new[] { "empty", "shop_menu" }, host.Ui.RouteKeys);
    }

    [Theory]
    [InlineData("claim", LocationChestResult.Claimed)]
    [InlineData("ad", LocationChestResult.ClaimedByAd)]
    [InlineData("footer", LocationChestResult.Closed)]
    public async Task The_chest_screen_answers_how_it_was_left(string leave, LocationChestResult result)
    {
        // The cast works only while the route returns a typed task; Push declares the plain Task
        // that its operations have in common.
        var chest = (Task<LocationChestResult>)Push("PushLocationChestAndWait");
        var page = host.Page<LocationChestScreenWidget>();
        Assert.Equal("wooden_chest", page.LocationChestKey);

        // Claim and ad go through the widget's callbacks, while the footer is clicked as a real
        // node, which also covers the wiring between footer and route.
        switch (leave)
        {
            case "claim": page.OnClaim!(); break;
            case "ad": page.OnClaimByAd!(); break;
            default: host.Ui.Click("CloseableFooter/Close"); break;
        }

        // Frames run before the checks whichever way was taken, so the page has had time to leave
        // the stack.
        host.Frames();
        Assert.True(chest.IsCompleted);
        Assert.Equal(result, await chest);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task The_location_finished_screen_answers_the_chosen_biome()
    {
        var choice = (Task<string?>)Push("PushLocationFinished");
        Assert.False(choice.IsCompleted);

        // The argument of the callback becomes the result of the task, which is how the caller
        // learns the choice.
        host.Page<LocationFinishedWidget>().OnNextBiomeSelected!("desert");
        Assert.Equal("desert", await choice);
    }

    [Fact]
    public void The_mastery_tab_closes_only_when_no_flow_runs_while_the_inventory_tab_closes_at_once()
    {
        _ = Push("PushMasteryMenu");
        Assert.False(host.Page<MasteryInventoryTabsWidget>().InitialTabIsInventory);
        var running = new TaskCompletionSource();
        // This flow stays open until running is completed further down, which keeps the game in
        // the state where a flow runs.
        host.Start(_ => running.Task);

        // Both ways to close are tried, the page's own callback and the footer's button, and
        // neither may pop the mastery menu now.
        host.Page<MasteryInventoryTabsWidget>().OnClose!();
        host.Ui.Click("CloseableFooter/Close");
        host.Frames();
        Assert.Equal(new[] { "empty", "mastery_menu" }, host.Ui.RouteKeys);

        // The inventory is pushed over the mastery menu with the same widget type and key. Page
        // returns the last match, hence the inventory's widget, and closing it succeeds although
        // the flow is still running.
        _ = Push("PushInventoryMenu");
        Assert.True(host.Page<MasteryInventoryTabsWidget>().InitialTabIsInventory);
        host.Page<MasteryInventoryTabsWidget>().OnClose!();
        host.Frames();
        Assert.Equal(new[] { "empty", "mastery_menu" }, host.Ui.RouteKeys);

        // The frames let the flow end before the next attempt. Page throws if the widget is gone,
        // so getting it again also shows that the refused closes did not take effect late.
        running.SetResult();
        host.Frames();
        host.Page<MasteryInventoryTabsWidget>().OnClose!();
        host.Frames();
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public void The_daily_rewards_page_claims_through_its_flow_s_callback_and_only_the_flow_pops_it()
    {
        // The variant without footer leaves the task as PopTask, so it completes only when the
        // page is popped.
        var popped = Push("PushDailyRewardsWithoutFooter");
        var page = host.Page<DailyRewardsWidget>();
        Assert.Equal("daily", page.DailyRewardKey);

        page.OnClaim!();
        // Gives a pop time to happen, so the unfinished task below proves that claiming does not
        // close the page.
        host.Frames();
        Assert.Equal((1, false), (claims, popped.IsCompleted));
        Assert.Equal("daily_rewards", Top.Name);
    }

    [Fact]
    public void Menus_drop_in_from_above_overshooting_their_place_while_the_footer_follows_the_route_straight()
    {
        var route = new SlideDownCloseableOverlayWithHeaderRoute(UiConstants.Views.BlackOverlay, new RouteSettings("probe"), () => new ShopMenuWidget(), showHeader: false, showCloseFooter: true, disableCamera: false);
        // The ticker is private to this controller and nobody advances it, so the value moves only
        // when the test sets it.
        var animation = new AnimationController(1f, ticker: new AnimationTicker(), initialValue: 0f);
        var layers = Layers(route.BuildTransitions(animation, new ShopMenuWidget())).OfType<CompositeTransition>().ToList();
        // More than one transition is nested around the page, so the slide is picked as the one
        // that has a start position and the page as its direct child.
        var pageSlide = layers.Single(t => t.PositionFrom is not null && t.Child is ShopMenuWidget);
        var footerSlide = layers.Single(t => t.Child is CloseableFooterWidget);
        float Y(CompositeTransition t, float value)
        {
            // The controller is shared by the layers, so it must be set before the layer's
            // animation is read. That animation may be eased past 1, and Vector2.Lerp does not
            // clamp: from -0.2 to 0 at 1.1 gives 0.02.
            animation.SetValue(value);
            return Vector2.Lerp(t.PositionFrom!.Value, t.PositionTo, t.Animation.Value).Y;
        }

        Assert.Equal((-0.2f, 0f), (Y(pageSlide, 0f), Y(pageSlide, 1f)), new FloatPair());
        Assert.True(Y(pageSlide, 0.7f) > 0f, "the page passes its place before it settles");
        // A straight slide from -0.2 to 0 stands at -0.1 half way; easing would put it elsewhere.
        Assert.Equal(-0.1f, Y(footerSlide, 0.5f), 5);
        // The fade is a separate transition wrapped around the slide, found by having the slide as
        // its child.
        Assert.True(layers.Single(t => t.Child == pageSlide).Fade);

        // The header is the top layer and stands still.
        var stack = (Stack)((OverlayWidget)route.BuildTransitions(animation, new ShopMenuWidget())).Child!;
        Assert.Equal(2, stack.Children.Count);
        // The same route with a header: its last stack child is the HeaderWidget itself and not a
        // transition around it, so nothing moves it.
        var withHeader = new SlideDownCloseableOverlayWithHeaderRoute(UiConstants.Views.BlackOverlay, new RouteSettings("probe"), () => new ShopMenuWidget(), showHeader: true, showCloseFooter: true, disableCamera: false);
        Assert.IsType<HeaderWidget>(((Stack)((OverlayWidget)withHeader.BuildTransitions(animation, new ShopMenuWidget())).Child!).Children[^1]);
    }

    [Fact]
    public void The_submenu_slides_in_from_the_right_without_fading_over_an_overlay_that_fades()
    {
        var route = new SlideRightCloseableOverlayRoute(UiConstants.Views.BlackOverlay, new RouteSettings("probe", ModalType.Popup), () => new SubmenuWidget(), 0.2f, 0.2f);
        var overlay = Assert.IsType<OverlayWidget>(route.BuildContent());
        var slide = Layers(overlay).OfType<CompositeTransition>().Single(t => t.Child is SubmenuWidget);

        // A start of (1, 0) moves the submenu only sideways, with no vertical part.
        Assert.Equal((false, new Vector2(1f, 0f), false), (slide.Fade, slide.PositionFrom!.Value, overlay.DisableCamera));
        Assert.Single(Layers(overlay).OfType<CloseableFooterWidget>());
        // The plain slide route is the counterpart: the same arguments, but no footer to close it
        // by.
        Assert.Empty(Layers(new SlideRightOverlayRoute(UiConstants.Views.BlackOverlay, new RouteSettings("probe"), () => new SubmenuWidget(), 0.2f, 0.2f).BuildContent()).OfType<CloseableFooterWidget>());
    }

    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Both items must agree within 1e-5, because interpolated floats seldom hit -0.2 exactly.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-5f && MathF.Abs(x.Item2 - y.Item2) < 1e-5f;

        /// <summary>
        /// Pairs that are equal within the tolerance must share a hash code, and a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
