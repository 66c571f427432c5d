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

/// <summary>
/// The window of one daily-reward set: a cell per day asset the set's definition names. A claim
/// press on the window or on any cell is handed to <see cref="OnClaim"/>; the caller decides which
/// day, if any, is claimed.
/// </summary>
public sealed class DailyRewardsWidget : Widget
{
    public DailyRewardsWidget(string dailyRewardKey)
    {
        DailyRewardKey = dailyRewardKey ?? throw new ArgumentNullException(nameof(dailyRewardKey));
    }

    public string DailyRewardKey { get; }

    public Action? OnClaim { get; init; }
}

/// <summary>One day of a daily-reward set, by its 0-based index.</summary>
public sealed class DailyRewardDayWidget : Widget
{
    public DailyRewardDayWidget(string dailyRewardKey, int index)
    {
        DailyRewardKey = dailyRewardKey ?? throw new ArgumentNullException(nameof(dailyRewardKey));
        Index = index;
    }

    public string DailyRewardKey { get; }

    public int Index { get; }

    public Action? OnClaim { get; init; }
}

public sealed class DailyRewardsState : ViewStateWithChildren<DailyRewardsWidget>, IDailyRewardsState
{
    public const int DaysPerLine = 3;
    public const float MaxCrossAxisExtent = 750f;

    [Inject] private DailyRewardsModel dailyRewardsModel = null!;
    private ChildState? contentState;

    /// <summary>The set shown; an unknown key fails as the set collection's lookup does.</summary>
    public DailyRewardModel Entry => dailyRewardsModel.Get(DailyRewardsKey);

    public string DailyRewardsKey => Widget.DailyRewardKey;

    public string RewardsKey => Entry.Key;

    // Each set names its own window asset.
    public override string View => Entry.ScreenTemplate;

    private readonly ScrollController scroll = new();

    public State Content => contentState!.State!;

    public int SecondsToNext => Entry.CooldownTime;

    public bool CanClaim => Entry.HasAnyAvailableReward;

    public void Claim() => Widget.OnClaim?.Invoke();

    protected override void CreateChildren() => contentState = new ChildState(this, BuildContent);

    // The days scroll in their place: seven cells of three to a line are taller than a landscape window leaves them.
    private GridFlow BuildContent() => new()
    {
        Scrolling = true,
        Controller = scroll,
        MaxItemsPerLine = DaysPerLine,
        MaxCrossAxisExtent = MaxCrossAxisExtent,
        CrossSpacing = 10,
        MainSpacing = 20,
        CrossAxisAlignment = CrossAxisAlignment.Center,
        Children = BuildDays(RewardsKey),
    };

    // As many cells as the definition names day assets.
    private List<Widget> BuildDays(string rewardsKey)
    {
        var count = Entry.DayScreenTemplate.Count;
        var days = new List<Widget>(count);
        for (var i = 0; i < count; i++)
        {
            days.Add(new DailyRewardDayWidget(rewardsKey, i) { OnClaim = Claim });
        }

        return days;
    }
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
        entry = new Computed<DailyRewardModel>(Lifetime, () => dailyRewardsModel.Get(Widget.DailyRewardKey));
        dayName = new Computed<string>(Lifetime, () => DailyRewardsData.GetDayNameByIndex(DayIndex));
        isClaimed = new Computed<bool>(Lifetime, () => Entry.Data.IsDayClaimedByIndex(DayIndex));
        canClaim = new Computed<bool>(Lifetime, () => Entry.IsAvailable(DayIndex));
        reward = new Computed<IReadOnlyList<Drop>>(Lifetime, () => Entry.Data.GetDayDataByIndex(DayIndex).Reward.AsList().ToList());
    }

    public void Claim() => Widget.OnClaim?.Invoke();

    protected override void CreateChildren() => rewardState = new ChildState(this, BuildContent);

    private Row BuildContent() => new()
    {
        MainAxisSize = MainAxisSize.Max,
        MainAxisAlignment = MainAxisAlignment.Center,
        CrossAxisAlignment = CrossAxisAlignment.Center,
        Children = Reward.Select(static d => (Widget)new DropWidget(d, DropWidgetSize.Medium)).ToList(),
    };
}
