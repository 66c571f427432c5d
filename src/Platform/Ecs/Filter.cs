using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.Platform.Ecs;

/// <summary>
/// Describes a filter: the component types its entities must have and those they must lack. Builders are
/// made while systems wake, not per frame; <see cref="Build"/> hands out the world's one filter for each
/// distinct description.
/// </summary>
public sealed class FilterBuilder
{
    private readonly IStash[] with;
    private readonly IStash[] without;

    internal FilterBuilder(World world, IStash[] with, IStash[] without)
    {
        World = world;
        this.with = with;
        this.without = without;
    }

    public World World { get; }

    public FilterBuilder With<T>()
        where T : struct => new(World, Append(with, World.GetStash<T>()), without);

    public FilterBuilder Without<T>()
        where T : struct => new(World, with, Append(without, World.GetStash<T>()));

    /// <summary>Adds what the aspect <typeparamref name="TAspect"/> requires.</summary>
    public FilterBuilder Extend<TAspect>()
        where TAspect : struct, IFilterExtension => default(TAspect).Extend(this);

    public Filter Build() => World.GetOrCreateFilter(with, without, Key(with, without));

    private static IStash[] Append(IStash[] terms, IStash stash) =>
        Array.IndexOf(terms, stash) >= 0 ? terms : [.. terms, stash];

    private static string Key(IStash[] with, IStash[] without)
    {
        var key = new StringBuilder();
        foreach (var name in with.Select(s => s.ComponentType.AssemblyQualifiedName).Order(StringComparer.Ordinal))
        {
            key.Append('+').Append(name);
        }

        foreach (var name in without.Select(s => s.ComponentType.AssemblyQualifiedName).Order(StringComparer.Ordinal))
        {
            key.Append('-').Append(name);
        }

        return key.ToString();
    }
}

/// <summary>
/// The entities that have every "with" component and no "without" component, in the order the
/// entities were created. A filter sees every change at once: it takes a fresh snapshot at the next
/// enumeration after a change to any store it names. An enumeration walks the snapshot it started with,
/// so the loop body may add and remove components and entities; entities removed meanwhile are skipped.
/// </summary>
public sealed class Filter : IEnumerable<Entity>
{
    private readonly World world;
    private readonly IStash[] with;
    private readonly IStash[] without;
    private readonly int[] seenVersions;
    private int seenEntityVersion = -1;
    private EntityId[] snapshot = new EntityId[16];
    private int count;
    private int enumerating;

    internal Filter(World world, IStash[] with, IStash[] without)
    {
        this.world = world;
        this.with = with;
        this.without = without;
        seenVersions = new int[with.Length + without.Length];
        Array.Fill(seenVersions, -1);
    }

    public World World => world;

