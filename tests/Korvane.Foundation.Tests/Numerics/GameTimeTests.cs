/*
 * Checks GameTime, a wrapper around a DateTime: strict parsing, adding time, equality and the
 * MessagePack timestamp form. The At helper puts a DateTime with a chosen Kind into the wrapper,
 * which lets tests compare values that differ only in Kind. Parsed and deserialized times come out
 * as UTC, while equality and ordering look at the ticks alone.
 */
using Korvane.Numerics;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.Numerics;

public class GameTimeTests
{
    private static GameTime At(DateTime time) => new() { time = time };

    [Fact]
    public void TryParse_reads_the_exact_format_as_utc()
    {
        Assert.True(GameTime.TryParse("2024-02-29 23:59", out var result));
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 0, DateTimeKind.Utc), result.time);
        Assert.Equal(DateTimeKind.Utc, result.time.Kind);
        // This valid time has zero ticks, the same as the result of a failed parse, so only the
        // returned bool tells them apart.
        Assert.True(GameTime.TryParse("0001-01-01 00:00", out _));
    }

    /// <summary>
    /// Near misses of the accepted pattern. "2024-02-29 1:005" and the slash form have the right
    /// length of 16 characters, so a length check alone would not reject them.
    /// </summary>
    [Theory]
    [InlineData("2023-02-29 00:00")]
    [InlineData("2024-2-29 10:00")]
    [InlineData("2024-02-29 10:00:00")]
    [InlineData("2024-02-29 10:00 ")]
    [InlineData(" 2024-02-29 10:00")]
    [InlineData("2024-02-29 24:00")]
    [InlineData("2024-02-29T10:00")]
    [InlineData("2024/02/29 10:00")]
    [InlineData("2024-02-29 10:00Z")]
    [InlineData("2024-02-29 1:005")]
    [InlineData("")]
    [InlineData(null)]
    public void TryParse_rejects(string? text)
    {
        Assert.False(GameTime.TryParse(text, out var result));
        Assert.Equal(0, result.time.Ticks);
    }

    /// <summary>
    /// Halves of a millisecond round away from zero: 0.0005 s becomes 1 ms and -0.0005 s becomes -1
    /// ms, while 0.0004 s disappears.
    /// </summary>
    [Theory]
    [InlineData(0.0004f, 0)]
    [InlineData(0.0005f, 1)]
    [InlineData(-0.0005f, -1)]
    [InlineData(1.5f, 1500)]
    [InlineData(-2.0004f, -2000)]
    [InlineData(86400f, 86_400_000)]
    public void AddSeconds_rounds_to_the_millisecond(float seconds, long milliseconds)
    {
        var start = At(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), start.AddSeconds(seconds) - start);
    }

    [Fact]
    public void AddSeconds_and_Add_errors()
    {
        var start = At(new DateTime(2024, 1, 1));
        Assert.Throws<ArgumentException>(() => start.AddSeconds(float.NaN));
        Assert.Throws<OverflowException>(() => start.AddSeconds(float.PositiveInfinity));
        Assert.Throws<OverflowException>(() => start.AddSeconds(float.MaxValue));
        // 1e11 seconds still fits in a TimeSpan but is more than 3,000 years, so subtracting it
        // from 2024 leaves the DateTime range. The two cases above fail earlier, while the span is
        // being made.
        Assert.Throws<ArgumentOutOfRangeException>(() => start.AddSeconds(-1e11f));
        Assert.Throws<ArgumentOutOfRangeException>(() => At(DateTime.MaxValue).Add(TimeSpan.FromDays(1)));
    }

    [Fact]
    public void Equality_and_order_ignore_the_kind()
    {
        var utc = At(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        var unspecified = At(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Unspecified));
        Assert.True(utc.Equals(unspecified));
        Assert.True(utc == unspecified);
        Assert.Equal(utc.GetHashCode(), unspecified.GetHashCode());
        // A boxed DateTime is not equal to the GameTime that holds it, so only another GameTime
        // can match.
        Assert.False(utc.Equals((object)utc.time));
        Assert.True(utc.Equals((object)unspecified));
        Assert.Equal(0, utc.CompareTo(unspecified));

        var later = utc.Add(TimeSpan.FromMinutes(1));
        Assert.True(later > utc && utc < later && !(utc > later));
        Assert.Equal(-1, utc.CompareTo(later));
        // Date drops the time of day and keeps the UTC kind; the expected value's own Kind plays
        // no part in this comparison.
        Assert.Equal(new DateTime(2024, 5, 1), later.Date.time);
        Assert.Equal(DateTimeKind.Utc, later.Date.time.Kind);
        Assert.Equal(later.time, later.ToDateTime());
        Assert.Equal(0, default(GameTime).time.Ticks);
    }

    [Fact]
    public void MessagePack_keeps_ticks_and_reads_back_as_utc()
    {
        // Covers the timestamp layouts: whole seconds, a fraction down to single ticks, a time
        // before 1970, a year whose seconds exceed 32 bits, and zero ticks.
        var times = new[]
        {
            new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc),
            new DateTime(638500000001234567L, DateTimeKind.Unspecified),
            new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc).AddTicks(1),
            new DateTime(2500, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            default,
        };
        foreach (var time in times)
        {
            var bytes = MessagePackSerializer.Serialize(At(time));
            // 0xFF is extension type -1, the MessagePack timestamp. It follows directly after the
            // fixext codes 0xD6 and 0xD7; in the longer form a length byte comes between, which
            // moves it to index 2.
            Assert.Equal(0xFF, bytes[bytes[0] == 0xD6 || bytes[0] == 0xD7 ? 1 : 2]);
            var back = MessagePackSerializer.Deserialize<GameTime>(bytes);
            Assert.Equal(time.Ticks, back.time.Ticks);
            Assert.Equal(DateTimeKind.Utc, back.time.Kind);
        }

        // Whole seconds before 2106 take the 32-bit form (fixext 4).
        Assert.Equal(6, MessagePackSerializer.Serialize(At(times[0])).Length);

        // A Local time is converted to UTC when written, so its ticks shift by the machine's
        // offset. An Unspecified time, as in the list above, keeps its ticks.
        var local = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
        var read = MessagePackSerializer.Deserialize<GameTime>(MessagePackSerializer.Serialize(At(local)));
        Assert.Equal(local.ToUniversalTime().Ticks, read.time.Ticks);
    }
}
