using Game.Domain.Minerals;
using Game.UI.Flows;
using Game.UI.Views.MasteryMenu.MineralButtons;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu.MineralButtons;

/// <summary>The button of a mineral at its maximum level: it only shows that state.</summary>
public sealed class MasteryMenuMineralMaxedButtonWidget : Widget
{
    public MasteryMenuMineralMaxedButtonWidget(string mineralKey)
    {
        MineralKey = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));
    }

    public string MineralKey { get; }
}

/// <summary>The button of a mineral short of perfect items: collected against required, and the reward.</summary>
public sealed class MasteryMenuMineralNotEnoughPerfectItemsButtonWidget : Widget
{
    public MasteryMenuMineralNotEnoughPerfectItemsButtonWidget(string mineralKey)
    {
        MineralKey = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));
    }

    public string MineralKey { get; }
}

/// <summary>The button of a mineral with the perfect items for its next level: the reward, and the upgrade.</summary>
public sealed class MasteryMenuMineralUpgradeButtonWidget : Widget
{
    public MasteryMenuMineralUpgradeButtonWidget(string mineralKey)
    {
        MineralKey = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));
    }

    public string MineralKey { get; }
}

public sealed class MasteryMenuMineralMaxedButtonState : ViewState<MasteryMenuMineralMaxedButtonWidget>, IMasteryMenuMineralMaxedButtonState
{
    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.Maxed;
}

public sealed class MasteryMenuMineralNotEnoughPerfectItemsButtonState : ViewState<MasteryMenuMineralNotEnoughPerfectItemsButtonWidget>, IMasteryMenuMineralNotEnoughPerfectItemsButtonState
{
    [Inject] private MineralsModel minerals = null!;
    [Inject] private World world = null!;
    private Computed<MineralModel>? mineral;

    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.NotEnoughPerfectItems;

    public MineralModel Mineral => mineral!.Value;

    public string MineralKey => Mineral.Key;

    public int CollectedPerfectItems => Mineral.TotalPerfectItems;

    public int RequiredPerfectItems => Mineral.PerfectItemsToUpgrade;

    public string RewardCurrency => Mineral.UpgradeReward.currencyKey;

    public int RewardAmount => Mineral.UpgradeReward.currencyAmount;

    public override void InitState() => mineral = new Computed<MineralModel>(Lifetime, () => minerals.Get(Widget.MineralKey));

    public void Info() => world.InitiateFlow(new ShowMineralNotEnoughPerfectItemsAlertFlow(Mineral.Key));
}

public sealed class MasteryMenuMineralUpgradeButtonState : ViewState<MasteryMenuMineralUpgradeButtonWidget>, IMasteryMenuMineralUpgradeButtonState
{
    [Inject] private MineralsModel minerals = null!;
    [Inject] private World world = null!;
    private Computed<MineralModel>? mineral;

    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.Upgrade;

    public MineralModel Mineral => mineral!.Value;

    public bool CanUpgrade => Mineral.CanBeUpgraded;

    public string MineralKey => Mineral.Key;

    public string RewardCurrency => Mineral.UpgradeReward.currencyKey;

    public int RewardAmount => Mineral.UpgradeReward.currencyAmount;

    public override void InitState() => mineral = new Computed<MineralModel>(Lifetime, () => minerals.Get(Widget.MineralKey));

    // A tap on the disabled button still starts the flow, which then changes nothing.
    public void Upgrade(bool disabled) => world.InitiateFlow(new MineralUpgradeFlow(Mineral.Key, upgradeAllowedByUi: !disabled));
}
