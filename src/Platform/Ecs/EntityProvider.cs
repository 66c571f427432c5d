using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ecs;

/// <summary>
/// Puts its scene object into the world as one entity, shared by every provider on the object.
/// The entity is made when the first provider wakes (so a copy made at run time has its entity
/// and components before <c>Instantiate</c> returns) and is removed when the last provider has
/// taken its component away, or at once on destruction with <see cref="RemoveEntityOnDestroy"/>.
/// The world is the one of the object's scene manager. This component is the map from scene
/// object to entity: <see cref="TryGetEntity"/> answers for any object.
/// </summary>
public sealed class EntityProvider : Component
{
    private Entity entity;
    private int holders;

    /// <summary>The object's entity; none before the first provider woke or after it was removed.</summary>
    public Entity Entity => entity;

    /// <summary>The live entity of <paramref name="obj"/>'s providers, if it has one.</summary>
    public static bool TryGetEntity([NotNullWhen(true)] SceneObject? obj, out Entity entity)
    {
        if (SceneObject.IsAlive(obj) && obj.GetComponent<EntityProvider>() is { } provider && provider.entity.IsAlive())
        {
            entity = provider.entity;
            return true;
        }

        entity = Entity.None;
        return false;
    }

    /// <summary>The provider of <paramref name="obj"/>, added when it has none.</summary>
    public static EntityProvider Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<EntityProvider>() ?? obj.AddComponent(new EntityProvider());
    }

    /// <summary>A provider takes part: the entity is made if there is none alive.</summary>
    internal Entity Hold()
    {
        if (!entity.IsAlive())
        {
            var world = SceneObject.Scene?.Manager.World ?? World.Default;
            entity = world.CreateEntity();
            holders = 0;
        }

        holders++;
        return entity;
    }

    /// <summary>A provider has taken its component away; the last one removes the entity.</summary>
    internal void Release()
    {
        if (holders > 0)
        {
            holders--;
        }

        if (holders == 0)
        {
            RemoveEntity();
        }
    }

    internal void RemoveEntity()
    {
        var removing = entity;
        entity = Entity.None;
        holders = 0;
        if (removing.IsAlive())
        {
            removing.World!.RemoveEntity(removing);
        }
    }

    // A copy gets an entity of its own.
    protected override Component CreateCopy() => new EntityProvider();
}

/// <summary>
/// The base of every scene provider: while its object is live it sets one component of type
/// <typeparamref name="T"/>, filled from <see cref="Data"/>, on the object's entity; when the
/// object stops being live it takes the component away again. <see cref="Initialize"/> and
/// <see cref="Deinitialize"/> are the hooks around that.
/// </summary>
public abstract class Provider<T> : Component
    where T : struct
{
    private T data;
    private EntityProvider? owner;
    private Stash<T>? stash;

    /// <summary>The component's data as set on the object (the scene file); written to the entity when it wakes.</summary>
    public ref T Data => ref data;

    /// <summary>The object's entity while this provider takes part; none otherwise.</summary>
    public Entity Entity { get; private set; }

    /// <summary>The world's store of <typeparamref name="T"/> while this provider takes part.</summary>
    protected Stash<T>? Stash => stash;

    /// <summary>Right after the component was set on the entity.</summary>
    protected virtual void Initialize()
    {
    }

    /// <summary>Right before the component is taken away (the entity may already have gone).</summary>
    protected virtual void Deinitialize()
    {
    }

    /// <summary>Whether the component leaves the entity when the object stops being live; the entity goes with it when no other provider holds it.</summary>
    protected virtual bool RemoveOnDisable => true;

    protected override void OnEnable()
    {
        if (Entity.IsAlive())
        {
            return;
        }

        owner = EntityProvider.Of(SceneObject);
        Entity = owner.Hold();
        stash = Entity.World!.GetStash<T>();
        stash.Set(Entity, data);
        Initialize();
    }

    protected override void OnDisable()
    {
        if (RemoveOnDisable)
        {
            TakeAway();
        }
    }

    protected override void OnDestroy() => TakeAway();

    private void TakeAway()
    {
        if (owner == null)
        {
            return;
        }

        Deinitialize();
        var entity = Entity;
        var holder = owner;
        Entity = Entity.None;
        owner = null;
        if (entity.IsAlive())
        {
            stash!.Remove(entity);
        }

        holder.Release();
    }

    protected override Component CreateCopy()
    {
        var copy = (Provider<T>)base.CreateCopy();
        copy.owner = null;
        copy.stash = null;
        copy.Entity = Entity.None;
        return copy;
    }

    // A field of the data that names an object or a component of the copied template names its copy
    // in the copy, so a copy of a template never drives the template's own animator, agent or child.
    // Providers that override this call it first. Copies are made when objects are spawned, not per
    // frame, so the boxing here costs nothing that matters.
    protected override void OnCopied(ObjectCopyMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (ObjectFields.Length == 0)
        {
            return;
        }

        object boxed = data;
        foreach (var field in ObjectFields)
        {
            if (field.GetValue(boxed) is { } target)
            {
                field.SetValue(boxed, map.Remap(target));
            }
        }

        data = (T)boxed;
    }

    private static readonly FieldInfo[] ObjectFields = typeof(T)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(SceneObject))
        .ToArray();
}

/// <summary>Removes its object's entity (and with it every component) when the object is destroyed.</summary>
public sealed class RemoveEntityOnDestroy : Component
{
    protected override void OnDestroy() => SceneObject.GetComponent<EntityProvider>()?.RemoveEntity();
}
