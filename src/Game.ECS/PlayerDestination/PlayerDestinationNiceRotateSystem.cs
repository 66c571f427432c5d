using System.Numerics;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Mathematics;

namespace Game.ECS.PlayerDestination;

/// <summary>
/// Eases the destination's rotation towards an angle that drifts with sideways movement and is pulled
/// back towards the mirror of its x position. The rotation is taken from the node again at the start
/// of the next frame and never written back (the agent owns the node), so nothing shows it.
/// </summary>
public sealed class PlayerDestinationNiceRotateSystem : SystemBase
{
    public const float DriftFactor = 5f;
    public const float SmoothingFactor = 5f;

    private AspectFactory<PlayerDestinationAspect>? destinations;
    private SystemStateProcessor<PlayerDestinationMoveStateComponent>? processor;
    private Stash<PlayerDestinationMoveStateComponent>? states;

    public override void OnAwake()
    {
        destinations = WorldAspects.Factory<PlayerDestinationAspect>(World!);
        processor = World!.Filter.Extend<PlayerDestinationAspect>().ToSystemStateProcessor(static _ => new PlayerDestinationMoveStateComponent { angle = 0 });
        states = processor.States;
    }

    public override void OnUpdate(float deltaTime)
    {
        processor!.Process();
        foreach (var entity in processor.Entities)
        {
            var destination = destinations!.Get(entity);
            ref var state = ref states!.Get(entity);
            var previous = state.angle;
            var target = -destination.Position.position.X;
            state.angle += destination.PlayerDestination.moveVector.X * deltaTime * DriftFactor;
            state.angle = MathX.MoveTowards(state.angle, target, MathF.Abs(target - previous) * deltaTime);
            ref var rotation = ref destination.Rotation.rotation;
            rotation = MathX.Slerp(rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, state.angle * (MathF.PI / 180f)), deltaTime * SmoothingFactor);
        }
    }

    public override void Dispose()
    {
        processor?.Dispose();
        base.Dispose();
    }
}
