using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

public interface IMainMenuState
{
    State WorldUi { get; }

    State Header { get; }

    State LeftPanel { get; }

    State RightPanel { get; }

    State EnergyBar { get; }

    State Joystick { get; }

    State MasteryButton { get; }

    State InventoryButton { get; }

    State SubmenuButton { get; }

    State MainTimedEvent { get; }

    State MainMenuSmartOffer { get; }
}

/// <summary>
/// The main menu: nothing of its own, eleven children each shown in its place. The timed-event
/// panel alone is linked, so a new timed-event widget renders the menu again.
/// </summary>
public sealed class MainMenuView(ViewNode node, IReadOnlyList<ViewPanel> panels) : AutoView<IMainMenuState>(node)
{
    public static readonly string[] SlotNames =
    [
        "worldUiPanel", "header", "leftPanel", "rightPanel", "energyBar", "joystick",
        "masteryButton", "inventoryButton", "submenuButtonView", "mainTimedEventView", "mainMenuSmartOfferView",
    ];

    protected override void Render()
    {
        base.Render();
        var state = State;
        State[] children =
        [
            state.WorldUi, state.Header, state.LeftPanel, state.RightPanel, state.EnergyBar, state.Joystick,
            state.MasteryButton, state.InventoryButton, state.SubmenuButton, state.MainTimedEvent, state.MainMenuSmartOffer,
        ];
        for (var i = 0; i < children.Length; i++)
        {
            panels[i].Render(children[i], link: i == 9);
        }
    }
}
