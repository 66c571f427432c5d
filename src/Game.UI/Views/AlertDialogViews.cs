using Game.UI.Widgets.Common;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

/// <summary>The alert's state: fixed values read from its widget, and the button area as a child state.</summary>
public sealed class AlertDialogState : ViewState<AlertDialogWidget>, IAlertDialogState
{
    private ChildState? buttons;

    public override string View => UiConstants.Views.Alert.Dialog;

    public string TitleLocalizationKey => Widget.Title;

    public string MessageLocalizationKey => Widget.Text;

    public bool Closeable => Widget.IsCloseable;

    public State Buttons => buttons?.State ?? throw new InvalidOperationException("The alert has no button area before it is initialised");

    public string GetArgument(int index)
    {
        var arguments = Widget.Arguments;
        return arguments is not null && index >= 0 && index < arguments.Length ? arguments[index] ?? string.Empty : string.Empty;
    }

    public override void InitState() => buttons = new ChildState(this, () => Widget.Buttons ?? new Empty());

    /// <summary>Leaves the dialog without choosing: the answer is false.</summary>
    public void Close() => Context.Navigator?.Pop(false);
}

/// <summary>A button's state: a tap pops the dialog with the button's answer.</summary>
public sealed class AlertDialogButtonState : ViewState<AlertDialogButtonWidget>, IAlertDialogButtonState
{
    public override string View => Widget.Positive ? UiConstants.Views.Alert.ButtonPositive : UiConstants.Views.Alert.ButtonNegative;

    public string ButtonKey => Widget.Text;

    public bool IsInteractable => true;

    public void Click() => Context.Navigator?.Pop(Widget.Positive);

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}
