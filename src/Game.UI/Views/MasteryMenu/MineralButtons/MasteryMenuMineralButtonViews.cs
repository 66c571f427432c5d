/*
 * Holds the three buttons a mineral can show: upgrade, not enough perfect items, and maxed. Each
 * has a state interface and a view that ties the state's values to asset variables and the asset's
 * events to state methods. The views do not choose between themselves; the kind of state supplied
 * decides which one applies.
 */
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu.MineralButtons;

/// <summary>
/// Empty on purpose of type alone: a maxed mineral has nothing to show or do, but the view still
/// needs a state type to bind to.
/// </summary>
public interface IMasteryMenuMineralMaxedButtonState
{
}

public interface IMasteryMenuMineralNotEnoughPerfectItemsButtonState
{
    string MineralKey { get; }

    int CollectedPerfectItems { get; }

    int RequiredPerfectItems { get; }

    string RewardCurrency { get; }

    int RewardAmount { get; }

    void Info();
}

public interface IMasteryMenuMineralUpgradeButtonState
{
    /// <summary>
    /// Passed to the asset, which has a separate event for a tap while disabled; both events reach
    /// Upgrade.
    /// </summary>
    bool CanUpgrade { get; }

    string MineralKey { get; }

    string RewardCurrency { get; }

    int RewardAmount { get; }

    /// <summary>Starts the upgrade; <paramref name="disabled"/> is true for a tap on the button while it is disabled.</summary>
    void Upgrade(bool disabled);
}

public sealed class MasteryMenuMineralMaxedButtonView(Korvane.Platform.Screens.ViewNode node) : AutoView<IMasteryMenuMineralMaxedButtonState>(node)
{
}

/// <summary>
/// Collected and required counts go out as two numbers, such as 1 and 10; the view neither compares
/// nor caps them.
/// </summary>
public sealed class MasteryMenuMineralNotEnoughPerfectItemsButtonView(Korvane.Platform.Screens.ViewNode node) : AutoView<IMasteryMenuMineralNotEnoughPerfectItemsButtonState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("collected_perfect_items", () => State.CollectedPerfectItems, 1),
        this.Variable("required_perfect_items", () => State.RequiredPerfectItems, 10),
        this.Variable("reward_currency", () => State.RewardCurrency, "mining_power"),
        this.Variable("reward_amount", () => State.RewardAmount, 5),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("info", () => State.Info())];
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
    /// Both taps reach the same method and the flag tells them apart: "upgrade" gives false,
    /// "upgrade_disabled" gives true. The state can thus answer a tap on a disabled button instead
    /// of losing it.
    /// </summary>
    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("upgrade", () => State.Upgrade(false)),
        this.Event("upgrade_disabled", () => State.Upgrade(true)),
    ];
}
