using System.Collections;
using MessagePack;

namespace Korvane.UserData;

/// <summary>
/// A whole saved text-keyed dictionary of plain values, stored and changed as one value.
/// Changes need an open transaction; keys compare ordinally.
/// </summary>
public sealed class UdDictValue<T> : UdObjectBase, IReadOnlyDictionary<string, T>
{
    private Dictionary<string, T> value;
    private bool isValueModified;

    public UdDictValue(UdArgs args)
        : base(args)
    {
        value = new Dictionary<string, T>(StringComparer.Ordinal);
    }

    public UdDictValue(UdArgs args, Dictionary<string, T> initial)
        : base(args)
    {
        value = initial ?? new Dictionary<string, T>(StringComparer.Ordinal);
    }

    public override int TransactionVersion => MyParent?.TransactionVersion ?? 0;

    public override bool IsTransactionActive => MyParent?.IsTransactionActive ?? false;

    internal bool IsValueModified => isValueModified;

    public Dictionary<string, T> InspectorValue => AsDictionary();

    public int Count
    {
        get
        {
            Track();
            return value.Count;
        }
    }

    public Dictionary<string, T>.KeyCollection Keys
    {
        get
        {
            Track();
            return value.Keys;
        }
    }

    public Dictionary<string, T>.ValueCollection Values
    {
        get
        {
            Track();
            return value.Values;
        }
    }

    IEnumerable<string> IReadOnlyDictionary<string, T>.Keys => Keys;

    IEnumerable<T> IReadOnlyDictionary<string, T>.Values => Values;

    /// <summary>The value under <paramref name="key"/> (key-not-found error when absent); setting adds or replaces.</summary>
    public T this[string key]
    {
        get
        {
            Track();
            return value[key];
        }

        set
        {
            AssertTransactionActive();
            this.value[key] = value;
            MarkModified(ref isValueModified);
        }
    }

    /// <summary>The stored dictionary itself; after changing it in place call <see cref="Dirty"/>.</summary>
    public Dictionary<string, T> AsDictionary()
    {
        Track();
        return value;
    }

    public bool TryGetValue(string key, out T value)
    {
        Track();
        return this.value.TryGetValue(key, out value!);
    }

    public bool ContainsKey(string key)
    {
        Track();
        return value.ContainsKey(key);
    }

    public bool ContainsValue(T item)
    {
        Track();
        return value.ContainsValue(item);
    }

    /// <summary>Adds a new key; an existing key is an argument error and changes nothing.</summary>
    public void Add(string key, T item)
    {
        AssertTransactionActive();
        value.Add(key, item);
        MarkModified(ref isValueModified);
    }

    /// <summary>Removes a key; the dictionary counts as changed also when the key was absent.</summary>
    public bool Remove(string key)
    {
        AssertTransactionActive();
        var removed = value.Remove(key);
        MarkModified(ref isValueModified);
        return removed;
    }

    public void Clear()
    {
        AssertTransactionActive();
        value.Clear();
        MarkModified(ref isValueModified);
    }

    public void Dirty() => MarkDirty(ref isValueModified);

    public Dictionary<string, T>.Enumerator GetEnumerator()
    {
        Track();
        return value.GetEnumerator();
    }

    IEnumerator<KeyValuePair<string, T>> IEnumerable<KeyValuePair<string, T>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options) =>
        WriteStoredValue(ref writer, value, options);

    // A stored nil leaves an empty dictionary: callers never expect none.
    public override void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        value = ReadStoredValue<Dictionary<string, T>>(ref reader, options) ?? new Dictionary<string, T>(StringComparer.Ordinal);

    protected internal override void RecordChangeSet(UdDataChangeSet changeSet) => RecordWhenModified(isValueModified, changeSet);

    protected internal override void FlushAndClearModifications() => FlushModified(ref isValueModified);

    protected internal override void AddChild(string? key, UdObjectBase child) => throw new InvalidOperationException(LeafChildMessage);
}
