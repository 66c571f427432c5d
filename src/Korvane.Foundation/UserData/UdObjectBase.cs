using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Korvane.Platform.Reactive;
using MessagePack;
using MessagePack.Formatters;

namespace Korvane.UserData;

/// <summary>
/// Base of every node of the saved-data tree. A node knows its parent and its key, carries a
/// reactive version cell (reads track it, changes invalidate it, a commit sets it to the
/// committing transaction's number) and raises <see cref="SelfChanged"/> when a commit flushes
/// its pending changes.
/// </summary>
public abstract class UdObjectBase
{
    internal const string OutsideTransactionMessage = "Cannot modify user data outside of transaction";
    internal const string LeafChildMessage = "UdValue cannot contains children";

    // A short key's two words, and room for them and the longest number after them (9 bytes).
    private const int ShortKeyRoom = 2 * sizeof(ulong);
    private const int EntryRoom = ShortKeyRoom + 9;

    private readonly Atom<int> version;

    // The commit walks only the paths that hold a change: a changed node marks itself and each
    // ancestor up to the first one already marked, and each marked node sits in its parent's
    // list of changed children until the commit flushes it.
    private bool onChangedPath;
    private ChangedChildren? changedChildren;

    // The key as its parent writes it (a MessagePack str), encoded at the first save. A key of up
    // to 16 encoded bytes (15 UTF-8 bytes, a str of the same form in every spec) is held in two
    // words and written with two stores; a longer one is held as an array.
    private ulong shortKeyLow;
    private ulong shortKeyHigh;
    private int shortKeyLength;
    private byte[]? longKey;

    protected UdObjectBase(UdArgs args)
    {
        MyParent = args.Parent;
        MyKey = args.Key;

        // Asked through the parent chain, so a node made inside a transaction starts at its number.
#pragma warning disable CA2214 // the parent chain is complete before any node is built below it
        version = new Atom<int>(TransactionVersion);
#pragma warning restore CA2214
        args.Parent?.AddChild(args.Key, this);
    }

    /// <summary>Raised once per commit that flushed changes of this node.</summary>
    public event Action? SelfChanged;

    public UdObjectBase? MyParent { get; }

    public string? MyKey { get; }

    /// <summary>The tree's transaction counter.</summary>
    public abstract int TransactionVersion { get; }

    /// <summary>Whether the tree has an open transaction.</summary>
    public abstract bool IsTransactionActive { get; }

    /// <summary>Where this node stands among its parent's children; the commit visits changed children in this order.</summary>
    private protected int OrderInParent { get; set; }

    /// <summary>The version cell's value, read without tracking.</summary>
    internal int VersionCellValue => Reactive.Untracked(() => version.Value);

    public string? GetUdObjectKey() => MyKey;

