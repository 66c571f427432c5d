/*
 * Shows the mineral button for when perfect items are still lacking: the mineral, the collected
 * and required counts and the reward go to the asset as variables. The only event, info, calls
 * Info on the state, so no upgrade can start from here.
 */
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu.MineralButtons;

public interface IMasteryMenuMineralNotEnoughPerfectItemsButtonState
{
    string MineralKey { get; }

    /// <summary>
    /// Sent beside RequiredPerfectItems without being compared; choosing this button is up to
    /// whoever supplies the state.
    /// </summary>
    int CollectedPerfectItems { get; }

    int RequiredPerfectItems { get; }

    string RewardCurrency { get; }

    int RewardAmount { get; }

    void Info();
}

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
