/*
 * Connects one alert button's asset to its state, giving out the label key and whether it is
 * interactable; a click reaches Click, which in AlertDialogButtonState pops the dialog with the
 * button's answer.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

public interface IAlertDialogButtonState
{
    void Click();

    string ButtonKey { get; }

    bool IsInteractable { get; }
}

public sealed class AlertDialogButtonView(ViewNode node) : AutoView<IAlertDialogButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("button_key", () => State.ButtonKey, "ALERT_BUTTON_OK"),
        this.Variable("is_interactable", () => State.IsInteractable, true),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("click", () => State.Click())];
}
