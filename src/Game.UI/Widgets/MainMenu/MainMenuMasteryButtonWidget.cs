using Game.Domain;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.ECS.Effects;
using Game.UI.Flows;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

public sealed class MainMenuMasteryButtonWidget : StatefulWidget
{
}

/// <summary>
/// The mastery button: available once the player has attacked enough (a game property the start-up
/// flow keeps), a badge of upgradable minerals and powers, and a hint while a first upgrade is possible.
/// </summary>
public sealed class MainMenuMasteryButtonState : ViewState<MainMenuMasteryButtonWidget>, IMainMenuMasteryButtonState
{
    private const string Wood = "wood";
    private const string PlantFiber = "plant_fiber";

    [Inject] private MineralsModel minerals = null!;
    [Inject] private PowersModel powers = null!;
    [Inject] private World world = null!;
    [Inject] private GamePropertiesModel gameProperties = null!;
    [Inject] private NotifiersModel notifiers = null!;
    private Computed<bool>? isAvailable;
    private Computed<int>? notifier;
    private Computed<bool>? upgradesTutorialVisible;

    public override string View => UiConstants.Views.MainMenu.MasteryButton;

    public bool IsAvailable => isAvailable!.Value;

    public int Notifier => notifier!.Value;

    public bool UpgradesTutorialVisible => upgradesTutorialVisible!.Value;

    public override void InitState()
    {
        isAvailable = new Computed<bool>(Lifetime, () => gameProperties.Get(GameProperties.Booleans.MasteryMenuAvailable));
        notifier = new Computed<int>(Lifetime, () => notifiers.MasteryMenu);
        upgradesTutorialVisible = new Computed<bool>(Lifetime, () => MineralHint() || PowerHint());
    }

    public void Open() => world.InitiateFlow(new OpenMasteryMenuFlow());

    // A missing mineral turns the mineral part off instead of failing the whole menu.
    private bool MineralHint() =>
        minerals.TryGet(Wood, out var wood) && minerals.TryGet(PlantFiber, out var plantFiber)
        && (FirstUpgradeReady(wood) || FirstUpgradeReady(plantFiber));

    private static bool FirstUpgradeReady(MineralModel mineral) => mineral.CanBeUpgraded && mineral.Level == 0;

    private bool PowerHint() =>
        powers.UpgradableRevealedPowersCount >= 1 && powers.RevealedPowers.Any(p => p.Level == p.InitialLevel && p.CanUpgrade);
}
