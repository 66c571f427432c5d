using System.Numerics;
using Game.ECS.Location;
using Game.ECS.PlayerDestination;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Mathematics;

namespace Game.ECS.Hero;

/// <summary>
/// The hero chases the destination: it turns towards what the destination wants it to face, or towards
/// where a moving destination is, and advances only as far as it already faces the destination, so a
/// hero facing away turns on the spot first.
/// </summary>
public sealed class HeroFollowPlayerDestinationSystem : SystemBase
{
    public const float TurningFactor = 4f;
    public const float AdvancingFactor = 10f;

    /// <summary>A destination nearer than this squared distance is not turned to while it moves.</summary>
    public const float MovingTurnThresholdSquared = 0.01f;

    public const float DirectionFloor = 0.00001f;

    /// <summary>Two rotations whose absolute dot product exceeds this are the same.</summary>
    public const float SameRotationDot = 0.999999f;

    public const float DegreesPerRadianHalfTurn = 57.29578f;

    private AspectFactory<HeroAspect>? heroes;
    private AspectFactory<PlayerDestinationAspect>? destinations;
    private SingletonFilter? hero;
    private SingletonFilter? destination;

    public override void OnAwake()
    {
        var world = World!;
        heroes = WorldAspects.Factory<HeroAspect>(world);
        destinations = WorldAspects.Factory<PlayerDestinationAspect>(world);
        hero = world.Filter.Extend<HeroAspect>().Singleton();
        destination = world.Filter.Extend<PlayerDestinationAspect>().Singleton();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!hero!.TryGetEntity(out var heroEntity) || !destination!.TryGetEntity(out var destinationEntity))
        {
            return;
        }

        var aspect = heroes!.Get(heroEntity);
        var target = destinations!.Get(destinationEntity);
        ref var component = ref target.PlayerDestination;
        var position = aspect.Position.position;
        var rotation = aspect.Rotation.rotation;

        var facing = Normalized(Vector3.Transform(Vector3.UnitZ, rotation));
        var toDestination = target.Position.position - position;
        var towards = Normalized(toDestination);
        var facingShare = MathF.Max(0, Vector3.Dot(facing, towards));

        var wanted = rotation;
        if (component.preferredLookAt is { } lookAt)
        {
            wanted = lookAt;
        }
        else if (component.isMoving && toDestination.LengthSquared() > MovingTurnThresholdSquared
            && Normalized(new Vector3(towards.X, 0, towards.Z)) is var along && along != Vector3.Zero)
        {
            // A destination straight above or below gives no way along the ground: the hero keeps its facing.
            wanted = MathX.LookRotation(along, Vector3.UnitY);
        }

        var turned = MathX.Slerp(rotation, wanted, deltaTime * TurningFactor);
        var advanced = position + (toDestination * MathX.Clamp01(facingShare * deltaTime * AdvancingFactor));

        aspect.Position.position = advanced;
        aspect.Rotation.rotation = turned;
        ref var heroComponent = ref aspect.Hero;
        heroComponent.moveDelta = advanced - position;
        heroComponent.rotationDelta = AngleBetween(turned, wanted);
    }

    /// <summary>Degrees between two rotations; 0 when they are (nearly) the same.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > SameRotationDot ? 0 : 2 * MathF.Acos(MathF.Min(dot, 1)) * DegreesPerRadianHalfTurn;
    }

    private static Vector3 Normalized(Vector3 direction) =>
        direction.Length() <= DirectionFloor ? Vector3.Zero : Vector3.Normalize(direction);
}
