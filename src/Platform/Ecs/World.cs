using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Scoping;

namespace Korvane.Platform.Ecs;

/// <summary>
/// A location world: entities and their component stores, the filters over them, one-frame event
/// channels, consumable request channels and the ordered systems groups. Each frame the loop calls
/// <see cref="Update"/> (groups in ascending order) and later <see cref="CleanupUpdate"/> (cleanup
/// systems, then the events rotate). Changes of structure are seen by every filter at once, so
/// <see cref="Commit"/> has nothing left to do; it marks the points where a later system must see a
/// change. Main thread only.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly ProcessWide<World> DefaultWorld = new(static () => new World("Default"));
    private static int nextStashTypeId;
    private static long generationsIssued;

    private readonly Dictionary<Type, IEventChannel> eventsByType = new();
    private readonly List<IEventChannel> eventOrder = new();
    private readonly Dictionary<Type, object> requestsByType = new();
    private readonly List<IStash> stashOrder = new();
    private readonly Dictionary<string, Filter> filtersByKey = new(StringComparer.Ordinal);
    private readonly List<Filter> filterOrder = new();
    private readonly SortedList<int, SystemsGroup> groups = new();
    private readonly List<(int Order, SystemsGroup Group, bool Add)> pendingGroupChanges = new();
    private IStash?[] stashesById = new IStash?[32];
    private SystemsGroup[] runOrder = Array.Empty<SystemsGroup>();
    private float lastDeltaTime;

    // Entity slots: the generation a slot's entity carries, whether it is alive, and the free slots.
    private int[] generations = new int[64];
    private bool[] alive = new bool[64];
    private int[] freeSlots = new int[16];
    private int freeCount;
    private int slotCount;

    // Live entities in creation order; removed ones are dropped lazily, on the next read.
    private EntityId[] creationOrder = new EntityId[64];
    private int creationCount;
    private int removedSinceCompaction;

    public World(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Filter = new FilterBuilder(this, Array.Empty<IStash>(), Array.Empty<IStash>());
    }

    /// <summary>The process-wide world; it exists before anything is installed.</summary>
    public static World Default => DefaultWorld.Value;

    public string Name { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The root filter description: every entity. Narrow it with With and Without.</summary>
    public FilterBuilder Filter { get; }

    /// <summary>Grows with every change of structure: an entity or component added or removed.</summary>
    public long StructuralVersion { get; private set; }

    /// <summary>Grows with every entity created or removed.</summary>
    public int EntityVersion { get; private set; }

    /// <summary>Grows with every entity removed (and when the world is disposed).</summary>
    public long RemovalCount { get; private set; }

    /// <summary>Entities alive now.</summary>
    public int EntityCount => creationCount - removedSinceCompaction;

    /// <summary>Filters built so far, in the order they were first built.</summary>
    public IReadOnlyList<Filter> Filters => filterOrder;

    /// <summary>Live entities in creation order.</summary>
    internal ReadOnlySpan<EntityId> EntitiesInCreationOrder
    {
        get
        {
            Compact();
            return creationOrder.AsSpan(0, creationCount);
        }
    }

    public Entity CreateEntity()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        int index;
        if (freeCount > 0)
        {
            index = freeSlots[--freeCount];
        }
        else
        {
            index = slotCount++;
            if (index == generations.Length)
            {
                Array.Resize(ref generations, index * 2);
                Array.Resize(ref alive, index * 2);

                // Every store keeps a slot for every entity slot: component reads rely on it.
                foreach (var stash in stashOrder)
                {
                    stash.Reserve(generations.Length);
                }
            }
        }

        generations[index] = NextGeneration();
        alive[index] = true;
        var id = new EntityId(index, generations[index]);
        if (creationCount == creationOrder.Length)
        {
            Compact();
            if (creationCount == creationOrder.Length)
            {
                Array.Resize(ref creationOrder, creationCount * 2);
            }
        }

        creationOrder[creationCount++] = id;
        EntityVersion++;
        StructuralVersion++;
        return new Entity(this, id);
    }

    /// <summary>
    /// Removes the entity with all its components, store by store in the order the stores were made;
    /// removal callbacks and disposable components hear of it. A dead entity is ignored.
    /// </summary>
    public void RemoveEntity(Entity entity)
    {
        if (!ReferenceEquals(entity.World, this) || !IsAlive(entity.Id))
        {
            return;
        }

        // Dead first: a removal callback that reaches back (an object destroyed with its entity that
        // removes the entity again) finds nothing left to do.
        var index = entity.Id.Index;
        alive[index] = false;
        removedSinceCompaction++;
        RemovalCount++;
        for (var i = 0; i < stashOrder.Count; i++)
        {
            stashOrder[i].RemoveFromRemovedEntity(entity);
        }

        if (freeCount == freeSlots.Length)
        {
            Array.Resize(ref freeSlots, freeCount * 2);
        }

        freeSlots[freeCount++] = index;
        EntityVersion++;
        StructuralVersion++;
    }

    public bool IsAlive(EntityId id) =>
        !IsDisposed && id.Generation > 0 && (uint)id.Index < (uint)slotCount && alive[id.Index] && generations[id.Index] == id.Generation;

    /// <summary>The live entity with this id; false for an id whose entity is gone.</summary>
    public bool TryGetEntity(EntityId id, out Entity entity)
    {
        entity = IsAlive(id) ? new Entity(this, id) : Entity.None;
        return entity.World != null;
    }

    /// <summary>The store of component type <typeparamref name="T"/>, created on first use.</summary>
    public Stash<T> GetStash<T>()
        where T : struct
    {
        var id = StashTypeId<T>.Value;
        if (id < stashesById.Length && stashesById[id] is Stash<T> existing)
        {
            return existing;
        }

        var created = new Stash<T>(this, generations.Length);
        if (id >= stashesById.Length)
        {
            Array.Resize(ref stashesById, Math.Max(stashesById.Length * 2, id + 1));
        }

        stashesById[id] = created;
        stashOrder.Add(created);
        return created;
    }

    /// <summary>The channel of event type <typeparamref name="T"/>, created on first use.</summary>
    public Event<T> GetEvent<T>()
        where T : struct
    {
        if (eventsByType.TryGetValue(typeof(T), out var channel))
        {
            return (Event<T>)channel;
        }

        var created = new Event<T>(this);
        eventsByType.Add(typeof(T), created);
        eventOrder.Add(created);
        return created;
    }

    /// <summary>The request channel of type <typeparamref name="T"/>, created on first use.</summary>
    public Request<T> GetRequest<T>()
        where T : struct
    {
        if (requestsByType.TryGetValue(typeof(T), out var channel))
        {
            return (Request<T>)channel;
        }

        var created = new Request<T>(this);
        requestsByType.Add(typeof(T), created);
        return created;
    }

    /// <summary>
    /// Makes structural changes visible to later systems of the frame. Filters already see every change
    /// at their next enumeration, so nothing is deferred; callers keep the call where later systems rely on it.
    /// </summary>
    public void Commit() => CommittedVersion = StructuralVersion;

    /// <summary>The structural version at the last <see cref="Commit"/>.</summary>
    public long CommittedVersion { get; private set; }

    public SystemsGroup CreateSystemsGroup() => new(this);

    /// <summary>
    /// Enters a group under an order. It starts running at the next update; an order already in
    /// use (or pending) is an error.
    /// </summary>
    public void AddSystemsGroup(int order, SystemsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.World != this)
        {
            throw new ArgumentException($"The systems group belongs to world '{group.World.Name}', not '{Name}'", nameof(group));
        }

        if (IsOrderTaken(order))
        {
            throw new ArgumentException($"A systems group with order {order} already exist in world '{Name}'", nameof(order));
        }

        pendingGroupChanges.Add((order, group, true));
    }

    /// <summary>Takes a group out at the next update and disposes it (and its systems).</summary>
    public void RemoveSystemsGroup(SystemsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        pendingGroupChanges.Add((0, group, false));
    }

    /// <summary>The groups entered so far, by ascending order; pending changes show after the next update.</summary>
    public IReadOnlyList<KeyValuePair<int, SystemsGroup>> SystemsGroups => groups.ToArray();

    public void Update(float deltaTime)
    {
        ApplyPendingGroupChanges();
        lastDeltaTime = deltaTime;
        var current = runOrder;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].Update(deltaTime);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <summary>Runs the cleanup systems, then rotates every event channel in the order the channels were created.</summary>
    public void CleanupUpdate()
    {
        var current = runOrder;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].CleanupUpdate(lastDeltaTime);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        for (var i = 0; i < eventOrder.Count; i++)
        {
            eventOrder[i].Rotate();
        }
    }

    /// <summary>Hooks the world's update and cleanup into the frame loop's phases.</summary>
    public IDisposable AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var update = new UpdateStep(this);
        var cleanup = new CleanupStep(this);
        loop.AddStep(FramePhase.WorldUpdate, update);
        loop.AddStep(FramePhase.WorldCleanup, cleanup);
        return new Detach(loop, update, cleanup);
    }

    /// <summary>Disposes every group (pending ones too) and ends every entity; the world runs no more.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        ApplyPendingGroupChanges();
        foreach (var group in runOrder)
        {
            group.Dispose();
        }

        groups.Clear();
        runOrder = Array.Empty<SystemsGroup>();
        foreach (var id in EntitiesInCreationOrder.ToArray())
        {
            RemoveEntity(new Entity(this, id));
        }

        IsDisposed = true;
        RemovalCount++;
    }

    internal void OnStructureChanged() => StructuralVersion++;

    internal Filter GetOrCreateFilter(IStash[] with, IStash[] without, string key)
    {
        if (!filtersByKey.TryGetValue(key, out var filter))
        {
            filter = new Filter(this, with, without);
            filtersByKey.Add(key, filter);
            filterOrder.Add(filter);
        }

        return filter;
    }

    private void Compact()
    {
        if (removedSinceCompaction == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < creationCount; i++)
        {
            if (IsAlive(creationOrder[i]))
            {
                creationOrder[kept++] = creationOrder[i];
            }
        }

        Array.Clear(creationOrder, kept, creationCount - kept);
        creationCount = kept;
        removedSinceCompaction = 0;
    }

    // Generations come from one sequence shared by every world, so no two entities anywhere carry the
    // same one (until it wraps after int.MaxValue creations): a component store tells its own world's
    // entity from another world's by the generation alone, without testing the world.
    private static int NextGeneration() => (int)((Interlocked.Increment(ref generationsIssued) - 1) % int.MaxValue) + 1;

    private bool IsOrderTaken(int order)
    {
        var taken = groups.ContainsKey(order);
        foreach (var change in pendingGroupChanges)
        {
            if (change.Add && change.Order == order)
            {
                taken = true;
            }
            else if (!change.Add && taken && groups.TryGetValue(order, out var existing) && existing == change.Group)
            {
                taken = false;
            }
        }

        return taken;
    }

    private void ApplyPendingGroupChanges()
    {
        if (pendingGroupChanges.Count == 0)
        {
            return;
        }

        foreach (var (order, group, add) in pendingGroupChanges)
        {
            if (add)
            {
                groups.Add(order, group);
                continue;
            }

            var at = groups.IndexOfValue(group);
            if (at >= 0)
            {
                groups.RemoveAt(at);
            }

            group.Dispose();
        }

        pendingGroupChanges.Clear();
        runOrder = groups.Values.ToArray();
    }

    // One id per component type across worlds, so a world finds its store by array index.
    private static class StashTypeId<T>
    {
        public static readonly int Value = Interlocked.Increment(ref nextStashTypeId) - 1;
    }

    private sealed class UpdateStep(World world) : IFrameStep
    {
        public void Run(in FrameTime time) => world.Update(time.DeltaTime);
    }

    private sealed class CleanupStep(World world) : IFrameStep
    {
        public void Run(in FrameTime time) => world.CleanupUpdate();
    }

    private sealed class Detach(FrameLoop loop, IFrameStep update, IFrameStep cleanup) : IDisposable
    {
        public void Dispose()
        {
            loop.RemoveStep(FramePhase.WorldUpdate, update);
            loop.RemoveStep(FramePhase.WorldCleanup, cleanup);
        }
    }
}
