/*
 * Presents one power and starts its upgrade. InitState wraps the lookup of the widget's key in a
 * computed value, and the displayed properties read the model through it, so InitState must run
 * before they are read. Costs and held amounts are exposed side by side for two currencies, while
 * Upgrade only hands the power's key to a flow.
 */
using Korvane.UI;
using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.Powers;
using Game.UI.Flows;
using Game.UI.Views.MasteryMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu;

/// <summary>One power's entry: level, rank threshold, both upgrade costs against the amounts held.</summary>
public sealed class MasteryMenuPowerWidget : Widget
{
    public MasteryMenuPowerWidget(string powerKey)
    {
        PowerKey = powerKey ?? throw new ArgumentNullException(nameof(powerKey));
    }

    public string PowerKey { get; }
}

public sealed class MasteryMenuPowerState : ViewState<MasteryMenuPowerWidget>, IMasteryMenuPowerState
{
    [Inject] private PowersModel powers = null!;
    [Inject] private World world = null!;
    private Computed<PowerModel>? power;

    public override string View => UiConstants.Views.MasteryMenu.Power;

    public PowerModel Power => power!.Value;

    public string PowerKey => Power.Key;

    public int Level => Power.Level;

    public int LevelsToRankUp => Power.LevelsToRankUp;

    /// <summary>
    /// The model decides this; it is not worked out from the amounts exposed below, which leave out
    /// currency still in flight and so may not match it for a moment.
    /// </summary>
    public bool CanUpgrade => Power.CanUpgrade;

    public string PrimaryCurrencyKey => Power.PrimaryUpgradeCurrency.Key;

    public int PrimaryCurrencyCost => Power.PrimaryUpgradeCost;

    // The amounts leave out what is still flying to the counters, as the counters do.
    public int PrimaryCurrencyAmount => Power.PrimaryUpgradeCurrency.AmountWithDelayedVisualization;

    public string SecondaryCurrencyKey => Power.SecondaryUpgradeCurrency.Key;

    public int SecondaryCurrencyCost => Power.SecondaryUpgradeCost;

    public int SecondaryCurrencyAmount => Power.SecondaryUpgradeCurrency.AmountWithDelayedVisualization;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    /// <summary>
    /// The key is read from Widget when the lambda runs, not captured beforehand, and the computed
    /// value is tied to this state's Lifetime.
    /// </summary>
    public override void InitState() => power = new Computed<PowerModel>(Lifetime, () => powers.Get(Widget.PowerKey));

    public void Info()
    {
    }

    public void Upgrade() => world.InitiateFlow(new PowerUpgradeFlow(Power.Key));
}