    /// <summary>Writes the node's MessagePack value.</summary>
    public abstract void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options);

    /// <summary>Reads the node's MessagePack value in place, without marking or notifying anything.</summary>
    public abstract void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options);

    /// <summary>Reports the node's pending modifications to a change set.</summary>
    protected internal abstract void RecordChangeSet(UdDataChangeSet changeSet);

    /// <summary>Clears the node's pending modifications and notifies once.</summary>
    protected internal abstract void FlushAndClearModifications();

    /// <summary>Registers a child that is being constructed with this node as parent.</summary>
    protected internal abstract void AddChild(string? key, UdObjectBase child);

    /// <summary>Makes the running reactive computation depend on this node.</summary>
    public void Track() => _ = version.Value;

    /// <summary>Makes every computation that depends on this node recompute.</summary>
    public void Invalidate() => version.Invalidate();

    /// <summary>Sets the version cell to the current transaction's number, then raises <see cref="SelfChanged"/>.</summary>
    public void NotifySelfChanged()
    {
        version.Value = TransactionVersion;
        SelfChanged?.Invoke();
    }

    public void AssertTransactionActive()
    {
        if (!IsTransactionActive)
        {
            throw new InvalidOperationException(OutsideTransactionMessage);
        }
    }

    /// <summary>The node's keys from the top of the tree down, joined by "/" (for messages).</summary>
    public string GetPath()
    {
        var keys = new List<string>();
        for (var node = this; node is not null; node = node.MyParent)
        {
            if (node.MyKey is not null)
            {
                keys.Add(node.MyKey);
            }
        }

        keys.Reverse();
        return string.Join('/', keys);
    }

    /// <summary>The node's MessagePack value, written with the serializer's default options, as JSON text.</summary>
    public override string ToString()
    {
        var buffer = UdScratch.RentBuffer();
        try
        {
            using (Reactive.Untracked())
            {
                var writer = new MessagePackWriter(buffer);
                Serialize(ref writer, MessagePackSerializer.DefaultOptions);
                writer.Flush();
            }

            return MessagePackSerializer.ConvertToJson(buffer.WrittenMemory, MessagePackSerializer.DefaultOptions);
        }
        finally
        {
            UdScratch.ReturnBuffer(buffer);
        }
    }

    /// <summary>A whole-value leaf's part of a change set: the leaf itself, when written since the last commit.</summary>
    private protected void RecordWhenModified(bool modified, UdDataChangeSet changeSet)
    {
        if (modified)
        {
            changeSet.Update(this);
        }
    }

    /// <summary>Marks a whole-value leaf changed and makes its readers recompute.</summary>
    private protected void MarkModified(ref bool modified)
    {
        modified = true;
        MarkChangedPath();
        Invalidate();
    }

    /// <summary>
    /// Registers this node, and each ancestor not yet registered, with its parent as holding a
    /// change, so that the next commit reaches it without visiting the rest of the tree.
    /// </summary>
    private protected void MarkChangedPath()
    {
        for (var node = this; !node.onChangedPath;)
        {
            node.onChangedPath = true;
            if (node.MyParent is not { } parent)
            {
                return;
            }

            (parent.changedChildren ??= new ChangedChildren()).Live.Add(node);
            node = parent;
        }
    }

    /// <summary>
    /// A container's part of the commit: optionally its own notification, then the flush of each
    /// changed child in the container's own order. When a handler throws, the children not yet
    /// flushed stay registered (and this node with them), so the next commit flushes them.
    /// </summary>
    private protected void FlushChangedChildren(bool notifySelf)
    {
        onChangedPath = false;
        var pending = changedChildren;
        if (pending is null || pending.Live.Count == 0)
        {
            if (notifySelf)
            {
                NotifySelfChanged();
            }

            return;
        }

        // Detached, so that a commit run from inside a handler finds only what changed after it.
        var changed = pending.Detach();
        var resumeAt = 0;
        try
        {
            if (notifySelf)
            {
                NotifySelfChanged();
            }

            SortChangedChildren(changed);
            for (var i = 0; i < changed.Count; i++)
            {
                resumeAt = i + 1;
                changed[i].FlushAndClearModifications();
            }
        }
        catch
        {
            pending.Restore(changed, resumeAt);
            if (pending.Live.Count > 0)
            {
                MarkChangedPath();
            }

            throw;
        }

        pending.Recycle(changed);
    }

    /// <summary>A container's part of a change set: each changed child's report, in the container's own order.</summary>
    private protected void RecordChangedChildren(UdDataChangeSet changeSet)
    {
        if (changedChildren is not { } pending)
        {
            return;
        }

        SortChangedChildren(pending.Live);
        for (var i = 0; i < pending.Live.Count; i++)
        {
            pending.Live[i].RecordChangeSet(changeSet);
        }
    }

    /// <summary>
    /// Lets a container bring the order of its changed children up to date (and drop children it
    /// no longer holds) before they are sorted; a record's order is fixed at construction.
    /// </summary>
    private protected virtual void PrepareChangedChildren(List<UdObjectBase> changed)
    {
    }

    /// <summary>Sets the order in which the commit visits <paramref name="child"/> among this node's changed children.</summary>
    private protected static void SetOrderInParent(UdObjectBase child, int order) => child.OrderInParent = order;

    private void SortChangedChildren(List<UdObjectBase> changed)
    {
        PrepareChangedChildren(changed);
        if (changed.Count > 1)
        {
            // A comparer instance would be boxed and wrapped in a new delegate by every sort; the
            // static comparison is one cached delegate, so a commit's sort allocates nothing.
            CollectionsMarshal.AsSpan(changed).Sort(ByOrderInParent);
        }
    }

    /// <summary>
    /// A whole-value leaf's <c>Dirty()</c>: its content was changed in place, so it counts as
    /// changed; needs an open transaction and registers no dependency.
    /// </summary>
    private protected void MarkDirty(ref bool modified)
    {
        using (Reactive.Untracked())
        {
            AssertTransactionActive();
            MarkModified(ref modified);
        }
    }

    /// <summary>Clears a whole-value leaf's modified flag and notifies once when it was set.</summary>
    private protected void FlushModified(ref bool modified)
    {
        onChangedPath = false;
        if (!modified)
        {
            return;
        }

        modified = false;
        NotifySelfChanged();
    }

    /// <summary>
    /// Writes this node as an entry of its parent's map: its key, then its value. Leaves write
    /// both through one span where they can.
    /// </summary>
    internal virtual void WriteEntry(ref MessagePackWriter writer, MessagePackSerializerOptions options)
    {
        WriteKey(ref writer);
        Serialize(ref writer, options);
    }

    /// <summary>Writes a leaf's stored value in the form of the formatter for its type.</summary>
    private protected static void WriteStoredValue<TValue>(ref MessagePackWriter writer, TValue value, MessagePackSerializerOptions options) =>
        FormatterCache<TValue>.For(options).Formatter.Serialize(ref writer, value, options);

    /// <summary>
    /// Writes a leaf as an entry of its parent's map. When the value's formatter is the library's
    /// own for a number or a flag, key and value go into one span without a call to the
    /// formatter; the value bytes are the ones that formatter writes.
    /// </summary>
    private protected void WriteStoredEntry<TValue>(ref MessagePackWriter writer, TValue value, MessagePackSerializerOptions options)
    {
        var formatter = FormatterCache<TValue>.For(options);
        if (!formatter.WritesPrimitive || !HasShortKey())
        {
            WriteKey(ref writer);
            formatter.Formatter.Serialize(ref writer, value, options);
            return;
        }

        var span = writer.GetSpan(EntryRoom);
        PutShortKey(span);
        var rest = span[shortKeyLength..];
        int written;
        if (typeof(TValue) == typeof(long))
        {
            MessagePackPrimitives.TryWrite(rest, Unsafe.As<TValue, long>(ref value), out written);
        }
        else if (typeof(TValue) == typeof(int))
        {
            MessagePackPrimitives.TryWrite(rest, Unsafe.As<TValue, int>(ref value), out written);
        }
        else if (typeof(TValue) == typeof(bool))
        {
            MessagePackPrimitives.TryWrite(rest, Unsafe.As<TValue, bool>(ref value), out written);
        }
        else if (typeof(TValue) == typeof(double))
        {
            MessagePackPrimitives.TryWrite(rest, Unsafe.As<TValue, double>(ref value), out written);
        }
        else
        {
            MessagePackPrimitives.TryWrite(rest, Unsafe.As<TValue, float>(ref value), out written);
        }

        writer.Advance(shortKeyLength + written);
    }

    /// <summary>Writes this node's key as its parent's map stores it; the UTF-8 form is encoded once per node.</summary>
    private void WriteKey(ref MessagePackWriter writer)
    {
        if (HasShortKey())
        {
            PutShortKey(writer.GetSpan(ShortKeyRoom));
            writer.Advance(shortKeyLength);
        }
        else if (writer.OldSpec)
        {
            // A long key's header differs between the specs (no str8 in the old one).
            writer.Write(MyKey);
        }
        else
        {
            writer.WriteRaw(longKey);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool HasShortKey()
    {
        if (shortKeyLength == 0 && longKey is null)
        {
            EncodeKey();
        }

        return shortKeyLength != 0;
    }

    /// <summary>Stores the short key's 16 bytes at the start of <paramref name="span"/>; only its length counts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutShortKey(Span<byte> span)
    {
        ref var start = ref MemoryMarshal.GetReference(span[..ShortKeyRoom]);
        Unsafe.WriteUnaligned(ref start, shortKeyLow);
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref start, sizeof(ulong)), shortKeyHigh);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EncodeKey()
    {
        var buffer = new ArrayBufferWriter<byte>((MyKey?.Length ?? 0) + 8);
        var writer = new MessagePackWriter(buffer);
        writer.Write(MyKey);
        writer.Flush();
        var encoded = buffer.WrittenSpan;
        if (encoded.Length > ShortKeyRoom)
        {
            longKey = encoded.ToArray();
            return;
        }

        Span<byte> words = stackalloc byte[ShortKeyRoom];
        words.Clear();
        encoded.CopyTo(words);
        shortKeyLow = MemoryMarshal.Read<ulong>(words);
        shortKeyHigh = MemoryMarshal.Read<ulong>(words[sizeof(ulong)..]);
        shortKeyLength = encoded.Length;
    }

    /// <summary>Reads a leaf's stored value with the formatter for its type; malformed bytes fail with this node's path.</summary>
    private protected TValue ReadStoredValue<TValue>(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            return FormatterCache<TValue>.For(options).Formatter.Deserialize(ref reader, options);
        }
        catch (Exception e) when (IsMalformedInput(e))
        {
            throw ReadFailure(e);
        }
    }

    /// <summary>Steps one level deeper into a map of child nodes; data nested too deep fails with this node's path.</summary>
    private protected void EnterNestedMap(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            options.Security.DepthStep(ref reader);
        }
        catch (InsufficientExecutionStackException e)
        {
            throw ReadFailure(e);
        }
    }

    private protected int ReadMapHeader(ref MessagePackReader reader)
    {
        try
        {
            return reader.ReadMapHeader();
        }
        catch (Exception e) when (IsMalformedInput(e))
        {
            throw ReadFailure(e);
        }
    }

    private protected string? ReadMapKey(ref MessagePackReader reader)
    {
        try
        {
            return reader.ReadString();
        }
        catch (Exception e) when (IsMalformedInput(e))
        {
            throw ReadFailure(e);
        }
    }

    /// <summary>Wraps a failure while reading this node's stored value with the node's path.</summary>
    private protected MessagePackSerializationException ReadFailure(Exception inner)
    {
        var text = new StringBuilder("Cannot read saved data at '").Append(GetPath()).Append("': ").Append(inner.Message);
        return new MessagePackSerializationException(text.ToString(), inner);
    }

    // What bytes that are not a valid stored value, or that end too early, throw while being read.
    private static bool IsMalformedInput(Exception e) =>
        e is MessagePackSerializationException or EndOfStreamException or OverflowException;

    /// <summary>
    /// The formatter of one value type for the options last used with it, so that writing a leaf
    /// does not look the formatter up in the resolver again. Options are immutable, so the pair
    /// stays valid; a save with other options replaces it.
    /// </summary>
    private static class FormatterCache<TValue>
    {
        private static Entry? last;

        public static Entry For(MessagePackSerializerOptions options)
        {
            var entry = last;
            if (entry is null || !ReferenceEquals(entry.Options, options))
            {
                ArgumentNullException.ThrowIfNull(options);
                var formatter = options.Resolver.GetFormatterWithVerify<TValue>();
                entry = new Entry(options, formatter, IsLibraryPrimitive(formatter));
                last = entry;
            }

            return entry;
        }

        // The library's formatters of these types write exactly what the writer's own method for
        // the type writes, which is what the entry writer writes in their place.
        private static bool IsLibraryPrimitive(IMessagePackFormatter<TValue> formatter) =>
            formatter is Int64Formatter or Int32Formatter or BooleanFormatter or DoubleFormatter or SingleFormatter;

        public sealed record Entry(MessagePackSerializerOptions Options, IMessagePackFormatter<TValue> Formatter, bool WritesPrimitive);
    }

    private static readonly Comparison<UdObjectBase> ByOrderInParent = static (x, y) => x.OrderInParent.CompareTo(y.OrderInParent);

    /// <summary>
    /// The children of one node that hold a change. The list being flushed is detached and a
    /// second one collects what changes meanwhile; the two take turns, so commits allocate nothing.
    /// </summary>
    private sealed class ChangedChildren
    {
        private List<UdObjectBase>? spare;

        public List<UdObjectBase> Live { get; private set; } = new();

        public List<UdObjectBase> Detach()
        {
            var detached = Live;
            Live = spare ?? new List<UdObjectBase>();
            spare = null;
            return detached;
        }

        /// <summary>Takes back the detached children from <paramref name="from"/> on, which were not flushed.</summary>
        public void Restore(List<UdObjectBase> detached, int from)
        {
            for (var i = from; i < detached.Count; i++)
            {
                Live.Add(detached[i]);
            }

            Recycle(detached);
        }

        public void Recycle(List<UdObjectBase> detached)
        {
            detached.Clear();
            spare ??= detached;
        }
    }
}

/// <summary>Byte buffers reused by the text form, one small stack per thread.</summary>
internal static class UdScratch
{
    [ThreadStatic]
    private static Stack<ArrayBufferWriter<byte>>? buffers;

    public static ArrayBufferWriter<byte> RentBuffer()
    {
        var stack = buffers ??= new Stack<ArrayBufferWriter<byte>>();
        return stack.Count > 0 ? stack.Pop() : new ArrayBufferWriter<byte>(256);
    }

    public static void ReturnBuffer(ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        var stack = buffers ??= new Stack<ArrayBufferWriter<byte>>();
        if (stack.Count < 8)
        {
            stack.Push(buffer);
        }
    }
}
