using Game.Domain.Progression;
using Game.ECS.Core;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Location;

/// <summary>
/// Marks the current location finished when something walks into the finish trigger: once each time
/// the trigger goes from holding nothing to holding one or more entities (any entity-backed object
/// counts). The state component stays while anything is inside and goes when the trigger empties, so
/// leaving and coming back marks it again; the command itself refuses a location already finished.
/// The update pass's location-finished check does the rest.
/// </summary>
public sealed class LocationFinishSystem : SystemBase
{
    private SystemStateProcessor<LocationFinishStateComponent>? processor;

    public override void OnAwake()
    {
        processor = World!.Filter
            .With<LocationFinishTriggerComponent>()
            .With<TriggerComponent>()
            .With<CollisionComponent>()
            .ToSystemStateProcessor(OnFinishTriggerEnter);
    }

    public override void OnUpdate(float deltaTime) => processor?.Process();

    /// <summary>Something entered the empty finish trigger: the location is finished.</summary>
    public LocationFinishStateComponent OnFinishTriggerEnter(Entity entity)
    {
        World!.Execute(new MarkCurrentLocationFinishedCommand());
        return default;
    }

    public override void Dispose()
    {
        processor?.Dispose();
        processor = null;
        base.Dispose();
    }

    /// <summary>A finish trigger whose entry has been handled; no fields.</summary>
    public struct LocationFinishStateComponent
    {
    }
}
