/*
 * Presents the main menu's energy bar: energy, refill timing and the power multiplier go out as
 * variables read from the state, and events call back into it. The view works out nothing except
 * the refill text, which is formatted from the same seconds that are also published raw.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

public interface IMainMenuEnergyBarState
{
    int CurrentEnergy { get; }

    int MaxEnergy { get; }

    bool EnergyRefillActive { get; }

    int EnergyRefillAmount { get; }

    int SecondsToEnergyRefill { get; }

    bool PowerMultiplierAvailable { get; }

    bool EnergyStoreAvailable { get; }

    int PowerMultiplier { get; }

    int MaxPowerMultiplier { get; }

    /// <summary>Plays the asset's reminder that a higher multiplier is available; set while a view is bound.</summary>
    Action? HigherMultAvailable { set; }

    bool ShowAllRewardsPanel { get; }

    void ChangePowerMultiplier();

    void OpenEnergyStore();
}

public sealed class MainMenuEnergyBarView(ViewNode node) : AutoView<IMainMenuEnergyBarState>(node)
{
    /// <summary>
    /// Held by the view and not created inside the lambda, so one formatter serves every read of
    /// the refill time.
    /// </summary>
    private readonly Game.UI.Text.DurationText refillIn = new();

    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("time_to_energy_refill", () => refillIn.Text(State.SecondsToEnergyRefill), "4m 05s"),
        this.Variable("current_energy", () => State.CurrentEnergy, 45),
        this.Variable("max_energy", () => State.MaxEnergy, 60),
        this.Variable("power_multiplier", () => State.PowerMultiplier, 2),
        this.Variable("max_power_multiplier", () => State.MaxPowerMultiplier, 5),
        this.Variable("power_multiplier_available", () => State.PowerMultiplierAvailable, true),
        this.Variable("energy_store_available", () => State.EnergyStoreAvailable, true),
        this.Variable("energy_refill_active", () => State.EnergyRefillActive, true),
        this.Variable("energy_refill_amount", () => State.EnergyRefillAmount, 1),
        this.Variable("seconds_to_energy_refill", () => State.SecondsToEnergyRefill, 42),
        this.Variable("show_all_rewards_panel", () => State.ShowAllRewardsPanel, false),
    ];

    /// <summary>
    /// The first two entries carry events from the view to the state. EventInvoker runs the other
    /// way: it hands the state a callback to invoke when "higher_mult_available" should fire, which
    /// is why the state's property needs only a setter.
    /// </summary>
    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("change_power_multiplier", () => State.ChangePowerMultiplier()),
        this.Event("open_energy_store", () => State.OpenEnergyStore()),
        this.EventInvoker("higher_mult_available", callback => State.HigherMultAvailable = callback),
    ];
}
