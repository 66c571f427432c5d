using Game.Domain.Currencies;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Views.StarRoad;
using Korvane;
using Korvane.Numerics;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.StarRoad;

/// <summary>The star road: the stars towards the next lock, then every star lock, unlocked ones first.</summary>
public sealed class StarRoadMenuWidget : Widget
{
    /// <summary>Set by the route to pop the screen.</summary>
    public Action? OnClose { get; set; }
}

/// <summary>The title over one group of the star road: "unlocked" or "locked".</summary>
public sealed class StarRoadHeaderWidget : Widget
{
    public const string Unlocked = "unlocked";
    public const string Locked = "locked";

    public StarRoadHeaderWidget(string headerStatus)
    {
        HeaderStatus = headerStatus ?? throw new ArgumentNullException(nameof(headerStatus));
    }

    public string HeaderStatus { get; }
}

/// <summary>One star lock on the star road.</summary>
public sealed class StarRoadItemWidget : Widget
{
    public StarRoadItemWidget(string starLockKey)
    {
        StarLockKey = starLockKey ?? throw new ArgumentNullException(nameof(starLockKey));
    }

    public string StarLockKey { get; }
}

/// <summary>The dialog of a star lock's reached level; a claim press closes it and the caller claims.</summary>
public sealed class StarRoadClaimDialogWidget : Widget
{
    public StarRoadClaimDialogWidget(string starLockKey)
    {
        StarLockKey = starLockKey ?? throw new ArgumentNullException(nameof(starLockKey));
    }

    public string StarLockKey { get; }

    /// <summary>Set by the route to pop the dialog.</summary>
    public Action? OnClaim { get; set; }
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

public sealed class StarRoadHeaderWidgetState : ViewState<StarRoadHeaderWidget>, IStarRoadHeaderState
{
    public override string View => UiConstants.Views.StarRoad.Header;

    public string HeaderStatus => Widget.HeaderStatus;

    public bool IsUnlocked => HeaderStatus == StarRoadHeaderWidget.Unlocked;

    protected override ViewNode CreateNode() => ContentSizedLayout.Apply(base.CreateNode());
}

public sealed class StarRoadItemState : ViewState<StarRoadItemWidget>, IStarRoadItemState
{
    [Inject] private StarLocksModel starLocks = null!;
    [Inject] private World world = null!;
    private Computed<StarLockModel>? model;

    public override string View => UiConstants.Views.StarRoad.Item;

    public StarLockModel Model => model!.Value;

    public string StarLockKey => Model.Key;

    /// <summary>The stars of the next level; the largest int once maxed.</summary>
    public int RequiredStars => Model.RequiredStarsForNextLevel;

    public bool IsMaxed => starLocks.IsMaxed(Widget.StarLockKey);

    public int CurrentLevel => Model.CurrentLevel;

    public bool InProgress => !IsMaxed && CurrentLevel > 0;

    public BigDouble CurrentBoostValue => Model.CurrentBoostValue;

    protected override ViewNode CreateNode() => ContentSizedLayout.Apply(base.CreateNode());

    public override void InitState() => model = new Computed<StarLockModel>(Lifetime, () => starLocks.Get(Widget.StarLockKey));

    // The flow decides: an unlocked lock shows its dialog, a locked one nothing.
    public void Info() => world.InitiateFlow(new ShowStarLockInfoFlow(Model.Key));
}

public sealed class StarRoadClaimDialogState : ViewState<StarRoadClaimDialogWidget>, IStarRoadClaimDialogState
{
    [Inject] private StarLocksModel starLocks = null!;
    private Computed<StarLockModel>? entry;

    public override string View => UiConstants.Views.StarRoad.ClaimDialog;

    public StarLockModel Entry => entry!.Value;

    public string StarLockKey => Entry.Key;

    public override void InitState() => entry = new Computed<StarLockModel>(Lifetime, () => starLocks.Get(Widget.StarLockKey));

    public void Claim() => Widget.OnClaim?.Invoke();
}
