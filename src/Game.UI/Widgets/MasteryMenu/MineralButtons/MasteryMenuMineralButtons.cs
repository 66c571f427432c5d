using Game.Domain.Minerals;
using Game.UI.Flows;
using Game.UI.Views.MasteryMenu.MineralButtons;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu.MineralButtons;

/// <summary>One of the three forms of a mineral row's button; the row picks the form.</summary>
public abstract class MasteryMenuMineralButtonWidget : Widget
{
    protected MasteryMenuMineralButtonWidget(string mineralKey)
    {
        MineralKey = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));
    }

    public string MineralKey { get; }
}

/// <summary>The button of a mineral at its maximum level: it only shows that state.</summary>
public sealed class MasteryMenuMineralMaxedButtonWidget(string mineralKey) : MasteryMenuMineralButtonWidget(mineralKey);

/// <summary>The button of a mineral short of perfect items: collected against required, and the reward.</summary>
public sealed class MasteryMenuMineralNotEnoughPerfectItemsButtonWidget(string mineralKey) : MasteryMenuMineralButtonWidget(mineralKey);

/// <summary>The button of a mineral with the perfect items for its next level: the reward, and the upgrade.</summary>
public sealed class MasteryMenuMineralUpgradeButtonWidget(string mineralKey) : MasteryMenuMineralButtonWidget(mineralKey);

public sealed class MasteryMenuMineralMaxedButtonState : ViewState<MasteryMenuMineralMaxedButtonWidget>, IMasteryMenuMineralMaxedButtonState
{
    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.Maxed;
}

/// <summary>A button that shows its mineral's upgrade reward and starts a flow: the mineral model is held as a cached value.</summary>
public abstract class MasteryMenuMineralRewardButtonState<TWidget> : ViewState<TWidget>
    where TWidget : MasteryMenuMineralButtonWidget
{
    [Inject] protected MineralsModel minerals = null!;
    [Inject] protected World world = null!;
    private Computed<MineralModel>? mineral;

    public MineralModel Mineral => mineral!.Value;

    public string MineralKey => Mineral.Key;

    public string RewardCurrency => Mineral.UpgradeReward.currencyKey;

    public int RewardAmount => Mineral.UpgradeReward.currencyAmount;

    public override void InitState() => mineral = new Computed<MineralModel>(Lifetime, () => minerals.Get(Widget.MineralKey));
}

public sealed class MasteryMenuMineralNotEnoughPerfectItemsButtonState :
    MasteryMenuMineralRewardButtonState<MasteryMenuMineralNotEnoughPerfectItemsButtonWidget>, IMasteryMenuMineralNotEnoughPerfectItemsButtonState
{
    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.NotEnoughPerfectItems;

    public int CollectedPerfectItems => Mineral.TotalPerfectItems;

    public int RequiredPerfectItems => Mineral.PerfectItemsToUpgrade;

    public void Info() => world.InitiateFlow(new ShowMineralNotEnoughPerfectItemsAlertFlow(Mineral.Key));
}

public sealed class MasteryMenuMineralUpgradeButtonState :
    MasteryMenuMineralRewardButtonState<MasteryMenuMineralUpgradeButtonWidget>, IMasteryMenuMineralUpgradeButtonState
{
    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.Upgrade;

    public bool CanUpgrade => Mineral.CanBeUpgraded;

    // A tap on the disabled button still starts the flow, which then changes nothing.
    public void Upgrade(bool disabled) => world.InitiateFlow(new MineralUpgradeFlow(Mineral.Key, upgradeAllowedByUi: !disabled));
}
