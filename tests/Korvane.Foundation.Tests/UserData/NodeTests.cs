/*
 * Checks single nodes and records: the rules for building them, their defaults and text form, and
 * loading from MessagePack bytes. The loading tests compose their input by hand with Write, so
 * they can hold shapes a normal save would not, such as unknown fields or wrong types. Load feeds
 * such bytes to a node and checks that they were read to the end; the collection tests use both
 * helpers too.
 */
using Korvane.Platform.Reactive;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

public class NodeTests
{
    [Fact]
    public void Duplicate_field_key_fails_with_the_record_type_name()
    {
        var error = Assert.Throws<UdDuplicatedPropertyKeyException>(() => new UdRoot<DuplicatedKeyData>(a => new DuplicatedKeyData(a)));
        Assert.Equal("Duplicated key 'level' in Korvane.Foundation.Tests.UserData.DuplicatedKeyData", error.Message);
    }

    [Fact]
    public void A_leaf_cannot_own_children()
    {
        var root = TreeData.NewRoot();
        // The new node names a plain value as its parent, which is refused during construction;
        // the line after the message check does the same with a local value.
        var error = Assert.Throws<InvalidOperationException>(() => new UdValue<int>(new UdArgs(root.Value.Coins, "x")));
        Assert.Equal("UdValue cannot contains children", error.Message);
        Assert.Throws<InvalidOperationException>(() => new UdLocalValue<int>(new UdArgs(root.Value.Deep.Stats.Seen, "x")));
    }

    [Fact]
    public void Local_value_needs_no_transaction_ignores_equal_writes_and_never_notifies()
    {
        var root = TreeData.NewRoot();
        var seen = root.Value.Deep.Stats.Seen;
        var notified = 0;
        seen.SelfChanged += () => notified++;
        using var owner = new LifetimeController();
        var calls = 0;
        var computed = new Computed<int>(owner.Lifetime, () => { calls++; return seen.Value; });
        // The first read runs the function once and lets the computed value learn that it depends
        // on the local value.
        _ = computed.Value;

        // The value is already 0, so this write must not make the computed value run again, and
        // calls stays at 1.
        seen.Value = 0;
        Assert.Equal(0, computed.Value);
        Assert.Equal(1, calls);

        seen.Value = 9;
        Assert.Equal(9, computed.Value);
        // Even a commit that follows the write raises no event for a local value, though the value
        // does appear in the JSON text.
        using (root.BeginTransactionScope("t"))
        {
        }

        Assert.Equal(0, notified);
        Assert.Contains("\"seen\":9", root.Value.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Default_value_and_custom_text_are_per_value_type()
    {
        // Static members of a generic type exist once per type argument, so this affects UdValue
        // of Marker for the whole process but not UdValue of int. The finally block puts the
        // defaults back even if an assert fails.
        UdValue<Marker>.DefaultValue = () => new Marker(42);
        UdValue<Marker>.CustomToString = node => "marker " + node.Value.Id;
        try
        {
            var root = TreeData.NewRoot();
            var value = new UdValue<Marker>(new UdArgs(root.Value.Deep, "marker"));
            var local = new UdLocalValue<Marker>(new UdArgs(root.Value.Deep, "local"));
            Assert.Equal(42, value.Value.Id);
            // The local value is a different generic type and does not use the default set above,
            // so it starts at 0.
            Assert.Equal(0, local.Value.Id);
            Assert.Equal("marker 42", value.ToString());
            Assert.Equal(0, new UdValue<int>(new UdArgs(root.Value.Deep, "plain")).Value);
        }
        finally
        {
            UdValue<Marker>.DefaultValue = static () => default;
            UdValue<Marker>.CustomToString = null;
        }
    }

    [Fact]
    public void Text_form_is_json_of_the_nodes_value()
    {
        var root = TreeData.NewRoot();
        using (root.BeginTransactionScope("t"))
        {
            root.Value.Coins.Value = 12;
            root.Value.Deep.Stats.Level.Value = 3;
        }

        Assert.Equal("{\"coins\":12,\"deep\":{\"stats\":{\"level\":3,\"name\":\"hero\",\"seen\":0}},\"flag\":false}", root.Value.ToString());
        Assert.Equal("3", root.Value.Deep.Stats.Level.ToString());
        Assert.Equal("deep/stats/level", root.Value.Deep.Stats.Level.GetPath());
    }

    [Fact]
    public void Loading_overwrites_found_fields_skips_unknown_ones_and_keeps_missing_ones()
    {
        var bytes = Write((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            // The unknown field holds an array with a map inside. The reader has to skip all of
            // it, or the next key would be read from the middle of that value. The known fields
            // also come in another order than the record declares them.
            w.Write("unknown");
            w.WriteArrayHeader(2);
            w.Write(1);
            w.WriteMapHeader(1);
            w.Write("x");
            w.Write(2);
            w.Write("deep");
            w.WriteMapHeader(1);
            w.Write("stats");
            w.WriteMapHeader(1);
            w.Write("level");
            w.Write(8);
            w.Write("coins");
            w.Write(500L);
        });

        var root = TreeData.NewRoot();
        var notified = 0;
        root.Value.Deep.Stats.Level.SelfChanged += () => notified++;
        var reader = new MessagePackReader(bytes);
        root.Value.Deserialize(ref reader, MessagePackSerializerOptions.Standard);

        Assert.True(reader.End);
        Assert.Equal(500, root.Value.Coins.Value);
        Assert.Equal(8, root.Value.Deep.Stats.Level.Value);
        Assert.Equal("hero", root.Value.Deep.Stats.Name.Value);
        // Loaded values count as the saved state and not as a change, so nothing is marked and no
        // handler runs.
        Assert.False(root.Value.Deep.Stats.Level.IsValueModified);
        Assert.Equal(0, notified);
        Assert.Equal(0, reader.Depth);
    }

    [Fact]
    public void A_bad_stored_value_fails_naming_the_node_path()
    {
        var bytes = Write((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("deep");
            w.WriteMapHeader(1);
            w.Write("stats");
            w.WriteMapHeader(1);
            w.Write("level");
            w.Write("not a number");
        });

        var root = TreeData.NewRoot();
        var error = Assert.Throws<MessagePackSerializationException>(() => Load(root.Value, bytes));
        // Just the start of the message is compared; it must give the full path to the leaf and
        // not only the field where reading began.
        Assert.StartsWith("Cannot read saved data at 'deep/stats/level'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Record_keys_must_be_texts()
    {
        var bytes = Write((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write(5);
            w.Write(1);
        });
        var root = TreeData.NewRoot();
        Assert.Throws<MessagePackSerializationException>(() => Load(root.Value, bytes));
    }

    internal static byte[] Write(WriteAction write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer holds back its last bytes until it is flushed, so without this the array
        // could come out short.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    internal static void Load(UdObjectBase node, byte[] bytes, MessagePackSerializerOptions? options = null)
    {
        var reader = new MessagePackReader(bytes);
        node.Deserialize(ref reader, options ?? MessagePackSerializerOptions.Standard);
        // Bytes left over would mean that a node read less than its own value, and a depth above
        // zero that a nested level was entered and not left.
        Assert.True(reader.End);
        Assert.Equal(0, reader.Depth);
    }

    /// <summary>
    /// A custom delegate is needed because the writer is a ref struct passed by reference, which
    /// Action cannot express.
    /// </summary>
    internal delegate void WriteAction(ref MessagePackWriter writer);

    public readonly record struct Marker(int Id);
}
