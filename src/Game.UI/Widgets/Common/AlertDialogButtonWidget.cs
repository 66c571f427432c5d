using Game.UI.Views;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.Common;

/// <summary>One button of an alert: its label's localization key and whether it answers yes.</summary>
public sealed class AlertDialogButtonWidget : StatefulWidget
{
    public AlertDialogButtonWidget(string text, bool positive)
    {
        Text = text ?? throw new ArgumentNullException(nameof(text));
        Positive = positive;
    }

    public string Text { get; }

    public bool Positive { get; }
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
