/*
 * Draws one day's cell in a daily-reward set. The widget names the set and the day; InitState
 * builds computed values from them, with the set's model at the root and the day's name, claim
 * status and rewards beside it. The reward row is a child state built from the day's drops. A
 * claim press goes back to the widget's owner.
 */
using Game.Domain.DailyRewards;
using Game.Domain.UserData.DailyRewards;
using Game.UI.Views.DailyRewards;
using Game.UI.Widgets.Drops;
using Korvane.UI;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.DailyRewards;

/// <summary>One day of a daily-reward set, by its 0-based index.</summary>
public sealed class DailyRewardDayWidget : Widget
{
    /// <summary>
    /// The index is not checked here. With seven day assets it must be 0 to 6, as View uses it
    /// directly to pick the cell's asset.
    /// </summary>
    public DailyRewardDayWidget(string dailyRewardKey, int index)
    {
        DailyRewardKey = dailyRewardKey ?? throw new ArgumentNullException(nameof(dailyRewardKey));
        Index = index;
    }

    public string DailyRewardKey { get; }

    public int Index { get; }

    /// <summary>
    /// Carries no day index, so the receiver cannot tell from the call which cell was pressed.
    /// </summary>
    public Action? OnClaim { get; init; }
}

public sealed class DailyRewardDayState : ViewStateWithChildren<DailyRewardDayWidget>, IDailyRewardDayState
{
    [Inject] private DailyRewardsModel dailyRewardsModel = null!;
    private Computed<DailyRewardModel>? entry;
    private Computed<string>? dayName;
    private Computed<bool>? isClaimed;
    private Computed<bool>? canClaim;
    private Computed<IReadOnlyList<Drop>>? reward;
    private ChildState? rewardState;

    public DailyRewardModel Entry => entry!.Value;

    public int DayIndex => Widget.Index;

    // Each day names its own cell asset in the set's definition.
    public override string View => Entry.DayScreenTemplate[DayIndex];

    public string DayName => dayName!.Value;

    public bool IsClaimed => isClaimed!.Value;

    public bool CanClaim => canClaim!.Value;

    /// <summary>The saved drops of the day, in list order.</summary>
    public IReadOnlyList<Drop> Reward => reward!.Value;

    public State Content => rewardState!.State!;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override void InitState()
    {
        // Other values below read this one through Entry, so it must be assigned before any of
        // them is evaluated.
        entry = new Computed<DailyRewardModel>(Lifetime, () => dailyRewardsModel.Get(Widget.DailyRewardKey));
        dayName = new Computed<string>(Lifetime, () => DailyRewardsData.GetDayNameByIndex(DayIndex));
        isClaimed = new Computed<bool>(Lifetime, () => Entry.Data.IsDayClaimedByIndex(DayIndex));
        canClaim = new Computed<bool>(Lifetime, () => Entry.IsAvailable(DayIndex));
        // ToList builds a new list on each evaluation, so a Reward already handed out does not
        // grow or shrink with the saved one.
        reward = new Computed<IReadOnlyList<Drop>>(Lifetime, () => Entry.Data.GetDayDataByIndex(DayIndex).Reward.AsList().ToList());
    }

    public void Claim() => Widget.OnClaim?.Invoke();

    /// <summary>
    /// BuildContent reads Reward, so InitState must have run before the row is built.
    /// </summary>
    protected override void CreateChildren() => rewardState = new ChildState(this, BuildContent);

    private Row BuildContent() => new()
    {
        MainAxisSize = MainAxisSize.Max,
        MainAxisAlignment = MainAxisAlignment.Center,
        CrossAxisAlignment = CrossAxisAlignment.Center,
        Children = Reward.Select(static d => (Widget)new DropWidget(d, DropWidgetSize.Medium)).ToList(),
    };
}
