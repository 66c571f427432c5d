using System.Numerics;
using Game.ECS.Core;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.Location;

/// <summary>Where the deposit saved under <see cref="index"/> appears.</summary>
public struct MineralSpawnPointComponent
{
    public int index;
}

/// <summary>Where the location event saved under <see cref="index"/> appears.</summary>
public struct LocationEventSpawnPointComponent
{
    public int index;
}

/// <summary>Puts a deposit spawn point into the world (with the node, position, rotation and remove-on-destroy companions of the "mineralSpawnPoint" preset).</summary>
public sealed class MineralSpawnPointProvider : Provider<MineralSpawnPointComponent>
{
    public static void Bind(MineralSpawnPointProvider provider, ComponentFields fields)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(fields);
        provider.Data.index = fields.GetInt("index", provider.Data.index);
    }
}

/// <summary>Puts a location-event spawn point into the world (with the companions of the "eventSpawnPoint" preset).</summary>
public sealed class LocationEventSpawnPointProvider : Provider<LocationEventSpawnPointComponent>
{
    public static void Bind(LocationEventSpawnPointProvider provider, ComponentFields fields)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(fields);
        provider.Data.index = fields.GetInt("index", provider.Data.index);
    }
}

/// <summary>What both kinds of spawn point share: the point's own component and its placement.</summary>
public struct SpawnPointStores<TPoint>
    where TPoint : struct
{
    private Stash<TPoint> points;
    private Stash<SceneNodeComponent> sceneNodes;
    private Stash<PositionComponent> positions;
    private Stash<RotationComponent> rotations;

    public static SpawnPointStores<TPoint> Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new SpawnPointStores<TPoint>
        {
            points = world.GetStash<TPoint>(),
            sceneNodes = world.GetStash<SceneNodeComponent>(),
            positions = world.GetStash<PositionComponent>(),
            rotations = world.GetStash<RotationComponent>(),
        };
    }

    public static FilterBuilder With(FilterBuilder filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return filter.With<TPoint>().With<SceneNodeComponent>().With<PositionComponent>().With<RotationComponent>();
    }

    public readonly ref TPoint Point(Entity entity) => ref points.Get(entity);

    public readonly ref PositionComponent Position(Entity entity) => ref positions.Get(entity);

    public readonly ref RotationComponent Rotation(Entity entity) => ref rotations.Get(entity);

    public readonly SceneObject SceneNode(Entity entity) => sceneNodes.Get(entity).node;
}

/// <summary>What the spawn systems read of a spawn point, whichever kind it is.</summary>
public interface ISpawnPointAspect
{
    int Index { get; }

    ref PositionComponent Position { get; }

    SceneObject SceneNode { get; }
}

/// <summary>A deposit spawn point: its index and placement.</summary>
public struct MineralSpawnPointAspect : IAspect, IFilterExtension, ISpawnPointAspect
{
    private SpawnPointStores<MineralSpawnPointComponent> stores;

    public Entity Entity { get; set; }

    public readonly ref MineralSpawnPointComponent SpawnPoint => ref stores.Point(Entity);

    public readonly int Index => SpawnPoint.index;

    public readonly ref PositionComponent Position => ref stores.Position(Entity);

    public readonly ref RotationComponent Rotation => ref stores.Rotation(Entity);

    public readonly SceneObject SceneNode => stores.SceneNode(Entity);

    public void OnGetAspectFactory(World world) => stores = SpawnPointStores<MineralSpawnPointComponent>.Of(world);

    public readonly FilterBuilder Extend(FilterBuilder rootFilter) => SpawnPointStores<MineralSpawnPointComponent>.With(rootFilter);
}

/// <summary>A location-event spawn point: its index and placement.</summary>
public struct LocationEventSpawnPointAspect : IAspect, IFilterExtension, ISpawnPointAspect
{
    private SpawnPointStores<LocationEventSpawnPointComponent> stores;

    public Entity Entity { get; set; }

    public readonly ref LocationEventSpawnPointComponent SpawnPoint => ref stores.Point(Entity);

    public readonly int Index => SpawnPoint.index;

    public readonly ref PositionComponent Position => ref stores.Position(Entity);

    public readonly ref RotationComponent Rotation => ref stores.Rotation(Entity);

    public readonly SceneObject SceneNode => stores.SceneNode(Entity);

    public void OnGetAspectFactory(World world) => stores = SpawnPointStores<LocationEventSpawnPointComponent>.Of(world);

    public readonly FilterBuilder Extend(FilterBuilder rootFilter) => SpawnPointStores<LocationEventSpawnPointComponent>.With(rootFilter);
}

/// <summary>How the spawn systems find a spawn point and make a location's object at it.</summary>
public static class SpawnPointObjects
{
    /// <summary>The first entity of <paramref name="spawnPoints"/>, in filter order, whose index is <paramref name="index"/>.</summary>
    public static bool TrySearch<TAspect>(Filter spawnPoints, AspectFactory<TAspect> factory, int index, out Entity entity)
        where TAspect : struct, IAspect, ISpawnPointAspect
    {
        ArgumentNullException.ThrowIfNull(spawnPoints);
        ArgumentNullException.ThrowIfNull(factory);
        foreach (var candidate in spawnPoints)
        {
            if (factory.Get(candidate).Index == index)
            {
                entity = candidate;
                return true;
            }
        }

        entity = Entity.None;
        return false;
    }

    /// <summary>
    /// A plain copy of <paramref name="template"/> at the spawn point's position, upright whatever the
    /// point's own rotation, in the point's scene, and its entity with that position and rotation set.
    /// </summary>
    public static bool TrySpawn<TAspect>(TAspect spawnPoint, SceneObject template, out Entity entity)
        where TAspect : struct, ISpawnPointAspect
    {
        var position = spawnPoint.Position.position;
        var node = spawnPoint.SceneNode;
        var copy = SceneObject.IsAlive(node) && node.Scene is { } scene
            ? SceneObject.Instantiate(template, position, Quaternion.Identity, scene)
            : SceneObject.Instantiate(template, position, Quaternion.Identity);
        if (!EntityProvider.TryGetEntity(copy, out entity))
        {
            return false;
        }

        var world = entity.World!;
        world.GetStash<PositionComponent>().Get(entity).position = position;
        world.GetStash<RotationComponent>().Get(entity).rotation = Quaternion.Identity;
        return true;
    }
}
