using Game.Domain.Models.LocationEvents;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.ECS.Effects;
using Game.UI.Flows;
using Game.UI.Widgets.WorldUi;
using Game.UI.Views.MainMenu;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The heads-up display over the running location: the root screen the player sees most.</summary>
public sealed class MainMenuWidget : StatefulWidget
{
}

/// <summary>
/// The main menu shows nothing of its own: it makes its eleven children once, at its first render,
/// and shows each in its place for as long as the screen lives. The columns rebuild themselves
/// when what they read changes; the other children are views bound to live models.
/// </summary>
public sealed class MainMenuState : ViewStateWithChildren<MainMenuWidget>, IMainMenuState
{
    private ChildState[] children = [];

    public override string View => UiConstants.Views.MainMenu.Screen;

    public State WorldUi => Child(0);

    public State Header => Child(1);

    public State LeftPanel => Child(2);

    public State RightPanel => Child(3);

    public State EnergyBar => Child(4);

    public State Joystick => Child(5);

    public State MasteryButton => Child(6);

    public State InventoryButton => Child(7);

    public State SubmenuButton => Child(8);

    public State MainTimedEvent => Child(9);

    public State MainMenuSmartOffer => Child(10);

    protected override void CreateChildren()
    {
        Widget[] widgets =
        [
            new MainMenuDynamicWidget(),
            new HeaderWidget(),
            new MainMenuLeftPanelWidget(),
            new MainMenuRightPanelWidget(),
            new MainMenuEnergyBarWidget(),
            new MainMenuJoystickWidget(),
            new MainMenuMasteryButtonWidget(),
            new MainMenuInventoryButtonWidget(),
            new MainMenuSubmenuButtonWidget(),
            new MainMenuMainTimedEventContainerWidget(),
            new MainMenuSmartOfferWidget(),
        ];
        children = new ChildState[widgets.Length];
        for (var i = 0; i < widgets.Length; i++)
        {
            children[i] = new ChildState(this);
            children[i].Set(widgets[i]);
        }
    }

    private State Child(int index) => children[index].State ?? throw new InvalidOperationException("The main menu has no children before its first render");
}
