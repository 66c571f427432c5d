/*
 * Pins the saved form of a tree byte for byte. FilledTree configures MessagePack, builds an
 * EveryLeafData tree and fills it in one transaction; WriteTree then serializes it into a buffer
 * that is reused between saves. One test compares the result with a fixed hex text twice, and the
 * other expects repeated saves to allocate nothing. The bytes depend on the defaults in the
 * constructor, the edits in Fill and the order of the fields, so changing any of these changes the
 * expected text.
 */
using System.Buffers;
using System.Numerics;
using Korvane.Foundation.Tests.UserData;
using Korvane.Numerics;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>
/// The bytes of a saved tree stay exactly what earlier versions of the writer produced, so files
/// written before and after any change to the writer read the same and hash the same.
/// </summary>
public class SaveBytesTests
{
    // Written by the tree writer before it cached encoded keys, formatters and big-number texts.
    private const string ExpectedHex =
        "DE001BA5636F756E74D38000000000000001A46E616D65AA68C3A96C6C6F20E29C93A76D697373696E67C0A4666C6167C3A5726174696FCA" +
        "3DCCCCCDA56578616374CB400921FB54442D18A56669786564D3FFFFFFE34166E5ECA474696D65D7FF1D5353006B3031E7A5776865726593" +
        "CA3F800000CAC0000000CA40600000A56269675F30CA00000000A56269675F31CA449C4000A56269675F32CAE222A15DA56269675F33B433" +
        "2E3430323832333436363338353239452B3338A56269675F34CA7F7FFFEEA56269675F35B52D332E3430323832333436363338353239452B" +
        "3338A56269675F36B4392E3837363534333231303132333435452B3339A56269675F37A92D312E35452B333030A56269675F38AA31452B31" +
        "303030303030A56269675F39B8322E32452B34363131363836303138343237333837393033A66269675F3130B4332E333333333333333333" +
        "3333333333452B3736A66269675F3131CA7F800000A66269675F3132CAFF800000A86269675F6C6973749DCA00000000CA449C4000CAE222" +
        "A15DB4332E3430323832333436363338353239452B3338CA7F7FFFEEB52D332E3430323832333436363338353239452B3338B4392E383736" +
        "3534333231303132333435452B3339A92D312E35452B333030AA31452B31303030303030B8322E32452B3436313136383630313834323733" +
        "3837393033B4332E3333333333333333333333333333452B3736CA7F800000CAFF800000A6636F756E747382A2C3A401A162CE7FFFFFFFA5" +
        "6C6F63616CD2FFFF63C0A56974656D73DE0027A66974656D203081A5636F756E7400A66974656D203181A5636F756E74CD03E8A66974656D" +
        "203281A5636F756E74CD07D0A66974656D203481A5636F756E74CD0FA0A66974656D203581A5636F756E74CD1388A66974656D203681A563" +
        "6F756E74CD1770A66974656D203781A5636F756E74CD1B58A66974656D203881A5636F756E74CD1F40A66974656D203981A5636F756E74CD" +
        "2328A76974656D20313081A5636F756E74CD2710A76974656D20313181A5636F756E74CD2AF8A76974656D20313281A5636F756E74CD2EE0" +
        "A76974656D20313381A5636F756E74CD32C8A76974656D20313481A5636F756E74CD36B0A76974656D20313581A5636F756E74CD3A98A769" +
        "74656D20313681A5636F756E74CD3E80A76974656D20313781A5636F756E74CD4268A76974656D20313881A5636F756E74CD4650A7697465" +
        "6D20313981A5636F756E74CD4A38A76974656D20323081A5636F756E74CD4E20A76974656D20323181A5636F756E74CD5208A76974656D20" +
        "323281A5636F756E74CD55F0A76974656D20323381A5636F756E74CD59D8A76974656D20323481A5636F756E74CD5DC0A76974656D203235" +
        "81A5636F756E74CD61A8A76974656D20323681A5636F756E74CD6590A76974656D20323781A5636F756E74CD6978A76974656D20323881A5" +
        "636F756E74CD6D60A76974656D20323981A5636F756E74CD7148A76974656D20333081A5636F756E74CD7530A76974656D20333181A5636F" +
        "756E74CD7918A76974656D20333281A5636F756E74CD7D00A76974656D20333381A5636F756E74CD80E8A76974656D20333481A5636F756E" +
        "74CD84D0A76974656D20333581A5636F756E74CD88B8A76974656D20333681A5636F756E74CD8CA0A76974656D20333781A5636F756E74CD" +
        "9088A76974656D20333881A5636F756E74CD9470A76974656D20333981A5636F756E74CD9858A8D0BAD0BBD18ED18781A46C69737481A2CE" +
        "B181A5636F756E74FF";

    /// <summary>
    /// Field initializers run for each new test instance, so the tree is filled before the test
    /// body starts and is not shared between tests.
    /// </summary>
    private readonly UdRoot<EveryLeafData> root = FilledTree();
    private readonly ArrayBufferWriter<byte> buffer = new();

    [Fact]
    public void ATreeOfEveryLeafKindWritesTheBytesTheWriterHasAlwaysWritten()
    {
        WriteTree();
        Assert.Equal(ExpectedHex, Convert.ToHexString(buffer.WrittenSpan));

        // A second save of the same tree, with every cache warm, writes the same bytes.
        WriteTree();
        Assert.Equal(ExpectedHex, Convert.ToHexString(buffer.WrittenSpan));
    }

    /// <summary>
    /// Holds because the tree and the buffer live across saves, and the buffer keeps the memory it
    /// has grown to.
    /// </summary>
    [Fact]
    public void WritingATreeAgainAllocatesNothing() =>
        Assert.Equal(0, SteadyState.AllocatedBytes(WriteTree, stepsPerRound: 100));

