/*
 * Shows one power of the mastery menu with its level and its upgrade price in two currencies.
 * Values go from the state to the asset through named variables, and the info and upgrade clicks
 * come back as calls on the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu;

public interface IMasteryMenuPowerState
{
    string PowerKey { get; }

    int Level { get; }

    int LevelsToRankUp { get; }

    /// <summary>
    /// The state decides this; the view does not compare the costs with the amounts, so the flag
    /// and the numbers must be kept in agreement there.
    /// </summary>
    bool CanUpgrade { get; }

    string PrimaryCurrencyKey { get; }

    int PrimaryCurrencyCost { get; }

    int PrimaryCurrencyAmount { get; }

    string SecondaryCurrencyKey { get; }

    int SecondaryCurrencyCost { get; }

    int SecondaryCurrencyAmount { get; }

    void Info();

    void Upgrade();
}

public sealed class MasteryMenuPowerView(ViewNode node) : AutoView<IMasteryMenuPowerState>(node)
{
    /// <summary>
    /// Only the level is read once; the cost, amount and can_upgrade variables use the default
    /// mode, so they do not wait for the upgrade sequence.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("power_key", () => State.PowerKey, "mining"),
        // Read once: the upgrade sequence re-reads it when the new level is shown.
        this.Variable("level", () => State.Level, 12, AutoViewSyncMode.Once),
        this.Variable("levels_to_rank_up", () => State.LevelsToRankUp, 50),
        this.Variable("can_upgrade", () => State.CanUpgrade, true),
        this.Variable("primary_currency_key", () => State.PrimaryCurrencyKey, "mining_power"),
        this.Variable("primary_currency_cost", () => State.PrimaryCurrencyCost, 1),
        this.Variable("primary_currency_amount", () => State.PrimaryCurrencyAmount, 99),
        this.Variable("secondary_currency_key", () => State.SecondaryCurrencyKey, "coins"),
        this.Variable("secondary_currency_cost", () => State.SecondaryCurrencyCost, 150),
        this.Variable("secondary_currency_amount", () => State.SecondaryCurrencyAmount, 999),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("on_info_click", () => State.Info()),
        this.Event("on_upgrade_click", () => State.Upgrade()),
    ];
}
