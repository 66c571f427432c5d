/*
 * Publishes a badge count and an availability flag as variables and routes the "open" event to the
 * state; what the flag changes on screen is left to the variable's consumer.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

public interface IMainMenuInventoryButtonState
{
    bool IsAvailable { get; }

    int Notifier { get; }

    void Open();
}

public sealed class MainMenuInventoryButtonView(ViewNode node) : AutoView<IMainMenuInventoryButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("notifier", () => State.Notifier, 1),
        this.Variable("available", () => State.IsAvailable, true),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];
}
