using Game.Domain.Currencies;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Views.StarRoad;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.StarRoad;

/// <summary>The star road: the stars towards the next lock, then every star lock, unlocked ones first.</summary>
public sealed class StarRoadMenuWidget : Widget
{
    /// <summary>Set by the route to pop the screen.</summary>
    public Action? OnClose { get; set; }
}

public sealed class StarRoadMenuState : ViewStateWithChildren<StarRoadMenuWidget>, IStarRoadMenuState
{
    public const float MaxCrossAxisExtent = 750f;

    [Inject] private CurrenciesModel currencies = null!;
    [Inject] private StarLocksModel starLocks = null!;
    [Inject] private World world = null!;

    // The same key on every rebuild keeps the same grid state, and with it the scroll position.
    private readonly GlobalKey<GridFlowState> scrollState = new("star_road_scroll");
    private ChildState? rewards;

    public override string View => UiConstants.Views.StarRoad.Screen;

    public int PrevStars => starLocks.LastClaimedStars;

    public int NextStars => starLocks.NextTargetStars;

    /// <summary>The saved stars: counters still receiving a fly-out may show fewer.</summary>
    public int CurrentStars => currencies.Stars.Amount;

    public State Rewards => rewards!.State!;

    /// <summary>The grid of the list while it is shown.</summary>
    public GridFlowState? Scroll => scrollState.CurrentState;

    public void Close() => Widget.OnClose?.Invoke();

    public void ShowInfo() => world.InitiateFlow(new ShowStarRoadMenuInfoFlow());

    protected override void CreateChildren() => rewards = new ChildState(this, BuildRewards);

    private GridFlow BuildRewards()
    {
        var unlocked = starLocks.UnlockedValuesMaxedFirst;
        var locked = starLocks.LockedValuesOrderedByStarsForNextLevel;
        var children = new List<Widget>(unlocked.Count + locked.Count + 2);
        AddGroup(children, StarRoadHeaderWidget.Unlocked, unlocked);
        AddGroup(children, StarRoadHeaderWidget.Locked, locked);
        return new GridFlow
        {
            Key = scrollState,
            Scrolling = true,
            MaxCrossAxisExtent = MaxCrossAxisExtent,
            CrossAxisAlignment = CrossAxisAlignment.Center,
            MainSpacing = 16,
            Children = children,
        };
    }

    // An entry is keyed by its lock alone, so it keeps its state when it moves from one group to the other.
    private static void AddGroup(List<Widget> children, string status, IReadOnlyList<StarLockModel> locks)
    {
        if (locks.Count == 0)
        {
            return;
        }

        children.Add(new StarRoadHeaderWidget(status) { Key = new ValueKey<(string, string)>(("header", status)) });
        foreach (var starLock in locks)
        {
            children.Add(new StarRoadItemWidget(starLock.Key) { Key = new ValueKey<string>(starLock.Key) });
        }
    }
}
