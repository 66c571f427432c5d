using Game.Domain.Minerals;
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
