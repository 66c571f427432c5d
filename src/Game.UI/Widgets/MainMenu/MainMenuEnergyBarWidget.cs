using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Events;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The main menu's energy and power-multiplier panel.</summary>
public sealed class MainMenuEnergyBarWidget : StatefulWidget
{
}

/// <summary>
/// Energy with its refill timer, and the power multiplier with the step to the next one. The energy
/// shown leaves out what is still flying to the bar, so the number rises when the icon lands. The
/// rewards panel shows for three seconds after each change of the multiplier, by the game clock alone.
/// </summary>
public sealed class MainMenuEnergyBarState : ViewState<MainMenuEnergyBarWidget>, IMainMenuEnergyBarState
{
    private static readonly float RewardsPanelSeconds = 3f;

    [Inject] private CurrenciesModel currencies = null!;
    [Inject] private CurrentModel current = null!;
    [Inject] private StarLocksModel starLocks = null!;
    [Inject] private PowerMultsModel powerMults = null!;
    [Inject] private World world = null!;
    [Inject] private ITimeService time = null!;
    private Computed<bool>? showAllRewardsPanel;
    private Action? higherMultAvailable;

    public override string View => UiConstants.Views.MainMenu.EnergyBar;

    public int CurrentEnergy => currencies.Energy.AmountWithDelayedVisualization;

    public int MaxEnergy => currencies.Energy.MaxAmount;

    public bool EnergyRefillActive => currencies.Energy.AutoRefillActive;

    public int EnergyRefillAmount => currencies.Energy.AutoRefillAmount;

    public int SecondsToEnergyRefill => currencies.Energy.SecondsToNextRefill;

    public bool PowerMultiplierAvailable => starLocks.IsAvailable(CoreConstants.Game.StarLocks.POWER_MULTIPLIER);

    public bool EnergyStoreAvailable => starLocks.IsAvailable(CoreConstants.Game.StarLocks.SHOP);

    public int PowerMultiplier => powerMults.CurrentMultiplier.MultiplierValue;

    public int MaxPowerMultiplier => powerMults.MaxAvailableMultiplier?.MultiplierValue ?? PowerMultiplier;

    public Action? HigherMultAvailable
    {
        set => higherMultAvailable = value;
    }

    public bool ShowAllRewardsPanel => showAllRewardsPanel!.Value;

    public override void InitState()
    {
        // The clock's reads go stale every frame, so the panel turns off three seconds after the change without a timer.
        showAllRewardsPanel = new Computed<bool>(Lifetime, () => time.InFuture(current.PowerMultiplierLastModification.AddSeconds(RewardsPanelSeconds)));

        // One reminder per dispatched batch, however many times the check fired that frame; none while no view listens.
        world.GetEvent<HigherPowerMultAvailableEventData>().Subscribe(Lifetime, _ => higherMultAvailable?.Invoke());
    }

    public void ChangePowerMultiplier() => world.InitiateFlow(new IncrementCurrentPowerMultiplierFlow());

    public void OpenEnergyStore() => world.InitiateFlow(new OpenShopFlow());
}
