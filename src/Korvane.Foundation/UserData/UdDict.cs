/*
 * Keeps child nodes under ordinal string keys, and logs key additions and removals until the
 * commit. Create and Remove need an active transaction, which is looked up through the parent,
 * while reads call Track and need none. At commit, RecordChangeSet must run before
 * FlushAndClearModifications, because the flush empties the log and the removed nodes that the
 * recording reads. Serialize writes the children as one map, and Deserialize merges such a map
 * into the children already present without logging anything.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Korvane.Platform.Reactive;
using MessagePack;

namespace Korvane.UserData;

public enum ItemModificationType
{
    Add = 0,
    Remove = 1,
}

/// <summary>One pending change of a keyed collection's key set.</summary>
public readonly record struct ItemModification(ItemModificationType Type, string Key);

/// <summary>
/// A saved keyed collection of child nodes, each built by a factory and added or removed one by
/// one inside a transaction. Iteration keeps insertion order, also after removals, so the save
/// bytes and the order of notifications stay stable. A commit notifies the collection itself
/// only when its key set changed, and before its children.
/// </summary>
public sealed class UdDict<T> : UdObjectBase, IReadOnlyCollection<T>
    where T : UdObjectBase
{
    private const string SameKeyMessage = "item with same key already exist";

    private readonly Func<UdArgs, T> factory;
    private readonly OrderedDictionary<string, T> value = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the additions and removals in call order, duplicates included. It stores keys only, so
    /// RecordChangeSet resolves them against the state at commit time.
    /// </summary>
    private readonly List<ItemModification> modifications = new();
    /// <summary>
    /// Keeps removed nodes reachable until the flush, because RecordChangeSet has to pass the node
    /// itself to Delete after it has left the collection.
    /// </summary>
    private readonly Dictionary<string, T> removedItems = new(StringComparer.Ordinal);

    public UdDict(UdArgs args, Func<UdArgs, T> factory)
        : base(args)
    {
        ArgumentNullException.ThrowIfNull(factory);
        this.factory = factory;
    }

    public override int TransactionVersion => MyParent?.TransactionVersion ?? 0;

    public override bool IsTransactionActive => MyParent?.IsTransactionActive ?? false;

    /// <summary>
    /// A live view, not a copy: it is empty again after FlushAndClearModifications.
    /// </summary>
    internal IReadOnlyList<ItemModification> Modifications => modifications;

    internal IReadOnlyDictionary<string, T> RemovedItems => removedItems;

    public int Count
    {
        get
        {
            Track();
            return value.Count;
        }
    }

    /// <summary>The child under <paramref name="key"/>; a key-not-found error when absent.</summary>
    public T this[string key] => Get(key);

    public T Get(string key)
    {
        Track();
        return value.TryGetValue(key, out var child)
            ? child
            : throw new KeyNotFoundException($"No saved item with key '{key}' in '{GetPath()}'");
    }

    public bool ContainsKey(string key)
    {
        Track();
        return value.ContainsKey(key);
    }

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out T child)
    {
        Track();
        return value.TryGetValue(key, out child);
    }

    /// <summary>
    /// Looks up by the child's key alone; a node without a key yields false.
    /// </summary>
    public bool Contains(T child)
    {
        ArgumentNullException.ThrowIfNull(child);
        return child.MyKey is not null && ContainsKey(child.MyKey);
    }

    /// <summary>Adds a new child under <paramref name="key"/>, built by the factory.</summary>
    public T Create(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The whole edit, including the factory call, runs untracked, so code that creates an item
        // does not come to depend on what is read here.
        using (Reactive.Untracked())
        {
            AssertTransactionActive();
            if (value.ContainsKey(key))
            {
                throw new ArgumentException(SameKeyMessage);
            }

            modifications.Add(new ItemModification(ItemModificationType.Add, key));
            var child = BuildChild(key);
            value.Add(key, child);
            // A key created again is no longer removed. After Remove("a") and Create("a") the log
            // holds both entries, but the Remove entry finds no node here, so RecordChangeSet
            // reports just an Update of the new child.
            removedItems.Remove(key);
            MarkChangedPath();
            Invalidate();
            return child;
        }
    }

    /// <summary>
    /// An existing child is returned without a transaction; one is needed just when the key is
    /// missing and Create runs.
    /// </summary>
    public T GetOrCreate(string key, out bool created)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryGetValue(key, out var child))
        {
            created = false;
            return child;
        }

        created = true;
        return Create(key);
    }

    /// <summary>Removes the child under <paramref name="key"/>; false when there is none.</summary>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        using (Reactive.Untracked())
        {
            AssertTransactionActive();
            if (!value.TryGetValue(key, out var child))
            {
                return false;
            }

            // Logged after the lookup, so removing an absent key leaves no entry and causes no
            // notification.
            modifications.Add(new ItemModification(ItemModificationType.Remove, key));
            removedItems[key] = child;
            value.Remove(key);
            MarkChangedPath();
            Invalidate();
            return true;
        }
    }

    public bool Remove(T child)
    {
        ArgumentNullException.ThrowIfNull(child);
        return child.MyKey is not null && Remove(child.MyKey);
    }

    /// <summary>
    /// Tracks once, when enumeration starts. Creating or removing an item during a foreach makes
    /// the next MoveNext throw.
    /// </summary>
    public Enumerator GetEnumerator()
    {
        Track();
        return new Enumerator(value.GetEnumerator());
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options)
    {
        // The header promises value.Count pairs, so each WriteEntry call has to write exactly one
        // key and one value, or the rest of the map is misread.
        writer.WriteMapHeader(value.Count);
        foreach (var pair in value)
        {
            pair.Value.WriteEntry(ref writer, options);
        }
    }

    /// <summary>
    /// Children missing from the data stay as they are. If a key occurs twice, the second value is
    /// read into the same child.
    /// </summary>
    public override void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        EnterNestedMap(ref reader, options);
        try
        {
            var count = ReadMapHeader(ref reader);
            for (var i = 0; i < count; i++)
            {
                var key = ReadMapKey(ref reader) ?? throw ReadFailure(new MessagePackSerializationException("An item key is nil."));

                if (!value.TryGetValue(key, out var child))
                {
                    // Loading builds the child without recording a change.
                    child = BuildChild(key);
                    value.Add(key, child);
                }

                // A nil value is consumed and leaves the child as the factory built it, or as it
                // was before.
                if (!reader.TryReadNil())
                {
                    child.Deserialize(ref reader, options);
                }
            }
        }
        finally
        {
            // Leaves the level entered before the try, also when an item throws, so the reader's
            // depth count stays balanced.
            reader.Depth--;
        }
    }

    protected internal override void RecordChangeSet(UdDataChangeSet changeSet)
    {
        for (var i = 0; i < modifications.Count; i++)
        {
            var modification = modifications[i];
            if (modification.Type == ItemModificationType.Add)
            {
                // An item added and removed again in the same transaction is not found here; its
                // Remove entry then reports a Delete.
                if (value.TryGetValue(modification.Key, out var added))
                {
                    changeSet.Update(added);
                }
            }
            else if (removedItems.TryGetValue(modification.Key, out var removed))
            {
                changeSet.Delete(removed);
            }
        }

        // Runs after the key changes, so a new item is recorded before changes recorded through
        // the changed children.
        RecordChangedChildren(changeSet);
    }

    protected internal override void FlushAndClearModifications()
    {
        // Read before the log is cleared, since the count is zero afterwards and the collection
        // would not be notified.
        var keysChanged = modifications.Count > 0;
        if (keysChanged)
        {
            removedItems.Clear();
            modifications.Clear();
        }

        FlushChangedChildren(notifySelf: keysChanged);
    }

    /// <summary>
    /// Changed children are visited in the collection's iteration order; a child removed since
    /// it changed is no longer part of the tree and is dropped.
    /// </summary>
    private protected override void PrepareChangedChildren(List<UdObjectBase> changed)
    {
        // Compacts the list in place: kept is the next free slot and never passes i. With children
        // a, b, c and changed [c, x, a], where x was removed, c gets order 2, a gets order 0, and
        // the list becomes [c, a].
        var kept = 0;
        for (var i = 0; i < changed.Count; i++)
        {
            var child = changed[i];
            var index = value.IndexOf(child.MyKey!);
            // The key alone is not enough: after a remove and a create under the same key, the
            // index belongs to the new child, and the old one must be dropped.
            if (index >= 0 && ReferenceEquals(value.GetAt(index).Value, child))
            {
                SetOrderInParent(child, index);
                changed[kept++] = child;
            }
        }

        changed.RemoveRange(kept, changed.Count - kept);
    }

    // The collection adds its children itself once the factory has returned.
    protected internal override void AddChild(string? key, UdObjectBase child)
    {
    }

    /// <summary>
    /// Neither stores nor logs the child; Create and Deserialize do what they need afterwards. The
    /// factory must build the node from the given UdArgs, because PrepareChangedChildren later
    /// finds it by its own key.
    /// </summary>
    private T BuildChild(string key) =>
        factory(new UdArgs(this, key)) ?? throw new InvalidOperationException($"The item factory of '{GetPath()}' gave no item for key '{key}'");

    /// <summary>Enumerates the children in insertion order without allocating.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        /// <summary>
        /// Must not be readonly: MoveNext would then advance a copy of this struct and the
        /// enumeration would never progress.
        /// </summary>
        private OrderedDictionary<string, T>.Enumerator inner;

        internal Enumerator(OrderedDictionary<string, T>.Enumerator inner)
        {
            this.inner = inner;
        }

        public readonly T Current => inner.Current.Value;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => inner.MoveNext();

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}