    private static UdRoot<EveryLeafData> FilledTree()
    {
        // Runs before the tree is built or written, since some leaves hold types such as BigDouble
        // and FixedDouble that MessagePack has no formatter for by itself.
        MessagePackConfigurator.ConfigureMessagePack();
        var tree = UdRoot.Create(a => new EveryLeafData(a));
        using (tree.BeginTransactionScope("fill"))
        {
            tree.Value.Fill();
        }

        return tree;
    }

    private void WriteTree()
    {
        // Sets the position back to the start but keeps the memory. Without it a second save would
        // be appended to the first and the hex comparison would fail.
        buffer.ResetWrittenCount();
        var writer = new MessagePackWriter(buffer);
        root.Value.Serialize(ref writer, UdRoot.Options);
        writer.Flush();
    }
}

/// <summary>One field of every leaf kind and of every form a big number is saved in.</summary>
public sealed class EveryLeafData : UdObject
{
    /// <summary>
    /// Covers zero, both signs, values just below and above the float limit of about 3.4E38, very
    /// large exponents and a fraction that does not end. The position matters: the 13 entries
    /// become the fields big_0 to big_12 and also the order of the list, so add or move one only
    /// together with the expected bytes.
    /// </summary>
    private static readonly BigDouble[] BigNumbers =
    [
        BigDouble.Zero,
        BigDouble.Create(1.25, 3),
        BigDouble.Create(-7.5, 20),
        BigDouble.Create(3.4028234663852886, 38),
        BigDouble.Create(3.4028234663852886, 38) * 0.999999,
        BigDouble.Create(-3.4028234663852886, 38),
        BigDouble.Create(9.87654321012345, 39),
        BigDouble.Create(-1.5, 300),
        BigDouble.Create(1, 1000000),
        BigDouble.Create(2.2, long.MaxValue / 2),
        BigDouble.Create(1.0 / 3, 77),
        new BigDouble(1e30, 10),
        new BigDouble(-5e300, 0),
    ];

    public EveryLeafData(UdArgs args)
        : base(args)
    {
        Count = new UdValue<long>(Child("count"));
        // The text has 7 characters but takes 10 bytes in UTF-8, so a length counted in characters
        // would give wrong bytes.
        Name = new UdValue<string>(Child("name"), "héllo ✓");
        // Null is a valid value to save here and must be written as nil, not as an empty text.
        Missing = new UdValue<string>(Child("missing"), null!);
        Flag = new UdValue<bool>(Child("flag"), true);
        Ratio = new UdValue<float>(Child("ratio"), 0.1f);
        Exact = new UdValue<double>(Child("exact"), Math.PI);
        Fixed = new UdValue<FixedDouble>(Child("fixed"), FixedDouble.FromRaw(-123456789012));
        Time = new UdValue<GameTime>(Child("time"));
        Where = new UdValue<Vector3>(Child("where"), new Vector3(1, -2, 3.5f));
        for (var i = 0; i < BigNumbers.Length; i++)
        {
            Big.Add(new UdValue<BigDouble>(Child("big_" + i), BigNumbers[i]));
        }

        BigList = new UdListValue<BigDouble>(Child("big_list"));
        Counts = new UdDictValue<int>(Child("counts"));
        // Below the 16-bit range, so the number has to be written in a 32-bit form.
        Local = new UdLocalValue<int>(Child("local"), -40000);
        Items = new UdDict<ItemData>(Child("items"), a => new ItemData(a));
        // A key outside ASCII checks that field names, and not just values, are encoded as UTF-8.
        Repo = new UdRepo<ItemData>(Child("ключ"), a => new ItemData(a));
    }

    public UdValue<long> Count { get; }

    public UdValue<string> Name { get; }

    public UdValue<string> Missing { get; }

    public UdValue<bool> Flag { get; }

    public UdValue<float> Ratio { get; }

    public UdValue<double> Exact { get; }

    public UdValue<FixedDouble> Fixed { get; }

    public UdValue<GameTime> Time { get; }

    public UdValue<Vector3> Where { get; }

    /// <summary>
    /// A plain list for reaching the nodes; what puts them into the saved tree is the Child key
    /// each one is built with.
    /// </summary>
    public List<UdValue<BigDouble>> Big { get; } = new();

    public UdListValue<BigDouble> BigList { get; }

    public UdDictValue<int> Counts { get; }

    public UdLocalValue<int> Local { get; }

    public UdDict<ItemData> Items { get; }

    public UdRepo<ItemData> Repo { get; }

    /// <summary>
    /// Has to be called inside a transaction, because it writes to nodes. Fields it leaves alone
    /// keep their constructor defaults, so the saved bytes cover both untouched and changed values.
    /// </summary>
    public void Fill()
    {
        Count.Value = long.MinValue + 1;
        Time.Value = new GameTime { time = new DateTime(2026, 12, 26, 21, 30, 15, 123, DateTimeKind.Utc) };
        BigList.AddRange(BigNumbers);
        Counts["ä"] = 1;
        Counts["b"] = int.MaxValue;
        // With one removed below, 39 children remain, more than the 15 entries a one-byte
        // MessagePack map header can hold. The counts run from 0 to 39000 and so pass through
        // number forms of different length.
        for (var i = 0; i < 40; i++)
        {
            Items.Create("item " + i).Count.Value = i * 1000;
        }

        // Leaves a gap in the middle, so item 4 must follow item 2 in the saved order.
        Items.Remove("item 3");
        // Children of the repo are created through its Lookup, here with a key outside ASCII and a
        // negative count.
        Repo.Lookup.Create("α").Count.Value = -1;
    }
}
