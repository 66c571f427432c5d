/*
 * Supplies the main menu's inventory button with its star-lock availability and badge number, and
 * opens the inventory through a world flow.
 */
using Game.Domain;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

public sealed class MainMenuInventoryButtonWidget : StatefulWidget
{
}

public sealed class MainMenuInventoryButtonState : ViewState<MainMenuInventoryButtonWidget>, IMainMenuInventoryButtonState
{
    [Inject] private StarLocksModel starLocks = null!;
    [Inject] private World world = null!;
    [Inject] private NotifiersModel notifiers = null!;

    public override string View => UiConstants.Views.MainMenu.InventoryButton;

    /// <summary>
    /// The main menu creates this button whether or not the inventory is unlocked, so the lock
    /// reaches the view through this value instead of through the button's absence.
    /// </summary>
    public bool IsAvailable => starLocks.IsAvailable(CoreConstants.Game.StarLocks.INVENTORY);

    public int Notifier => notifiers.InventoryMenu;

    public void Open() => world.InitiateFlow(new OpenInventoryMenuFlow());
}
