using Korvane.Platform.Animation;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Pools;
using Korvane.Platform.Scene;

namespace Game.ECS.Core;

public sealed class PositionProvider : Provider<PositionComponent>
{
}

public sealed class RotationProvider : Provider<RotationComponent>
{
}

/// <summary>Without a node set, the object's own.</summary>
public sealed class SceneNodeProvider : Provider<SceneNodeComponent>
{
    protected override void Initialize()
    {
        if (Data.node == null)
        {
            Data.node = SceneObject;
        }

        Stash!.Get(Entity).node = Data.node;
    }
}

/// <summary>
/// The object itself. The world's store of the component disposes what leaves it, so removing the
/// component or the entity destroys the object; it stays on the entity while the object is only
/// disabled.
/// </summary>
public sealed class SceneObjectProvider : Provider<SceneObjectComponent>
{
    protected override bool RemoveOnDisable => false;

    protected override void Initialize()
    {
        Data.sceneObject = SceneObject;
        Stash!.Get(Entity).sceneObject = SceneObject;
        Stash.AsDisposable();
    }
}

/// <summary>Without a controller set, the first animator on the object or its children.</summary>
public sealed class AnimationControllerProvider : Provider<AnimationControllerComponent>
{
    protected override void Initialize()
    {
        Data.controller ??= SceneObject.GetComponentInChildren<AnimationPlayer>(includeInactive: true)!;
        Stash!.Get(Entity).controller = Data.controller;
    }
}

/// <summary>Without an agent set, the object's own.</summary>
public sealed class NavAgentProvider : Provider<NavAgentComponent>
{
    protected override void Initialize()
    {
        Data.agent ??= SceneObject.GetComponent<NavMeshAgent>()!;
        Stash!.Get(Entity).agent = Data.agent;
    }
}

/// <summary>Without a driver set, the object's own, switched to manual updating (the world updates it once per frame).</summary>
public sealed class CameraRigProvider : Provider<CameraRigComponent>
{
    protected override void Initialize()
    {
        Data.rig ??= SceneObject.GetComponent<CameraRigDriver>()!;
        if (Data.rig != null)
        {
            Data.rig.ManualUpdateMode = true;
        }

        Stash!.Get(Entity).rig = Data.rig!;
    }
}

/// <summary>
/// The object's trigger collider, and the bookkeeping of who is inside: every entry of an entity
/// (an object with providers) adds it to the entity's <see cref="CollisionComponent"/> list, once
/// per entry; every exit removes its first entry, and the component goes (its list back to the
/// pool) when the list is empty. Entries whose entity is gone (an occupant destroyed inside) are
/// dropped at the next enter or exit, so a departed occupant never keeps the trigger occupied.
/// Objects without an entity are not tracked.
/// </summary>
public sealed class TriggerProvider : Provider<TriggerComponent>, ITriggerReceiver
{
    public const string NotATriggerMessage = "Collider must be a trigger";

    private Stash<CollisionComponent>? collisions;

    public void OnTriggerEnter(Collider other)
    {
        if (collisions == null || !Entity.IsAlive() || other == null || !EntityProvider.TryGetEntity(other.SceneObject, out var entered))
        {
            return;
        }

        ref var collision = ref collisions.Get(Entity, out var exists);
        if (exists)
        {
            DropDeparted(collision.entities);
            collision.entities.Add(entered);
            return;
        }

        var list = ListPool<Entity>.Get();
        list.Add(entered);
        collisions.Set(Entity, new CollisionComponent { entities = list });
    }

    public void OnTriggerExit(Collider other)
    {
        if (collisions == null || !Entity.IsAlive())
        {
            return;
        }

        ref var collision = ref collisions.Get(Entity, out var exists);
        if (!exists)
        {
            return;
        }

        var list = collision.entities;
        if (other != null && EntityProvider.TryGetEntity(other.SceneObject, out var left))
        {
            list.Remove(left);
        }

        DropDeparted(list);
        if (list.Count == 0)
        {
            collisions.Remove(Entity);
            ListPool<Entity>.Release(list);
        }
    }

    protected override void Initialize()
    {
        Data.collider ??= SceneObject.GetComponent<Collider>()!;
        if (Data.collider is { IsTrigger: false })
        {
            Log.Error(NotATriggerMessage + ": '" + SceneObject.Name + "'");
        }

        Stash!.Get(Entity).collider = Data.collider!;
        collisions = Entity.World!.GetStash<CollisionComponent>();
    }

    protected override void Deinitialize()
    {
        if (collisions != null && Entity.IsAlive())
        {
            ref var collision = ref collisions.Get(Entity, out var exists);
            if (exists)
            {
                var list = collision.entities;
                collisions.Remove(Entity);
                ListPool<Entity>.Release(list);
            }
        }

        collisions = null;
    }

    private static void DropDeparted(List<Entity> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsAlive())
            {
                list.RemoveAt(i);
            }
        }
    }
}
