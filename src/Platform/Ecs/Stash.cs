using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Platform.Ecs;

/// <summary>The untyped face of a component store, for filters and entity removal.</summary>
internal interface IStash
{
    Type ComponentType { get; }

    /// <summary>Grows by one with every addition or removal of a component in this store.</summary>
    int Version { get; }

    bool Has(int index, int generation);

    /// <summary>Makes room for every entity slot below <paramref name="capacity"/>.</summary>
    void Reserve(int capacity);

    void RemoveFromRemovedEntity(Entity entity);
}

/// <summary>Told that a component left its entity: removed, or taken away with the whole entity.</summary>
public delegate void ComponentRemoved<T>(Entity entity, in T component)
    where T : struct;

/// <summary>
/// The components of one type in one world, kept densely by entity slot. Components are plain values;
/// <see cref="Get"/> hands them out by reference so that systems change them in place.
/// </summary>
public sealed class Stash<T> : IStash
    where T : struct
{
    private static readonly RefAction? Disposer = CreateDisposer();

    private readonly World world;
    // By entity slot: the component and the generation of the entity that holds it (NoOwner when empty),
    // side by side so that a lookup touches one array. The world keeps it at least as long as its own
    // entity slots (see Reserve), so that adding a component never has to grow it.
    private Slot[] slots;
    private T defaultSlot;
    private ComponentRemoved<T>[] removedCallbacks = Array.Empty<ComponentRemoved<T>>();
    private bool disposeRemoved;

    internal Stash(World world, int capacity)
    {
        this.world = world;
        slots = new Slot[capacity];
        Array.Fill(slots, Slot.Empty);
    }

    private delegate void RefAction(ref T value);

    public World World => world;

    public Type ComponentType => typeof(T);

    public int Version { get; private set; }

    /// <summary>How many entities hold a component of this type.</summary>
    public int Length { get; private set; }

    /// <summary>True when removed components are disposed (see <see cref="AsDisposable"/>).</summary>
    public bool DisposesRemoved => disposeRemoved;

    // No two entities of any worlds share a generation (see World.CreateEntity), and an empty slot holds
    // none, so the owner test alone keeps out a dead entity, one of another world and the default entity;
    // the bounds test keeps an entity of a bigger world inside the array.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(Entity entity)
    {
        var index = (uint)entity.Id.Index;
        var current = slots;
        return index < (uint)current.Length && current[index].Owner == entity.Id.Generation;
    }

    /// <summary>
    /// The entity's component by reference. An entity without one (or a dead entity) gets the store's
    /// spare slot, cleared to the default value first: reading it gives the default, and a write into it
    /// is lost instead of showing up in the next missing read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get(Entity entity)
    {
        // The tests of Has. The slot is reached past the bounds test by hand, which the JIT turns into a
        // compare against the array's length in memory and an address it computes once.
        var index = entity.Id.Index;
        var current = slots;
        if ((uint)index < (uint)current.Length)
        {
            ref var slot = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(current), (nint)(uint)index);
            if (entity.Id.Generation == slot.Owner)
            {
                return ref slot.Value;
            }
        }

        defaultSlot = default;
        return ref defaultSlot;
    }

    /// <summary>As <see cref="Get(Entity)"/>, and tells whether the entity had the component.</summary>
    public ref T Get(Entity entity, out bool exists)
    {
        exists = Has(entity);
        return ref Get(entity);
    }

    /// <summary>Adds the component, or overwrites the one the entity has.</summary>
    public void Set(Entity entity, in T value)
    {
        RequireAlive(entity);
        var index = entity.Id.Index;
        ref var slot = ref slots[index];
        slot.Value = value;
        if (slot.Owner != entity.Id.Generation)
        {
            slot.Owner = entity.Id.Generation;
            Length++;
            Version++;
            world.OnStructureChanged();
        }
    }

    /// <summary>Adds the default component when the entity has none, and returns the entity's component.</summary>
    public ref T Add(Entity entity)
    {
        if (!Has(entity))
        {
            Set(entity, default);
        }

        return ref slots[entity.Id.Index].Value;
    }

    /// <summary>Takes the component off the entity; false when it had none.</summary>
    public bool Remove(Entity entity)
    {
        if (!Has(entity))
        {
            return false;
        }

        RemoveAt(entity);
        return true;
    }

    /// <summary>Makes the store dispose each component that leaves it, when the type is disposable.</summary>
    public Stash<T> AsDisposable()
    {
        disposeRemoved = true;
        return this;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with every component that leaves the store, whether it is removed
    /// or goes with its entity, before it is disposed. Dispose the result to stop.
    /// </summary>
    public IDisposable OnRemoved(ComponentRemoved<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        removedCallbacks = [.. removedCallbacks, callback];
        return new RemovedSubscription(this, callback);
    }

    bool IStash.Has(int index, int generation) => (uint)index < (uint)slots.Length && slots[index].Owner == generation;

    void IStash.RemoveFromRemovedEntity(Entity entity)
    {
        if (Has(entity))
        {
            RemoveAt(entity);
        }
    }

    private void RemoveAt(Entity entity)
    {
        var index = entity.Id.Index;

        // The slot is cleared before anyone hears of the removal, so a callback that asks again sees
        // it gone and cannot remove it twice.
        var removed = slots[index].Value;
        slots[index] = Slot.Empty;
        Length--;
        Version++;
        world.OnStructureChanged();

        var callbacks = removedCallbacks;
        for (var i = 0; i < callbacks.Length; i++)
        {
            callbacks[i](entity, removed);
        }

        if (disposeRemoved && Disposer != null)
        {
            Disposer(ref removed);
        }
    }

    private void RequireAlive(Entity entity)
    {
        if (!ReferenceEquals(entity.World, world))
        {
            throw new ArgumentException($"{entity} does not belong to world '{world.Name}'", nameof(entity));
        }

        if (!world.IsAlive(entity.Id))
        {
            throw new InvalidOperationException($"Cannot set {typeof(T).Name} on {entity}: the entity is not alive");
        }
    }

    void IStash.Reserve(int capacity)
    {
        if (capacity > slots.Length)
        {
            var old = slots.Length;
            Array.Resize(ref slots, capacity);
            slots.AsSpan(old).Fill(Slot.Empty);
        }
    }

    private void Unsubscribe(ComponentRemoved<T> callback)
    {
        var at = Array.IndexOf(removedCallbacks, callback);
        if (at >= 0)
        {
            removedCallbacks = [.. removedCallbacks[..at], .. removedCallbacks[(at + 1)..]];
        }
    }

    // A disposable component is disposed through a delegate bound once to its own type, so disposing
    // never boxes it.
    private static RefAction? CreateDisposer()
    {
        if (!typeof(IDisposable).IsAssignableFrom(typeof(T)))
        {
            return null;
        }

        var method = typeof(Stash<T>).GetMethod(nameof(DisposeValue), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(typeof(T));
        return (RefAction)Delegate.CreateDelegate(typeof(RefAction), method);
    }

    private static void DisposeValue<TDisposable>(ref TDisposable value)
        where TDisposable : struct, IDisposable => value.Dispose();

    private struct Slot
    {
        // Not 0: the default entity carries generation 0 and must not find its component in an empty slot.
        public const int NoOwner = -1;

        public static readonly Slot Empty = new() { Owner = NoOwner };

        public T Value;
        public int Owner;
    }

    private sealed class RemovedSubscription(Stash<T> owner, ComponentRemoved<T> callback) : IDisposable
    {
        private Stash<T>? stash = owner;

        public void Dispose()
        {
            stash?.Unsubscribe(callback);
            stash = null;
        }
    }
}
