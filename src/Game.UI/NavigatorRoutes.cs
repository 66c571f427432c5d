using Game.UI.Routes;
using Game.UI.Widgets;
using Game.UI.Widgets.CollectibleCards;
using Game.UI.Widgets.Common;
using Game.UI.Widgets.Drops;
using Game.UI.Widgets.LocationEvents;
using Game.UI.Widgets.Locations;
using Game.UI.Widgets.DailyRewards;
using Game.UI.Widgets.MainMenu;
using Game.UI.Widgets.Shop;
using Game.UI.Widgets.StarRoad;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Screens;
using Korvane.Routes;

namespace Game.UI;

/// <summary>
/// The one place that knows how each game screen is shown: its route's key and modal type, its page
/// with the callbacks that pop it, its transition and overlay, and what the back key does. Each
/// operation pushes on the navigator it is given (the flows give the root navigator) and returns
/// what its callers wait for: the push (the screen is shown), the pop (with the screen's answer) or
/// the route itself. Nothing is checked here: a key or guid that names nothing is the screen's to
/// deal with.
/// </summary>
public static partial class NavigatorRoutes
{
    /// <summary>The key of the two-tab mastery and inventory screen; the update pass tests the top route against it.</summary>
    public const string KEY_MASTERY_MENU = "mastery_menu";

    public const string EmptyRouteName = "empty";
    public const string MainMenuRouteName = "main_menu";
    public const string AnimatedFadeScreenRouteName = "animated_fade_screen";
    public const string ShopMenuRouteName = "shop_menu";
    public const string StarRoadMenuRouteName = "star_road";
    public const string StarRoadClaimDialogRouteName = "star_road_claim_dialog";
    public const string SubmenuRouteName = "submenu";
    public const string DropCongratulationsRouteName = "drop_congratulations_menu";
    public const string LocationFinishedRouteName = "location_finished";
    public const string LocationChestRouteName = "LocationEvent";
    public const string CardRouteName = "BrokenCard";
    public const string NewCollectibleCardRouteName = "new_CollectibleCard";
    public const string DailyRewardsRouteName = "daily_rewards";

    public const float SubmenuTransitionDuration = 0.2f;

    /// <summary>Makes a blank screen the navigator's only one; completes once it is shown.</summary>
    public static async Task NewRootEmpty(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        var route = new PageRoute(new RouteSettings(EmptyRouteName), static () => new Empty());
        _ = navigator.NewRoot(route);
        await route.PushTask;
    }

    /// <summary>Makes the main menu the navigator's only screen.</summary>
    public static Task NewRootMainMenu(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        var route = new PageRoute(new RouteSettings(MainMenuRouteName), static () => new MainMenuWidget());
        _ = navigator.NewRoot(route);
        return route.PushTask;
    }

    /// <summary>
    /// Pushes <paramref name="dialog"/> as the popup "alert_" + its title key, scaling out over the
    /// black overlay, and answers the value it is popped with: true for a positive button, false for
    /// anything else. Only a closeable dialog is popped (with false) by the back key. A dialog that
    /// could be left neither by a button nor by closing is refused.
    /// </summary>
    public static async Task<bool> Alert(NavigatorState navigator, AlertDialogWidget dialog)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(dialog);
        if (!dialog.IsCloseable && dialog.Buttons is null)
        {
            throw new InvalidOperationException("The alert '" + dialog.Title + "' has no button and cannot be closed: the player could never leave it");
        }

        var route = new ScaleOutOverlayRoute(UiConstants.Views.BlackOverlay, new RouteSettings(AlertRouteName(dialog), ModalType.Popup), () => dialog, disableCamera: false);
        if (dialog.IsCloseable)
        {
            route.BackAction = () => navigator.Pop(false);
        }

