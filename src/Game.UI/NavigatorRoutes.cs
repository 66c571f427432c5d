using Game.UI.Widgets.Common;
using Korvane.Platform.Screens;
using Korvane.Routes;

namespace Game.UI;

/// <summary>The operations that push the game's screens.</summary>
public static partial class NavigatorRoutes
{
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

    public const string AnimatedFadeScreenRouteName = "animated_fade_screen";

    public static string AlertRouteName(AlertDialogWidget dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        return "alert_" + dialog.Title;
    }
}
