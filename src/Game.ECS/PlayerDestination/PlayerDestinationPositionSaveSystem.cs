/*
 * Copies the position of the single player destination entity into the current model on each
 * update, through a filter and an aspect factory that OnAwake must have set up first.
 */
using Game.Domain.Current;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.PlayerDestination;

/// <summary>Keeps the destination's position on the device every frame (no transaction: it is a local value).</summary>
public sealed class PlayerDestinationPositionSaveSystem : SystemBase
{
    private readonly CurrentModel current;
    private AspectFactory<PlayerDestinationAspect>? destinations;
    private SingletonFilter? destination;

    public PlayerDestinationPositionSaveSystem(CurrentModel current)
    {
        this.current = current ?? throw new ArgumentNullException(nameof(current));
    }

    public override void OnAwake()
    {
        destinations = WorldAspects.Factory<PlayerDestinationAspect>(World!);
        destination = World!.Filter.Extend<PlayerDestinationAspect>().Singleton();
    }

    public override void OnUpdate(float deltaTime)
    {
        // With no destination entity to be had, nothing is written, so the model keeps the
        // position from the last update that found one.
        if (destination!.TryGetEntity(out var entity))
        {
            current.PlayerDestPosition = destinations!.Get(entity).Position.position;
        }
    }
}
