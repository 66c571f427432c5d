/*
 * Shows one submenu button from its state, a notifier number and a key, and hands the action event
 * to the state, which alone decides what a press does.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

public interface ISubmenuButtonState
{
    int Notifier { get; }

    string ButtonKey { get; }

    void Action();
}

public sealed class SubmenuButtonView(ViewNode node) : AutoView<ISubmenuButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("notifier", () => State.Notifier, 1),
        this.Variable("button_key", () => State.ButtonKey, "star_road"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("action", () => State.Action())];
}
