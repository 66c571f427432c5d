using Game.Domain.Events;
using Game.Domain.Models.LocationEvents;
using Korvane.Platform.Tweening;

namespace Game.ECS.LocationEvents;

/// <summary>
/// Shrinks a finished event's animation root to nothing (no spin, unlike deposits) in the frame its
/// destroyed event is readable. It runs before the removal system marks the event, so the search (which
/// leaves marked events out) still finds it.
/// </summary>
public sealed class LocationEventsAnimationSystem(LocationEventsSearchSystem search)
    : LocationObjectEventSystem<LocationEventAspect, AliveLocationEventModel, LocationEventDestroyedEventData>(search)
{
    public const float ShrinkSeconds = 0.4f;

    protected override string TargetOf(in LocationEventDestroyedEventData item) => item.targetAliveLocationEventGuid;

    protected override void OnEvent(in LocationEventDestroyedEventData item, LocationEventAspect target)
    {
        if (target.LocationEvent.visualAnimationRoot is { IsDestroyed: false } root)
        {
            root.CompleteTweens(withCallbacks: true);
            root.TweenScale(0f, ShrinkSeconds).SetEase(Ease.InBack);
        }
    }
}
