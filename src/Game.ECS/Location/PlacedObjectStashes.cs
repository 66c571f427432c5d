using Game.ECS.Core;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Location;

/// <summary>
/// The stores of what every placed world object has (node, position, rotation, scene object), for the
/// aspects over deposits, events and interest points.
/// </summary>
public struct PlacedObjectStashes
{
    private Stash<SceneNodeComponent> sceneNodes;
    private Stash<PositionComponent> positions;
    private Stash<RotationComponent> rotations;
    private Stash<SceneObjectComponent> sceneObjects;

    public static PlacedObjectStashes Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new PlacedObjectStashes
        {
            sceneNodes = world.GetStash<SceneNodeComponent>(),
            positions = world.GetStash<PositionComponent>(),
            rotations = world.GetStash<RotationComponent>(),
            sceneObjects = world.GetStash<SceneObjectComponent>(),
        };
    }

    /// <summary>The terms of an object with a node, position, rotation and scene object.</summary>
    public static FilterBuilder With(FilterBuilder filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return filter.With<SceneNodeComponent>().With<PositionComponent>().With<RotationComponent>().With<SceneObjectComponent>();
    }

    public readonly ref PositionComponent Position(Entity entity) => ref positions.Get(entity);

    public readonly ref RotationComponent Rotation(Entity entity) => ref rotations.Get(entity);

    public readonly SceneObject SceneNode(Entity entity) => sceneNodes.Get(entity).node;

    public readonly SceneObject SceneObject(Entity entity) => sceneObjects.Get(entity).sceneObject;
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
