using System.Globalization;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.GameProperties;

namespace Game.UI.Flows;

/// <summary>
/// How the alert flows show their dialog: on the root navigator, waiting until it closes. The
/// answer does not matter to them: every such alert has one button.
/// </summary>
internal static class Alerts
{
    public static Task<bool> Show(FlowContext context, AlertDialogWidget dialog) => NavigatorRoutes.Alert(context.Root(), dialog);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An alert that explains a screen once: it can be left only by its button, and the property
    /// that stops the screen offering it again is set only after that.
    /// </summary>
    public static async Task ShowInfoOnce(FlowContext context, string suffix, BoolGamePropertyName shown)
    {
        await Show(context, AlertDialogWidget.Ok(suffix).NonCloseable());
        context.Execute(new SetBoolGamePropertyCommand(shown, true));
    }
}
