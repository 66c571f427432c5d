using Korvane.Platform.Screens;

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
