using Game.ECS.Core;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Location;

/// <summary>
/// What deposit and event aspects share: the stores of the object's own component, its destroyed marker
/// and what every placed world object has (node, position, rotation, scene object), and the marking.
/// </summary>
public struct DestroyableWorldObject<TComponent, TMarker>
    where TComponent : struct
    where TMarker : struct, IDestroyCountdown
{
    private Stash<TComponent> components;
    private Stash<TMarker> markers;
    private Stash<SceneNodeComponent> sceneNodes;
    private Stash<PositionComponent> positions;
    private Stash<RotationComponent> rotations;
    private Stash<SceneObjectComponent> sceneObjects;

    public static DestroyableWorldObject<TComponent, TMarker> Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new DestroyableWorldObject<TComponent, TMarker>
        {
            components = world.GetStash<TComponent>(),
            markers = world.GetStash<TMarker>(),
            sceneNodes = world.GetStash<SceneNodeComponent>(),
            positions = world.GetStash<PositionComponent>(),
            rotations = world.GetStash<RotationComponent>(),
            sceneObjects = world.GetStash<SceneObjectComponent>(),
        };
    }

    /// <summary>The terms of an object with the component, a node, position, rotation and scene object.</summary>
    public static FilterBuilder With(FilterBuilder filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return filter.With<TComponent>().With<SceneNodeComponent>().With<PositionComponent>().With<RotationComponent>().With<SceneObjectComponent>();
    }

    public readonly ref TComponent Component(Entity entity) => ref components.Get(entity);

    public readonly ref PositionComponent Position(Entity entity) => ref positions.Get(entity);

    public readonly ref RotationComponent Rotation(Entity entity) => ref rotations.Get(entity);

    public readonly SceneObject SceneNode(Entity entity) => sceneNodes.Get(entity).node;

    public readonly SceneObject SceneObject(Entity entity) => sceneObjects.Get(entity).sceneObject;

    public readonly bool IsDestroyed(Entity entity) => markers.Has(entity);

    /// <summary>Starts the count-down to removal; an entity already marked keeps its running count-down.</summary>
    public readonly void MarkDestroyed(Entity entity, float secondsToDestroy)
    {
        if (!markers.Has(entity))
        {
            var marker = default(TMarker);
            marker.SecondsToDestroy = secondsToDestroy;
            markers.Set(entity, marker);
        }
    }

    /// <summary>The marker by reference, and whether there is one.</summary>
    public readonly ref TMarker TryGetDestroyedMarker(Entity entity, out bool exists) => ref markers.Get(entity, out exists);
}

/// <summary>What a provider needs beside it on its object.</summary>
public static class Companions
{
    /// <summary>The names of the <paramref name="required"/> component types <paramref name="obj"/> lacks, in their order.</summary>
    public static IReadOnlyList<string> Missing(SceneObject obj, IReadOnlyList<(Type Type, string Name)> required)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(required);
        var components = new List<Component>();
        obj.GetComponents(components);
        var missing = new List<string>();
        foreach (var (type, name) in required)
        {
            if (!components.Exists(c => type.IsInstanceOfType(c)))
            {
                missing.Add(name);
            }
        }

        return missing;
    }
}

/// <summary>Aspect factories made by a system for the world it runs in.</summary>
public static class WorldAspects
{
    /// <summary>A factory of <typeparamref name="T"/> over <paramref name="world"/>'s stores (the aspect fills them itself).</summary>
    public static AspectFactory<T> Factory<T>(World world)
        where T : struct, IAspect
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = default(T);
        template.OnGetAspectFactory(world);
        return new AspectFactory<T>(world, template);
    }
}

/// <summary>A marker that counts down the seconds before its entity is removed.</summary>
public interface IDestroyCountdown
{
    float SecondsToDestroy { get; set; }
}

/// <summary>The timed removal shared by destroyed deposits and events.</summary>
public static class DestroyCountdown
{
    /// <summary>
    /// Takes <paramref name="deltaTime"/> off every marker of <paramref name="marked"/> and removes each
    /// entity whose time has run out (0 or less) and which is still alive.
    /// </summary>
    public static void Tick<TMarker>(Filter marked, Stash<TMarker> markers, float deltaTime)
        where TMarker : struct, IDestroyCountdown
    {
        ArgumentNullException.ThrowIfNull(marked);
        ArgumentNullException.ThrowIfNull(markers);
        foreach (var entity in marked)
        {
            ref var marker = ref markers.Get(entity);
            marker.SecondsToDestroy -= deltaTime;
            if (marker.SecondsToDestroy <= 0f && entity.IsAlive())
            {
                entity.World!.RemoveEntity(entity);
            }
        }
    }
}
