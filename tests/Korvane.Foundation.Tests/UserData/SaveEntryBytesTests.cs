using System.Buffers;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>
/// A record's fields of numbers and flags are written without their formatters, key and value in
/// one step; the bytes must be the writer's own for every key length (the short keys held in two
/// words and the long ones) and for each encoding boundary of the values, in both specs.
/// </summary>
public class SaveEntryBytesTests
{
    // Encoded key lengths around the two-word bound (16 bytes) and the str8 bound of the new spec.
    private static readonly string[] Keys =
    [
        "a",
        "fifteen_chars__",
        "sixteen_chars___",
        "ключ",
        "κλειδί_πολύ_μακρύ",
        new string('k', 31),
        new string('k', 32),
        new string('k', 300),
    ];

    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var kind in new[] { "long", "int", "bool", "double", "float", "local int" })
        {
            cases.Add(kind, false);
            cases.Add(kind, true);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void FieldsOfNumbersAndFlagsWriteTheWritersOwnBytes(string kind, bool oldSpec)
    {
        MessagePackConfigurator.ConfigureMessagePack();
        var (tree, expected) = kind switch
        {
            "long" => Build(oldSpec, [0L, 127, 128, 255, 256, 65535, 65536, -1, -32, -33, -128, -129, -32769, int.MaxValue + 1L, long.MinValue, long.MaxValue], (a, v) => new UdValue<long>(a, v), (ref MessagePackWriter w, long v) => w.Write(v)),
            "int" => Build(oldSpec, [0, 127, 128, 65536, -33, -32769, int.MinValue, int.MaxValue], (a, v) => new UdValue<int>(a, v), (ref MessagePackWriter w, int v) => w.Write(v)),
            "bool" => Build(oldSpec, [true, false], (a, v) => new UdValue<bool>(a, v), (ref MessagePackWriter w, bool v) => w.Write(v)),
            "double" => Build(oldSpec, [0.0, -0.0, 1.5, double.NaN, double.NegativeInfinity, double.Epsilon, double.MaxValue], (a, v) => new UdValue<double>(a, v), (ref MessagePackWriter w, double v) => w.Write(v)),
            "float" => Build(oldSpec, [0f, 0.1f, float.NaN, float.PositiveInfinity, float.MinValue], (a, v) => new UdValue<float>(a, v), (ref MessagePackWriter w, float v) => w.Write(v)),
            _ => Build(oldSpec, [1, -40000, int.MaxValue], (a, v) => new UdLocalValue<int>(a, v), (ref MessagePackWriter w, int v) => w.Write(v)),
        };

        // Twice: the first write encodes the keys, the second uses what it kept.
        Assert.Equal(expected, Write(tree, oldSpec));
        Assert.Equal(expected, Write(tree, oldSpec));
    }

    private static (UdRoot<FieldRecord> Tree, string Expected) Build<T>(bool oldSpec, T[] values, Func<UdArgs, T, UdObjectBase> field, WriteValue<T> write)
    {
        var tree = UdRoot.Create(a => new FieldRecord(a));
        var reference = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(reference) { OldSpec = oldSpec };
        writer.WriteMapHeader(values.Length * Keys.Length);
        for (var v = 0; v < values.Length; v++)
        {
            foreach (var key in Keys)
            {
                var name = key + "/" + v;
                field(tree.Value.Field(name), values[v]);
                writer.Write(name);
                write(ref writer, values[v]);
            }
        }

        writer.Flush();
        return (tree, Convert.ToHexString(reference.WrittenSpan));
    }

    private static string Write(UdRoot<FieldRecord> tree, bool oldSpec)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer) { OldSpec = oldSpec };
        tree.Value.Serialize(ref writer, UdRoot.Options);
        writer.Flush();
        return Convert.ToHexString(buffer.WrittenSpan);
    }

    private delegate void WriteValue<in T>(ref MessagePackWriter writer, T value);

    private sealed class FieldRecord(UdArgs args) : UdObject(args)
    {
        public UdArgs Field(string key) => Child(key);
    }
}
