using System.Buffers;
using Korvane.Platform.Reactive;
using MessagePack;

namespace Korvane.UserData;

/// <summary>The save settings and the entry points that turn trees into bytes and back.</summary>
public abstract partial class UdRoot
{
    /// <summary>The integrity constant of the process-wide save environment.</summary>
    public static string HASH_SALT => SaveEnvironment.Default.HashSalt;

    public static SavePool<ArrayBufferWriter<byte>> ArrayBufferWriterPool => SaveEnvelope.ArrayBufferWriterPool;

    public static SavePool<byte[]> Byte16ArrayPool => SaveEnvelope.Byte16ArrayPool;

    /// <summary>The serializer options of every save read and write (the configured default options).</summary>
    public static MessagePackSerializerOptions Options => MessagePackConfigurator.Options;

    /// <summary>A fresh tree; its constructor already builds the record without tracking.</summary>
    public static UdRoot<T> Create<T>(Func<UdArgs, T> factory)
        where T : UdObject => new(factory);

    public static UdRoot<T> FromMemory<T>(Func<UdArgs, T> factory, ReadOnlyMemory<byte> bytes)
        where T : UdObject => FromMemory(factory, bytes, Options);

    /// <summary>
    /// Builds a fresh tree and reads the envelope in <paramref name="bytes"/> into it. Bytes that
    /// nest deeper than any saved tree are refused before reading, and bytes left after the
    /// envelope fail the read. Every fault of the bytes is a
    /// <see cref="MessagePackSerializationException"/>; a failed hash check is not a fault (see
    /// <see cref="UdRoot{T}.LoadIntegrity"/>).
    /// </summary>
    public static UdRoot<T> FromMemory<T>(Func<UdArgs, T> factory, ReadOnlyMemory<byte> bytes, MessagePackSerializerOptions options, SaveEnvironment? environment = null)
        where T : UdObject
    {
        ArgumentNullException.ThrowIfNull(options);
        using (Reactive.Untracked())
        {
            try
            {
                return Read(factory, bytes, options, environment);
            }
            catch (Exception e) when (e is EndOfStreamException or FormatException or OverflowException or ArgumentException or InvalidOperationException)
            {
                // The reader and the leaf formatters report damaged values in the runtime's own
                // terms (a cut-off value, a nil where a number or key belongs, a key given twice, a
                // number or time out of range); to a caller they are all a save that cannot be read.
                throw new MessagePackSerializationException("Save data cannot be read: " + e.Message, e);
            }
        }
    }

    private static UdRoot<T> Read<T>(Func<UdArgs, T> factory, ReadOnlyMemory<byte> bytes, MessagePackSerializerOptions options, SaveEnvironment? environment)
        where T : UdObject
    {
        SaveDepthGuard.Check(bytes);
        var root = new UdRoot<T>(factory);
        if (environment is not null)
        {
            root.SaveEnvironment = environment;
        }

        var reader = new MessagePackReader(bytes);
        root.Deserialize(ref reader, options);

        // A save is one value. Bytes after it mean the file is not what it seems (a nil marker
        // in front of a whole save reads as a fresh tree), so the load fails like any damage.
        if (!reader.End)
        {
            throw new MessagePackSerializationException($"Save data ends at byte {reader.Consumed} of {bytes.Length}");
        }

        return root;
    }

    public static void Serialize(UdObjectBase node, IBufferWriter<byte> output) => Serialize(node, output, Options);

    /// <summary>Writes the node's value (for a root, the envelope) to <paramref name="output"/> and flushes.</summary>
    public static void Serialize(UdObjectBase node, IBufferWriter<byte> output, MessagePackSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(output);
        using (Reactive.Untracked())
        {
            var writer = new MessagePackWriter(output);
            node.Serialize(ref writer, options);
            writer.Flush();
        }
    }

    /// <summary>A debugging aid: the node's bytes as JSON text.</summary>
    public static string SerializeToJson(UdObjectBase node) => SerializeToJson(node, Options);

    public static string SerializeToJson(UdObjectBase node, MessagePackSerializerOptions options)
    {
        var buffer = new ArrayBufferWriter<byte>();
        Serialize(node, buffer, options);
        return MessagePackSerializer.ConvertToJson(buffer.WrittenMemory, options);
    }
}

/// <summary>The envelope around the root record's form.</summary>
public partial class UdRoot<T>
{
    private static readonly SaveTreeWriter<T> WriteRecord = static (record, ref writer, options) => record.Serialize(ref writer, options);
    private static readonly SaveTreeReader<T> ReadRecord = static (record, ref reader, options) => record.Deserialize(ref reader, options);

    private SaveEnvironment? saveEnvironment;

    /// <summary>The integrity constant, salt source and clock of this tree's saves; the process default unless set.</summary>
    public SaveEnvironment SaveEnvironment
    {
        get => saveEnvironment ?? SaveEnvironment.Default;
        set => saveEnvironment = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What the last read of an envelope into this tree found when it checked the hash.</summary>
    public SaveIntegrity LoadIntegrity { get; private set; }

    /// <summary>Writes the saved form: the save envelope around the root record's form.</summary>
    public override void Serialize(ref MessagePackWriter writer, MessagePackSerializerOptions options) =>
        SaveEnvelope.Write(ref writer, Value, WriteRecord, options, SaveEnvironment);

    /// <summary>Reads the saved form written by <see cref="Serialize"/> into the tree in place.</summary>
    public override void Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        LoadIntegrity = SaveEnvelope.Read(ref reader, Value, ReadRecord, options, SaveEnvironment);
}