    /// <summary>True when no entity matches.</summary>
    public bool IsEmpty()
    {
        Refresh();
        for (var i = 0; i < count; i++)
        {
            if (world.IsAlive(snapshot[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first matching entity in creation order; <see cref="Entity.None"/> when none matches.</summary>
    public Entity First()
    {
        Refresh();
        for (var i = 0; i < count; i++)
        {
            if (world.IsAlive(snapshot[i]))
            {
                return new Entity(world, snapshot[i]);
            }
        }

        return Entity.None;
    }

    /// <summary>The number of matching entities (walks them).</summary>
    public int GetLengthSlow()
    {
        var length = 0;
        foreach (var _ in this)
        {
            length++;
        }

        return length;
    }

    /// <summary>True when the entity is alive and matches now.</summary>
    public bool Contains(Entity entity) => ReferenceEquals(entity.World, world) && world.IsAlive(entity.Id) && Matches(entity.Id);

    public Enumerator GetEnumerator()
    {
        Refresh();
        enumerating++;
        return new Enumerator(this, snapshot.AsSpan(0, count));
    }

    // Walks through the interface (LINQ and other sequence helpers) allocate their enumerator; a
    // system's foreach takes the struct above.
    IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => Walk().GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => Walk().GetEnumerator();

    private IEnumerable<Entity> Walk()
    {
        Refresh();
        var items = snapshot;
        var length = count;
        var removalsAtStart = world.RemovalCount;
        enumerating++;
        try
        {
            for (var i = 0; i < length; i++)
            {
                if (world.RemovalCount == removalsAtStart || world.IsAlive(items[i]))
                {
                    yield return new Entity(world, items[i]);
                }
            }
        }
        finally
        {
            enumerating--;
        }
    }

    private bool Matches(EntityId id)
    {
        for (var i = 0; i < with.Length; i++)
        {
            if (!with[i].Has(id.Index, id.Generation))
            {
                return false;
            }
        }

        for (var i = 0; i < without.Length; i++)
        {
            if (without[i].Has(id.Index, id.Generation))
            {
                return false;
            }
        }

        return true;
    }

    private void Refresh()
    {
        if (!IsStale())
        {
            return;
        }

        // A running enumeration still walks the old snapshot; a new one gets its own array.
        if (enumerating > 0)
        {
            snapshot = new EntityId[snapshot.Length];
        }

        count = 0;
        var all = world.EntitiesInCreationOrder;
        for (var i = 0; i < all.Length; i++)
        {
            var id = all[i];
            if (Matches(id))
            {
                if (count == snapshot.Length)
                {
                    Array.Resize(ref snapshot, count * 2);
                }

                snapshot[count++] = id;
            }
        }

        Remember();
    }

    private bool IsStale()
    {
        // A filter without "with" terms holds entities without components too, so it follows
        // creation and removal of entities as well.
        if (with.Length == 0 && seenEntityVersion != world.EntityVersion)
        {
            return true;
        }

        for (var i = 0; i < with.Length; i++)
        {
            if (seenVersions[i] != with[i].Version)
            {
                return true;
            }
        }

        for (var i = 0; i < without.Length; i++)
        {
            if (seenVersions[with.Length + i] != without[i].Version)
            {
                return true;
            }
        }

        return false;
    }

    private void Remember()
    {
        seenEntityVersion = world.EntityVersion;
        for (var i = 0; i < with.Length; i++)
        {
            seenVersions[i] = with[i].Version;
        }

        for (var i = 0; i < without.Length; i++)
        {
            seenVersions[with.Length + i] = without[i].Version;
        }
    }

    /// <summary>
    /// Walks a snapshot of the filter; disposing it (foreach does) ends the walk. It is a ref struct
    /// that walks a reference along the snapshot, so that a system's loop keeps the walk in registers
    /// and reads each entity without an index or a bounds check.
    /// </summary>
    public ref struct Enumerator
    {
        private readonly Filter filter;
        private readonly World world;
        private readonly ref EntityId end;
        private readonly long removalsAtStart;
        // The entity after Current. It only moves forward, from the snapshot's first entity up to end
        // (just past the last, where the runtime allows a reference to stay), and it steps over an
        // entity only after testing it against end, so Current is always an entity of the snapshot.
        private ref EntityId next;
        private bool done;

        internal Enumerator(Filter filter, ReadOnlySpan<EntityId> items)
        {
            this.filter = filter;
            world = filter.world;
            next = ref MemoryMarshal.GetReference(items);
            end = ref Unsafe.Add(ref next, items.Length);
            removalsAtStart = world.RemovalCount;
            done = false;
        }

        public readonly Entity Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => new(world, Unsafe.Subtract(ref next, 1));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            // Until some entity is removed, every entity of the snapshot is alive; only then is each one checked.
            if (world.RemovalCount != removalsAtStart)
            {
                next = ref NextAlive(world, ref next, ref end);
            }

            if (!Unsafe.IsAddressLessThan(ref next, ref end))
            {
                return false;
            }

            next = ref Unsafe.Add(ref next, 1);
            return true;
        }

        // The walk after some entity was removed: the first live entity from here on, or end. It takes
        // the walk's position as an argument and returns the new one instead of updating the walk, so
        // that the walk itself stays in registers.
        private static ref EntityId NextAlive(World world, ref EntityId from, ref EntityId end)
        {
            while (Unsafe.IsAddressLessThan(ref from, ref end) && !world.IsAlive(from))
            {
                from = ref Unsafe.Add(ref from, 1);
            }

            return ref from;
        }

        public void Dispose()
        {
            if (!done)
            {
                done = true;
                filter.enumerating--;
            }
        }
    }
}