        return await navigator.Push<bool>(route);
    }

    /// <summary>
    /// Pushes the curtain: the popup "animated_fade_screen", an overlay over the animated fade screen
    /// driven by <paramref name="controller"/>, which the flow runs forward to close the curtain and
    /// back to open it. The caller pops the route when it is done.
    /// </summary>
    public static Route PushAnimatedFadeScreen(NavigatorState navigator, AnimationController controller)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(controller);
        var route = new PageRoute(new RouteSettings(AnimatedFadeScreenRouteName, ModalType.Popup), () => new OverlayWidget(controller, UiConstants.Views.AnimatedFadeScreen));
        _ = navigator.Push(route);
        return route;
    }

    /// <summary>
    /// The two-tab screen on its mastery tab. Its own close goes through a flow, so it is refused
    /// while another flow runs.
    /// </summary>
    public static Task PushMasteryMenu(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        return PushShown(navigator, Menu(KEY_MASTERY_MENU, showHeader: true, () => new MasteryInventoryTabsWidget { InitialTabIsInventory = false, OnClose = navigator.PopInFlow }).PopOnBack());
    }

    /// <summary>The two-tab screen on its inventory tab; its own close pops at once.</summary>
    public static Task PushInventoryMenu(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        return PushShown(navigator, Menu(KEY_MASTERY_MENU, showHeader: true, () => new MasteryInventoryTabsWidget { InitialTabIsInventory = true, OnClose = () => navigator.Pop() }).PopOnBack());
    }

    public static Task PushShopMenu(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        return PushShown(navigator, Menu(ShopMenuRouteName, showHeader: false, () => new ShopMenuWidget { OnClose = () => navigator.Pop() }).PopOnBack());
    }

    public static Task PushStarRoadMenu(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        return PushShown(navigator, Menu(StarRoadMenuRouteName, showHeader: false, () => new StarRoadMenuWidget { OnClose = () => navigator.Pop() }).PopOnBack());
    }

    /// <summary>The claim dialog of <paramref name="starLockKey"/>, without footer or back key; completes when its claim pops it.</summary>
    public static Task PushStarRoadClaimDialogAndWait(NavigatorState navigator, string starLockKey)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(starLockKey);
        var route = new SlideDownCloseableOverlayWithHeaderRoute(
            UiConstants.Views.AnimatedFadeScreen,
            new RouteSettings(StarRoadClaimDialogRouteName),
            () => new StarRoadClaimDialogWidget(starLockKey) { OnClaim = () => navigator.Pop() },
            showHeader: false,
            showCloseFooter: false,
            disableCamera: true);
        return navigator.Push(route);
    }

    public static Task PushSubmenu(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        var route = new SlideRightCloseableOverlayRoute(
            UiConstants.Views.BlackOverlay,
            new RouteSettings(SubmenuRouteName, ModalType.Popup),
            () => new SubmenuWidget { OnClose = () => navigator.Pop() },
            SubmenuTransitionDuration,
            SubmenuTransitionDuration);
        return PushShown(navigator, route.PopOnBack());
    }

    /// <summary>The congratulations screen over <paramref name="drop"/>; completes when its claim pops it.</summary>
    public static Task PushDropCongratulationsMenu(NavigatorState navigator, Drop drop)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        var route = new ScaleOutOverlayRoute(
            UiConstants.Views.BlackOverlay,
            new RouteSettings(DropCongratulationsRouteName, ModalType.Popup),
            () => new DropScreenWidget(drop, UiConstants.Views.Drops.CongratulationsScreen) { OnClaim = () => navigator.Pop() },
            disableCamera: false);
        return navigator.Push(route);
    }

    /// <summary>The biome choice after a finished location, without a transition; answers the chosen biome's key.</summary>
    public static Task<string?> PushLocationFinished(NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        var route = new PageRoute(
            new RouteSettings(LocationFinishedRouteName, ModalType.Popup),
            () => new LocationFinishedWidget { OnNextBiomeSelected = key => navigator.Pop(key) },
            transitionDuration: 0f,
            reverseTransitionDuration: 0f);
        return navigator.Push<string>(route);
    }

    /// <summary>
    /// The chest screen of <paramref name="locationChestKey"/>: answers how the player left it. The
    /// footer's close pops without a value, which reads as <see cref="LocationChestResult.Closed"/>.
    /// </summary>
    public static async Task<LocationChestResult> PushLocationChestAndWait(NavigatorState navigator, string locationChestKey)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(locationChestKey);
        var route = new SlideDownCloseableOverlayWithHeaderRoute(
            UiConstants.Views.BlackOverlay,
            new RouteSettings(LocationChestRouteName, ModalType.Popup),
            () => new LocationChestScreenWidget(locationChestKey)
            {
                OnClaim = () => navigator.Pop(LocationChestResult.Claimed),
                OnClaimByAd = () => navigator.Pop(LocationChestResult.ClaimedByAd),
            },
            showHeader: true,
            showCloseFooter: true,
            disableCamera: false);
        return await navigator.Push<LocationChestResult>(route);
    }

    public static Task PushBrokenCard(NavigatorState navigator, string brokenCardGuid)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(brokenCardGuid);
        return PushShown(navigator, CardPopup(() => new BrokenCardWidget(brokenCardGuid) { OnClose = () => navigator.Pop() }));
    }

    public static Task PushCollectibleCard(NavigatorState navigator, string collectibleCardKey)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(collectibleCardKey);
        return PushShown(navigator, CardPopup(() => new CollectibleCardWidget(collectibleCardKey) { OnClose = () => navigator.Pop() }));
    }

    /// <summary>The full-screen reveal of a card; its claim pops it.</summary>
    public static Task NewCollectibleCard(NavigatorState navigator, string collectibleCardKey)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(collectibleCardKey);
        var route = new ScaleOutOverlayRoute(
            UiConstants.Views.AnimatedFadeScreen,
            new RouteSettings(NewCollectibleCardRouteName),
            () => new NewCollectiblesCardWidget(collectibleCardKey) { ClaimCard = () => navigator.Pop() },
            disableCamera: false);
        return PushShown(navigator, route);
    }

    /// <summary>
    /// The daily-rewards calendar. The caller pops the returned route; the player may leave it by
    /// the back key, and by the close footer when it has one.
    /// </summary>
    public static Route PushDailyRewards(NavigatorState navigator, string dailyRewardKey, Action onClaim, bool showCloseFooter)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(dailyRewardKey);
        ArgumentNullException.ThrowIfNull(onClaim);
        var route = new SlideDownCloseableOverlayWithHeaderRoute(
            UiConstants.Views.AnimatedFadeScreen,
            new RouteSettings(DailyRewardsRouteName),
            () => new DailyRewardsWidget(dailyRewardKey) { OnClaim = onClaim },
            showHeader: true,
            showCloseFooter: showCloseFooter,
            disableCamera: false);

        // The back key closes the calendar even while a day waits: the day stays claimable, and
        // the player is never sent to the quit dialog from here.
        route.PopOnBack();
        _ = navigator.Push(route);
        return route;
    }

    public static string AlertRouteName(AlertDialogWidget dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        return "alert_" + dialog.Title;
    }

    /// <summary>A full-screen menu over the animated fade screen, with the close footer, the world camera off.</summary>
    private static SlideDownCloseableOverlayWithHeaderRoute Menu(string key, bool showHeader, Func<Widget> page) =>
        new(UiConstants.Views.AnimatedFadeScreen, new RouteSettings(key), page, showHeader, showCloseFooter: true, disableCamera: true);

    /// <summary>The card popups: over the black overlay, with the close footer and the back key.</summary>
    private static Route CardPopup(Func<Widget> page) =>
        new SlideDownCloseableOverlayWithHeaderRoute(UiConstants.Views.BlackOverlay, new RouteSettings(CardRouteName, ModalType.Popup), page, showHeader: false, showCloseFooter: true, disableCamera: false).PopOnBack();

    private static Task PushShown(NavigatorState navigator, Route route)
    {
        _ = navigator.Push(route);
        return route.PushTask;
    }
}
