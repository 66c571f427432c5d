/*
 * Supplies the shop button with its badge number and opens the shop through the same flow as the
 * energy bar's store action.
 */
using Game.Domain.Models.LocationEvents;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.StarLocks;
using Game.ECS.Effects;
using Game.UI.Flows;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

public sealed class MainMenuShopButtonWidget : StatefulWidget
{
}

/// <summary>
/// Exposes no availability of its own: the left panel builds the button only when the shop's star
/// lock is unlocked, and puts an empty widget there otherwise.
/// </summary>
public sealed class MainMenuShopButtonState : ViewState<MainMenuShopButtonWidget>, IMainMenuBadgeButtonState
{
    [Inject] private World world = null!;
    [Inject] private NotifiersModel notifiers = null!;

    public override string View => UiConstants.Views.MainMenu.ShopButton;

    public int Notifier => notifiers.Shop;

    public void Open() => world.InitiateFlow(new OpenShopFlow());
}
