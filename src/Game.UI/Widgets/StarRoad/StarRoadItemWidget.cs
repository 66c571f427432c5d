/*
 * Shows one star lock in the star road list, known to the widget only by its key. InitState sets
 * up a computed lookup of the lock's model, and reading Model before that throws a null reference;
 * IsMaxed asks the locks model directly instead. A press leaves as a flow sent to the world.
 */
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Views.StarRoad;
using Korvane.UI;
using Korvane;
using Korvane.Numerics;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.StarRoad;

/// <summary>One star lock on the star road.</summary>
public sealed class StarRoadItemWidget : Widget
{
    public StarRoadItemWidget(string starLockKey)
    {
        StarLockKey = starLockKey ?? throw new ArgumentNullException(nameof(starLockKey));
    }

    public string StarLockKey { get; }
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

    /// <summary>
    /// Level 0 gives false, level 3 gives true, and level 3 gives false once the lock is maxed.
    /// </summary>
    public bool InProgress => !IsMaxed && CurrentLevel > 0;

    public BigDouble CurrentBoostValue => Model.CurrentBoostValue;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    /// <summary>
    /// The key is read inside the lambda, so a recomputation looks up the widget held at that time.
    /// </summary>
    public override void InitState() => model = new Computed<StarLockModel>(Lifetime, () => starLocks.Get(Widget.StarLockKey));

    // The flow decides: an unlocked lock shows its dialog, a locked one nothing.
    public void Info() => world.InitiateFlow(new ShowStarLockInfoFlow(Model.Key));
}
