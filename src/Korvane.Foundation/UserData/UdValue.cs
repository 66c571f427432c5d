using Korvane.Platform.Reactive;
using MessagePack;

namespace Korvane.UserData;

/// <summary>
/// A saved leaf value that changes only inside a transaction. Every write counts as a change,
/// also of the value already stored; the commit notifies once however many writes there were.
/// </summary>
public sealed class UdValue<T> : UdObjectBase
{
    private T value;
    private bool isValueModified;

    public UdValue(UdArgs args)
        : base(args)
    {
        value = DefaultValue();
    }

    public UdValue(UdArgs args, T initial)
        : base(args)
    {
        value = initial;
    }

    /// <summary>Gives the initial value of every new node of this value type.</summary>
    public static Func<T> DefaultValue { get; set; } = static () => default!;

    /// <summary>The text form of every node of this value type, when set.</summary>
    public static Func<UdValue<T>, string>? CustomToString { get; set; }

    public override int TransactionVersion => MyParent?.TransactionVersion ?? 0;

    public override bool IsTransactionActive => MyParent?.IsTransactionActive ?? false;

    internal bool IsValueModified => isValueModified;

    public T Value
    {
        get
        {
            Track();
            return value;
        }

        set
        {
            using (Reactive.Untracked())
            {
                AssertTransactionActive();
                this.value = value;
                MarkModified(ref isValueModified);
            }
        }
    }

    /// <summary>Marks the value changed after its content was changed in place.</summary>
    public void Dirty() => MarkDirty(ref isValueModified);

    public override void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options) =>
        WriteStoredValue(ref writer, value, options);

    internal override void WriteEntry(ref MessagePackWriter writer, MessagePackSerializerOptions options) =>
        WriteStoredEntry(ref writer, value, options);

    public override void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        value = ReadStoredValue<T>(ref reader, options);

    protected internal override void RecordChangeSet(UdDataChangeSet changeSet) => RecordWhenModified(isValueModified, changeSet);

    protected internal override void FlushAndClearModifications() => FlushModified(ref isValueModified);

    protected internal override void AddChild(string? key, UdObjectBase child) => throw new InvalidOperationException(LeafChildMessage);

    public override string ToString() => CustomToString is { } custom ? custom(this) : base.ToString();
}
