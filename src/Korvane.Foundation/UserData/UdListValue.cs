/*
 * Wraps a plain list as a single leaf node of the saved tree. Reads call Track before touching the
 * list; edits check for a transaction, change the list and then set the one modified flag.
 * RecordChangeSet reads that flag and FlushAndClearModifications takes it by reference, so
 * recording has to come first in a commit.
 */
using System.Collections;
using MessagePack;

namespace Korvane.UserData;

/// <summary>
/// A whole saved list of plain values, stored and changed as one value: one modified flag and
/// one notification per commit however many items changed. Changes need an open transaction.
/// </summary>
public sealed class UdListValue<T> : UdObjectBase, IReadOnlyList<T>
{
    /// <summary>
    /// Deserialize replaces this list, so a reference taken earlier from AsList no longer points at
    /// the stored data.
    /// </summary>
    private List<T> value;
    private bool isValueModified;

    public UdListValue(UdArgs args)
        : base(args)
    {
        value = new List<T>();
    }

    /// <summary>
    /// Keeps the given list itself rather than a copy, so later edits through the caller's
    /// reference show up here without setting the flag. Null gives an empty list.
    /// </summary>
    public UdListValue(UdArgs args, List<T> initial)
        : base(args)
    {
        value = initial ?? new List<T>();
    }

    public override int TransactionVersion => MyParent?.TransactionVersion ?? 0;

    public override bool IsTransactionActive => MyParent?.IsTransactionActive ?? false;

    internal bool IsValueModified => isValueModified;

    public List<T> InspectorValue => AsList();

    public int Count
    {
        get
        {
            Track();
            return value.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            Track();
            return value[index];
        }

        set
        {
            AssertTransactionActive();
            // Here value is the incoming item and this.value the list. An index equal to Count
            // throws; the setter does not extend the list.
            this.value[index] = value;
            MarkModified(ref isValueModified);
        }
    }

    /// <summary>The stored list itself; after changing it in place call <see cref="Dirty"/>.</summary>
    public List<T> AsList()
    {
        Track();
        return value;
    }

    public int IndexOf(T item)
    {
        Track();
        return value.IndexOf(item);
    }

    /// <summary>
    /// A startIndex equal to Count is allowed and finds nothing: with 3 items, 3 returns -1 and 4
    /// throws.
    /// </summary>
    public int IndexOf(T item, int startIndex)
    {
        Track();
        return value.IndexOf(item, startIndex);
    }

    public bool Contains(T item)
    {
        Track();
        return value.Contains(item);
    }

    public void Add(T item)
    {
        AssertTransactionActive();
        value.Add(item);
        MarkModified(ref isValueModified);
    }

    public void AddRange(IEnumerable<T> items)
    {
        AssertTransactionActive();
        value.AddRange(items);
        // Marks the list as changed even when items was empty.
        MarkModified(ref isValueModified);
    }

    public void Insert(int index, T item)
    {
        AssertTransactionActive();
        value.Insert(index, item);
        // Reached only when the insert succeeded: Insert(5, x) on 3 items throws first and leaves
        // the flag as it was.
        MarkModified(ref isValueModified);
    }

    /// <summary>Removes the first equal item; the list counts as changed also when none was found.</summary>
    public bool Remove(T item)
    {
        AssertTransactionActive();
        var removed = value.Remove(item);
        MarkModified(ref isValueModified);
        return removed;
    }

    public void RemoveAt(int index)
    {
        AssertTransactionActive();
        value.RemoveAt(index);
        MarkModified(ref isValueModified);
    }

    public void Clear()
    {
        AssertTransactionActive();
        value.Clear();
        MarkModified(ref isValueModified);
    }

    public void Dirty() => MarkDirty(ref isValueModified);

    /// <summary>
    /// Returns the list's struct enumerator, so a foreach over this type does not allocate; the
    /// interface versions box it. Editing the list meanwhile makes the next MoveNext throw.
    /// </summary>
    public List<T>.Enumerator GetEnumerator()
    {
        Track();
        return value.GetEnumerator();
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options) =>
        WriteStoredValue(ref writer, value, options);

    // A stored nil leaves an empty list: callers never expect none.
    public override void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        value = ReadStoredValue<List<T>>(ref reader, options) ?? new List<T>();

    protected internal override void RecordChangeSet(UdDataChangeSet changeSet) => RecordWhenModified(isValueModified, changeSet);

    protected internal override void FlushAndClearModifications() => FlushModified(ref isValueModified);

    /// <summary>
    /// The items are plain values, not nodes, so registering a child node here is refused.
    /// </summary>
    protected internal override void AddChild(string? key, UdObjectBase child) => throw new InvalidOperationException(LeafChildMessage);
}
