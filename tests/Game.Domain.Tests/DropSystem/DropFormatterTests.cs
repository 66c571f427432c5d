/*
 * Pins the MessagePack form of a drop, which saved data depends on. Write and Read call the
 * formatter directly, so most tests need no registration; only the last one goes through the
 * serializer's options. Exact bytes are compared first, then round trips, and then damaged input,
 * made by altering or cutting the bytes of a valid drop.
 */
using Korvane.DropSystem;
using Korvane.Numerics;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Game.Domain.Tests.DropSystem;

public sealed class DropFormatterTests
{
    private static readonly Drop Coins = Drop.Int("currency", "coins", 50);

    /// <summary>
    /// The writer buffers its output, so Flush must come before the written span is read.
    /// </summary>
    private static byte[] Write(Drop drop)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        DropFormatter.Instance.Serialize(ref writer, drop, MessagePackConfigurator.Options);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static Drop Read(byte[] bytes)
    {
        var reader = new MessagePackReader(bytes);
        return DropFormatter.Instance.Deserialize(ref reader, MessagePackConfigurator.Options);
    }

    /// <summary>
    /// Joins expected bytes by hand: a number becomes one byte and a string its bare UTF-8 text, so
    /// the length prefix must be given separately.
    /// </summary>
    private static byte[] Bytes(params object[] parts) => parts.SelectMany(p => p switch
    {
        string text => System.Text.Encoding.UTF8.GetBytes(text),
        int b => [(byte)b],
        byte[] raw => raw,
        _ => throw new ArgumentException("part", nameof(parts)),
    }).ToArray();

    [Fact]
    public void An_int_drop_and_a_box_of_it_are_written_byte_for_byte()
    {
        // 0x94 opens an array of four, 0x01 is the amount type, 0xA8 and 0xA5 announce strings of
        // 8 and 5 bytes, and 0x32 is 50. That makes 1+1+1+8+1+5+1 = 18 bytes.
        var coins = Bytes(0x94, 0x01, 0xA8, "currency", 0xA5, "coins", 0x32);
        Assert.Equal(coins, Write(Coins));
        Assert.Equal(18, coins.Length);

        var box = Drop.LootBox("congratulations", "ad_reward", [Coins]);
        Assert.Equal(Bytes(0x94, 0x03, 0xAF, "congratulations", 0xA9, "ad_reward", 0x91, coins), Write(box));
    }

    /// <summary>
    /// Covers negative and largest integers, null names, a large exponent, and boxes nested three
    /// deep.
    /// </summary>
    public static TheoryData<Drop> RoundTrips() => new()
    {
        Coins,
        Drop.Int("currency", "coins", -70000),
        Drop.Int(null!, null!, int.MaxValue),
        Drop.BigDouble("currency", "gems", 12.5),
        Drop.BigDouble("currency", "gems", new BigDouble(3.25, 300)),
        Drop.None,
        Drop.LootBox("congratulations", "daily_reward", [Coins, Drop.LootBox("a", "b", [Drop.LootBox("c", "d", [Coins]), Drop.None])]),
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Drops_read_back_field_by_field(Drop drop)
    {
        var read = Read(Write(drop));

        Assert.Equal(drop, read);
        Assert.Equal(drop.ToString(), read.ToString());
    }

    [Fact]
    public void A_nil_item_type_reads_back_as_null()
    {
        var read = Read(Write(Drop.Int(null!, "coins", 1)));
        Assert.Null(read.GetItemType());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void An_array_of_another_length_is_not_a_drop(int length)
    {
        var bytes = Write(Coins);
        // Rewrites only the array header, giving 0x93 or 0x95, while the four values behind it
        // stay intact.
        bytes[0] = (byte)(0x90 | length);

        var error = Assert.Throws<MessagePackSerializationException>(() => Read(bytes));
        Assert.Equal("invalid serialized drop", error.Message);
    }

    [Fact]
    public void An_unknown_amount_type_fails_the_read()
    {
        var bytes = Write(Coins);
        // The second byte holds the amount type.
        bytes[1] = 0x07;

        Assert.Throws<ArgumentOutOfRangeException>(() => Read(bytes));
    }

    [Fact]
    public void A_truncated_stream_fails_instead_of_giving_half_a_drop()
    {
        var bytes = Write(Drop.LootBox("congratulations", "ad_reward", [Coins, Coins]));
        // Tries every proper prefix of at least one byte, so a cut inside a header, a string or a
        // nested drop is covered.
        for (var cut = 1; cut < bytes.Length; cut++)
        {
            var part = bytes[..cut];
            var error = Assert.Throws<MessagePackSerializationException>(() => Read(part));
            Assert.StartsWith("invalid serialized drop", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_drop_without_an_amount_type_is_refused_before_a_byte_is_written()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Starting at -1 tells 'nothing written' from 'never measured'. The flush in the finally
        // block commits buffered bytes, so a partial write would show up in the count.
        var written = -1;

        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            var writer = new MessagePackWriter(buffer);
            try
            {
                DropFormatter.Instance.Serialize(ref writer, default, MessagePackConfigurator.Options);
            }
            finally
            {
                writer.Flush();
                written = buffer.WrittenCount;
            }
        });
        Assert.Equal(0, written);
    }

    [Fact]
    public void The_save_format_knows_drops_and_their_lists_once_registered()
    {
        // Registration must come before the options are asked to handle a drop or a list of drops.
        DropFormatter.RegisterWithSaveFormat();
        var list = new List<Drop> { Coins, Drop.None };

        var bytes = MessagePackSerializer.Serialize(list, MessagePackConfigurator.Options);

        Assert.Equal(list, MessagePackSerializer.Deserialize<List<Drop>>(bytes, MessagePackConfigurator.Options));
    }
}
