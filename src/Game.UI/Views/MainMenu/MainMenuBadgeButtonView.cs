using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

/// <summary>A menu button with a badge and nothing else: the shop and submenu buttons.</summary>
public interface IMainMenuBadgeButtonState
{
    int Notifier { get; }

    void Open();
}

/// <summary>The shop and submenu buttons: a badge and a tap.</summary>
public sealed class MainMenuBadgeButtonView(ViewNode node) : AutoView<IMainMenuBadgeButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables => [this.Variable("notifier", () => State.Notifier, 1)];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];
}
