using Game.UI.Flows;
using Game.UI.Views.MasteryMenu.MineralButtons;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu.MineralButtons;

/// <summary>The button of a mineral with the perfect items for its next level: the reward, and the upgrade.</summary>
public sealed class MasteryMenuMineralUpgradeButtonWidget(string mineralKey) : MasteryMenuMineralButtonWidget(mineralKey);

public sealed class MasteryMenuMineralUpgradeButtonState :
    MasteryMenuMineralRewardButtonState<MasteryMenuMineralUpgradeButtonWidget>, IMasteryMenuMineralUpgradeButtonState
{
    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.Upgrade;

    public bool CanUpgrade => Mineral.CanBeUpgraded;

    // A tap on the disabled button still starts the flow, which then changes nothing.
    public void Upgrade(bool disabled) => world.InitiateFlow(new MineralUpgradeFlow(Mineral.Key, upgradeAllowedByUi: !disabled));
}
