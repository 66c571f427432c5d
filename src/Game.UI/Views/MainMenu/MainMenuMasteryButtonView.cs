/*
 * Publishes a badge count, an availability flag and an upgrades tutorial flag as variables, and
 * routes the "open" event back to the state; the view holds no data of its own, so changes to
 * these belong in the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

public interface IMainMenuMasteryButtonState
{
    bool IsAvailable { get; }

    int Notifier { get; }

    bool UpgradesTutorialVisible { get; }

    void Open();
}

public sealed class MainMenuMasteryButtonView(ViewNode node) : AutoView<IMainMenuMasteryButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("notifier", () => State.Notifier, 2),
        this.Variable("available", () => State.IsAvailable, true),
        this.Variable("upgrades_tutorial_visible", () => State.UpgradesTutorialVisible, false),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];
}
