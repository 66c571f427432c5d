/*
 * Shows the button that upgrades a mineral, with its reward and whether it can be used now. Values
 * reach the asset as variables, and two tap events come back through one method.
 */
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu.MineralButtons;

public interface IMasteryMenuMineralUpgradeButtonState
{
    bool CanUpgrade { get; }

    string MineralKey { get; }

    string RewardCurrency { get; }

    int RewardAmount { get; }

    /// <summary>Starts the upgrade; <paramref name="disabled"/> is true for a tap on the button while it is disabled.</summary>
    void Upgrade(bool disabled);
}

public sealed class MasteryMenuMineralUpgradeButtonView(Korvane.Platform.Screens.ViewNode node) : AutoView<IMasteryMenuMineralUpgradeButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("can_upgrade", () => State.CanUpgrade, true),
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("reward_currency", () => State.RewardCurrency, "mining_power"),
        this.Variable("reward_amount", () => State.RewardAmount, 5),
    ];

    /// <summary>
    /// The flag is set by which event fired, not by reading CanUpgrade, so it tells how the button
    /// looked to the player at the tap.
    /// </summary>
    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("upgrade", () => State.Upgrade(false)),
        this.Event("upgrade_disabled", () => State.Upgrade(true)),
    ];
}
