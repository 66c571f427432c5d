/*
 * Supplies the button for a mineral that lacks perfect items, pairing the collected and required
 * counts with the reward that the base state reads from the same cached model, which the base
 * InitState must create first.
 */
using Game.UI.Flows;
using Game.UI.Views.MasteryMenu.MineralButtons;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu.MineralButtons;

/// <summary>The button of a mineral short of perfect items: collected against required, and the reward.</summary>
public sealed class MasteryMenuMineralNotEnoughPerfectItemsButtonWidget(string mineralKey) : MasteryMenuMineralButtonWidget(mineralKey);

public sealed class MasteryMenuMineralNotEnoughPerfectItemsButtonState :
    MasteryMenuMineralRewardButtonState<MasteryMenuMineralNotEnoughPerfectItemsButtonWidget>, IMasteryMenuMineralNotEnoughPerfectItemsButtonState
{
    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.NotEnoughPerfectItems;

    public int CollectedPerfectItems => Mineral.TotalPerfectItems;

    public int RequiredPerfectItems => Mineral.PerfectItemsToUpgrade;

    /// <summary>
    /// Starts only the alert flow for this mineral; no upgrade begins from this button.
    /// </summary>
    public void Info() => world.InitiateFlow(new ShowMineralNotEnoughPerfectItemsAlertFlow(Mineral.Key));
}
