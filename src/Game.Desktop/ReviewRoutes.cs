/*
 * Maps a view address to the route that shows it and pushes that route on the root navigator.
 * ScreenLayerView.ShowAfterBoot calls TryShow once the boot has started; on false it pushes a page
 * of its own, with a sample widget or the bare asset. Some addresses first need state in
 * World.Default: a few have the domain configured through WorldCommands, and the daily rewards
 * activate a set. Push results are discarded, so TryShow returns without waiting for the screen to
 * close.
 */
using Game.UI;
using Game.UI.Widgets;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.Cheats;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Korvane.Routes;

namespace Game.Desktop;

/// <summary>
/// What <c>--screen</c> shows for the assets of screens that need a widget of their own: the screen
/// pushed as the game pushes it, over the game's live models. Other assets are shown on their own.
/// </summary>
internal static class ReviewRoutes
{
    public static bool TryShow(NavigatorState root, string address)
    {
        // Must run before the switch, whose routes build widgets over the configured models. An
        // address added here also needs a case below, or the domain is configured and the caller
        // still gets false.
        if (address is UiConstants.Views.Header or UiConstants.Views.CloseableFooter or UiConstants.Views.AnimatedFadeScreen or "ui/Submenu/Submenu" or "ui/Submenu/Submenu Button")
        {
            // The game's start-up flow is what configures the domain; without it the menus have no currencies to show.
            Game.Domain.Startup.DomainStartup.Configure(new WorldCommands());
        }

        switch (address)
        {
            case UiConstants.Views.Alert.Dialog:
                _ = NavigatorRoutes.Alert(root, AlertDialogWidget.Ok("BIOME_EARN_STARS_TO_UNLOCK").WithArgs("12", "Desert"));
                return true;
            case UiConstants.Views.Alert.ButtonPositive:
            case UiConstants.Views.Alert.ButtonNegative:
                _ = NavigatorRoutes.Alert(root, AlertDialogWidget.YesNo("QUIT_GAME"));
                return true;
            case UiConstants.Views.Header:
                _ = root.Push(new PageRoute(new RouteSettings(address), () => new HeaderWidget()));
                return true;
            case UiConstants.Views.CloseableFooter:
                _ = root.Push(new PageRoute(new RouteSettings(address), () => new CloseableFooterWidget { OnClose = root.PopInFlow }));
                return true;
            case "ui/Submenu/Submenu":
            case "ui/Submenu/Submenu Button":
                _ = NavigatorRoutes.PushSubmenu(root);
                return true;
            case UiConstants.Views.AnimatedFadeScreen:
                // Here the route's settings are named "fade_review", while the address goes in as
                // a separate argument.
                _ = root.Push(new SlideDownOverlayRoute(address, new RouteSettings("fade_review"), () => new HeaderWidget(), disableCamera: false));
                return true;
            case "ui/DailyRewards/Daily Rewards Basic":
                // Executed before the model is read, so that a fresh game has a set to find.
                World.Default.Execute(new Game.Domain.DailyRewards.ActivateDailyRewardsCommand(claimOnNextDay: false));
                if (World.Default.Get<Game.Domain.DailyRewards.DailyRewardsModel>().TryGetActiveDaily(out var daily))
                {
                    _ = NavigatorRoutes.PushDailyRewards(root, daily.Key, static () => { }, showCloseFooter: true);
                }

                // True even when no set is active: nothing is pushed then, and the caller adds no
                // page either.
                return true;
            case UiConstants.Views.MasteryMenu.Screen:
                _ = NavigatorRoutes.PushMasteryMenu(root);
                return true;
            case UiConstants.Views.StarRoad.Screen:
                _ = NavigatorRoutes.PushStarRoadMenu(root);
                return true;
            case UiConstants.Views.StarRoad.ClaimDialog:
                _ = NavigatorRoutes.PushStarRoadClaimDialogAndWait(root, "shop");
                return true;
            case Korvane.UI.DebugListItemState.ViewAddress:
                _ = root.Push(new Korvane.Routes.SlideDownRoute(new RouteSettings(DebugConsoleKeys.RouteName, ModalType.Popup), () => new DebugConsoleWidget(World.Default.Get<DebugConsole>())));
                return true;
            default:
                // Nothing has been pushed at this point, so the caller is free to show the address
                // itself.
                return false;
        }
    }

    /// <summary>
    /// Hands the start-up commands to World.Default, the same world the daily rewards and debug
    /// console cases read.
    /// </summary>
    private sealed class WorldCommands : Game.Domain.Startup.IStartupCommandRunner
    {
        public void Execute<TCommand>(TCommand command)
            where TCommand : struct, ICommand => World.Default.Execute(command);
    }
}
