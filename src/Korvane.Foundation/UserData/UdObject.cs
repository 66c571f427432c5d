using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using MessagePack;

namespace Korvane.UserData;

/// <summary>
/// A saved record: named child nodes declared once, in a fixed order, by the constructor with
/// <see cref="Child"/>. It is written as a map of its fields in declaration order; reading
/// overwrites the fields it finds, skips unknown keys and keeps the rest at their initial values.
/// </summary>
public class UdObject : UdObjectBase
{
    private readonly List<UdObjectBase> children = new();

    public UdObject(UdArgs args)
        : base(args)
    {
    }

    public override int TransactionVersion => MyParent?.TransactionVersion ?? 0;

    public override bool IsTransactionActive => MyParent?.IsTransactionActive ?? false;

    /// <summary>The registered fields in declaration order.</summary>
    internal IReadOnlyList<UdObjectBase> Children => children;

    /// <summary>The handle for a field of this record stored under <paramref name="key"/>.</summary>
    protected UdArgs Child(string key) => new(this, key);

    public bool TryGetChild(string? key, [NotNullWhen(true)] out UdObjectBase? child)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (string.Equals(children[i].MyKey, key, StringComparison.Ordinal))
            {
                child = children[i];
                return true;
            }
        }

        child = null;
        return false;
    }

    protected internal override void AddChild(string? key, UdObjectBase child)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(child);
        if (TryGetChild(key, out _))
        {
            throw new UdDuplicatedPropertyKeyException($"Duplicated key '{key}' in {GetType().FullName}");
        }

        SetOrderInParent(child, children.Count);
        children.Add(child);
    }

    public override void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options)
    {
        writer.WriteMapHeader(children.Count);
        foreach (var child in CollectionsMarshal.AsSpan(children))
        {
            child.WriteEntry(ref writer, options);
        }
    }

    public override void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        EnterNestedMap(ref reader, options);
        try
        {
            var count = ReadMapHeader(ref reader);
            for (var i = 0; i < count; i++)
            {
                if (TryGetChild(ReadMapKey(ref reader), out var child))
                {
                    child.Deserialize(ref reader, options);
                }
                else
                {
                    reader.Skip();
                }
            }
        }
        finally
        {
            reader.Depth--;
        }
    }

    // Both visit only the fields that hold a change, in declaration order.
    protected internal override void RecordChangeSet(UdDataChangeSet changeSet) => RecordChangedChildren(changeSet);

    protected internal override void FlushAndClearModifications() => FlushChangedChildren(notifySelf: false);
}
