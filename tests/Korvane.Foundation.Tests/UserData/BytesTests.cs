/*
 * Pins down how user data is written and read: the MessagePack bytes of a tree, its JSON text, and
 * the two change sets that record a transaction. Tests fill a root inside a transaction, then
 * serialize it, load it into a fresh root or commit into a change set. Expected bytes are spelled
 * out or written by hand with MessagePackWriter, so a change of field order or entry layout fails
 * here. The last tests feed the loader deep nesting.
 */
using System.Buffers;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

public class BytesTests
{
    [Fact]
    public void Records_write_their_fields_in_declaration_order_and_a_repository_has_only_the_list_key()
    {
        var root = ShelfData.NewRoot();
        using (root.BeginTransactionScope("fill"))
        {
            root.Value.Repo.Lookup.Create("x").Count.Value = 2;
            root.Value.Tags.Add(300);
        }

        // Only the repository is serialized, so the expected bytes cover its part of the tree. The
        // JSON below shows the same content within the whole root.
        var bytes = Bytes(root.Value.Repo);
        Assert.Equal("81-A4-6C-69-73-74-81-A1-78-81-A5-63-6F-75-6E-74-02", BitConverter.ToString(bytes));
        Assert.Equal("{\"items\":{},\"repo\":{\"list\":{\"x\":{\"count\":2}}},\"tags\":[300],\"counts\":{}}", root.Value.ToString());
    }

    [Fact]
    public void A_tree_round_trips_through_bytes()
    {
        var source = ShelfData.NewRoot();
        using (source.BeginTransactionScope("fill"))
        {
            // b is created before a on purpose: the copy must list them in that order, which a
            // sorted collection would not. The numbers include a negative one, one too large for
            // 16 bits and the smallest int.
            source.Value.Items.Create("b").Count.Value = -5;
            source.Value.Items.Create("a").Count.Value = 70000;
            source.Value.Repo.Lookup.Create("r");
            source.Value.Tags.AddRange(new[] { 3, 1, 2 });
            source.Value.Counts["k"] = int.MinValue;
        }

        var bytes = Bytes(source);
        var copy = ShelfData.NewRoot();
        NodeTests.Load(copy, bytes);

        // The root writes a fresh salt and time each time; the tree beneath it must come back byte for byte.
        Assert.Equal(Bytes(source.Value), Bytes(copy.Value));
        Assert.Equal(new[] { "b", "a" }, copy.Value.Items.Select(i => i.MyKey));
        Assert.Equal(70000, copy.Value.Items["a"].Count.Value);
        Assert.Equal(int.MinValue, copy.Value.Counts["k"]);
        // Loading must not count as a transaction, so the copy's version is still 0.
        Assert.Equal(0, copy.TransactionVersion);
    }

    [Fact]
    public void Debug_change_set_shows_paths_from_the_top_without_the_root_keys()
    {
        var root = TreeData.NewRoot();
        var changes = new UdDebugStringDataChangeSet();
        root.BeginTransaction("t");
        root.Value.Deep.Stats.Level.Value = 3;
        root.CommitTransaction(changes);

        Assert.Equal(" + deep/stats/level/ = 3\n", changes.Stringify());
        // Clear empties the change set, so it can be used again without the old entries.
        changes.Clear();
        Assert.Equal(string.Empty, changes.Stringify());
    }

    [Fact]
    public void Message_pack_change_set_writes_add_and_del_entries()
    {
        var root = ShelfData.NewRoot();
        // The item is created in a transaction of its own, so that the change set below sees only
        // its removal and not its creation.
        using (root.BeginTransactionScope("fill"))
        {
            root.Value.Items.Create("gone");
        }

        var changes = new UdMessagePackDataChangeSet(MessagePackSerializerOptions.Standard);
        root.BeginTransaction("t");
        root.Value.Items.Remove("gone");
        root.Value.Tags.Add(7);
        root.CommitTransaction(changes);

        var output = new ArrayBufferWriter<byte>();
        changes.WriteTo(output);

        var expected = NodeTests.Write((ref MessagePackWriter w) =>
        {
            // Two entries, in the order the changes were made. A removal has four elements: "del",
            // the path to the collection, the removed key and nil.
            w.WriteArrayHeader(2);
            w.WriteArrayHeader(4);
            w.Write("del");
            w.Write("items");
            w.Write("gone");
            w.WriteNil();
            w.WriteArrayHeader(3);
            w.Write("add");
            w.Write("tags");
            // An addition to a list has three elements, and the added value sits in an array of
            // its own: adding 7 gives [7].
            w.WriteArrayHeader(1);
            w.Write(7);
        });
        Assert.Equal(2, changes.Entries);
        Assert.Equal(BitConverter.ToString(expected), BitConverter.ToString(output.WrittenSpan.ToArray()));
        Assert.Equal("[[\"del\",\"items\",\"gone\",null],[\"add\",\"tags\",[7]]]", MessagePackSerializer.ConvertToJson(output.WrittenMemory));
    }

    [Fact]
    public void Deeply_nested_junk_under_an_unknown_key_is_skipped_without_exhausting_the_stack()
    {
        // Builds 100,000 arrays, each holding only the next, with nil in the innermost. A reader
        // that skipped them by calling itself would need a stack frame for each level.
        var bytes = NodeTests.Write((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("unknown");
            for (var i = 0; i < 100_000; i++)
            {
                w.WriteArrayHeader(1);
            }

            w.WriteNil();
        });
        var root = TreeData.NewRoot();
        NodeTests.Load(root, bytes, MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData));
        // The load has to finish normally, and the field that was absent from the data keeps the
        // value 0.
        Assert.Equal(0, root.Value.Coins.Value);
    }

    [Fact]
    public void Nesting_beyond_the_readers_depth_limit_is_a_load_failure()
    {
        var source = TreeData.NewRoot();
        var bytes = Bytes(source);
        // A limit of 2 is low enough for an ordinary tree to exceed it, so no special data is
        // needed. The error must name the path where reading stopped, here deep/stats.
        var options = MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.TrustedData.WithMaximumObjectGraphDepth(2));
        var error = Assert.Throws<MessagePackSerializationException>(() => NodeTests.Load(TreeData.NewRoot(), bytes, options));
        Assert.StartsWith("Cannot read saved data at 'deep/stats'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Serializes a node with the standard options. The writer is passed by ref so that its
    /// position advances for the caller too, and it must be flushed before the buffer is read, or
    /// the last bytes would be missing.
    /// </summary>
    private static byte[] Bytes(UdObjectBase node)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        node.Serialize(ref writer, MessagePackSerializerOptions.Standard);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
