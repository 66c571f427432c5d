using Game.Domain.DailyRewards;
using Game.UI.Views.DailyRewards;
using Korvane.UI;
using Korvane;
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
