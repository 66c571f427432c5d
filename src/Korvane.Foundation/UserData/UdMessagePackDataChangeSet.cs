using System.Buffers;
using MessagePack;

namespace Korvane.UserData;

/// <summary>
/// Records a commit as MessagePack: each entry an array of "add" (or "del"), the node's path
/// keys, and the node's value (nil for a removal); <see cref="WriteTo"/> writes them as one array.
/// </summary>
public sealed class UdMessagePackDataChangeSet : UdDataChangeSet
{
    private readonly ArrayBufferWriter<byte> stream = new();
    private readonly MessagePackSerializerOptions options;
    private readonly List<string?> tmpPath = new();
    private int entries;

    public UdMessagePackDataChangeSet(MessagePackSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
    }

    public int Entries => entries;

    public override void Update(UdObjectBase node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var writer = BeginEntry(node, "add");
        node.Serialize(ref writer, options);
        writer.Flush();
        entries++;
    }

    public override void Delete(UdObjectBase node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var writer = BeginEntry(node, "del");
        writer.WriteNil();
        writer.Flush();
        entries++;
    }

    /// <summary>Writes an array header of the recorded entries followed by their bytes.</summary>
    public void WriteTo(IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(entries);
        writer.WriteRaw(stream.WrittenSpan);
        writer.Flush();
    }

    private MessagePackWriter BeginEntry(UdObjectBase node, string operation)
    {
        FillPath(node, tmpPath);
        var writer = new MessagePackWriter(stream);
        writer.WriteArrayHeader(tmpPath.Count + 2);
        writer.Write(operation);
        foreach (var key in tmpPath)
        {
            writer.Write(key);
        }

        return writer;
    }
}
