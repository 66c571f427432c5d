using MessagePack;

namespace Korvane.UserData;

/// <summary>
/// A saved leaf value that may change at any time, outside transactions too. It is saved with
/// the tree but never takes part in a commit: an equal write does nothing, a different one only
/// invalidates its readers.
/// </summary>
public sealed class UdLocalValue<T> : UdObjectBase
{
    private readonly EqualityComparer<T> comparer = EqualityComparer<T>.Default;
    private T value;

    public UdLocalValue(UdArgs args)
        : base(args)
    {
        value = default!;
    }

    public UdLocalValue(UdArgs args, T initial)
        : base(args)
    {
        value = initial;
    }

    public override int TransactionVersion => MyParent?.TransactionVersion ?? 0;

    public override bool IsTransactionActive => MyParent?.IsTransactionActive ?? false;

    public T Value
    {
        get
        {
            Track();
            return value;
        }

        set
        {
            if (comparer.Equals(this.value, value))
            {
                return;
            }

            this.value = value;
            Invalidate();
        }
    }

    public override void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options) =>
        WriteStoredValue(ref writer, value, options);

    internal override void WriteEntry(ref MessagePackWriter writer, MessagePackSerializerOptions options) =>
        WriteStoredEntry(ref writer, value, options);

    public override void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        value = ReadStoredValue<T>(ref reader, options);

    protected internal override void RecordChangeSet(UdDataChangeSet changeSet)
    {
    }

    protected internal override void FlushAndClearModifications()
    {
    }

    protected internal override void AddChild(string? key, UdObjectBase child) => throw new InvalidOperationException(LeafChildMessage);
}
