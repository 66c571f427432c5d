/*
 * Checks FixedDouble, a signed 64-bit number whose low 32 bits are the fraction, by comparing raw
 * values wherever the result must be exact and doubles with a tolerance where it is approximated.
 * F converts from a double and Raw wraps a bit pattern, and the tests build their operands with
 * these two. The cases run from constants and saturating arithmetic through rounding, division,
 * powers, logarithms and roots to conversions, text and the MessagePack form. Many of them sit at
 * the range ends, where saturating, wrapping and throwing operations differ.
 */
using System.Globalization;
using Korvane.Numerics;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.Numerics;

public class FixedDoubleTests
{
    /// <summary>
    /// Goes through the explicit double conversion, so a value such as 0.1 that has no exact binary
    /// form is cut to a multiple of 2^-32.
    /// </summary>
    private static FixedDouble F(double value) => (FixedDouble)value;

    private static FixedDouble Raw(long raw) => FixedDouble.FromRaw(raw);

    [Fact]
    public void Constants()
    {
        // One is 2^32, because the fraction takes the low 32 bits.
        Assert.Equal(4294967296L, FixedDouble.One.rawValue);
        Assert.Equal(205887, FixedDouble.LUT_SIZE);
        Assert.Equal(31.0, (double)FixedDouble.Log2Max);
        Assert.Equal(-32.0, (double)FixedDouble.Log2Min);
        Assert.Equal(Math.PI, (double)FixedDouble.Pi, 1e-9);
        Assert.Equal(1 / Math.PI, (double)FixedDouble.PiInv, 1e-9);
        Assert.Equal(1m / 4294967296m, FixedDouble.Precision);
        // The int constructor scales by 2^32, while the long constructor on the next line takes
        // its argument as the raw value: 5 and 5L give very different numbers.
        Assert.Equal(5L << 32, new FixedDouble(5).rawValue);
        Assert.Equal(5L, new FixedDouble(5L).rawValue);
    }

    /// <summary>
    /// Rows pair a computed result with its expected value, so the arithmetic runs while the data
    /// is built, and an exception there would surface as a data failure. 1048576.5 squared is about
    /// 2^40, far past the 2^31 limit, so the product clamps by sign. The Fast variants skip
    /// clamping: FastAdd wraps from MaxValue to MinValue, and FastAbs leaves MinValue as it is
    /// because two's complement has no positive counterpart.
    /// </summary>
    public static TheoryData<FixedDouble, FixedDouble> SaturationCases => new()
    {
        { FixedDouble.MaxValue + FixedDouble.One, FixedDouble.MaxValue },
        { FixedDouble.MinValue - FixedDouble.One, FixedDouble.MinValue },
        { FixedDouble.MinValue + (-FixedDouble.One), FixedDouble.MinValue },
        { FixedDouble.MaxValue - (-FixedDouble.One), FixedDouble.MaxValue },
        { -FixedDouble.MinValue, FixedDouble.MaxValue },
        { FixedDouble.Abs(FixedDouble.MinValue), FixedDouble.MaxValue },
        { FixedDouble.FastAbs(FixedDouble.MinValue), FixedDouble.MinValue },
        { FixedDouble.FastAdd(FixedDouble.MaxValue, Raw(1)), FixedDouble.MinValue },
        { F(1048576.5) * F(1048576.5), FixedDouble.MaxValue },
        { F(1048576.5) * F(-1048576.5), FixedDouble.MinValue },
        { F(-1048576.5) * F(-1048576.5), FixedDouble.MaxValue },
        { F(0.5) * F(0.5), F(0.25) },
        { F(-3) * F(2.5), F(-7.5) },
        { F(-3) * F(-2.5), F(7.5) },
        { FixedDouble.FastMul(F(1.5), F(-4)), F(-6) },
        { FixedDouble.Ceiling(FixedDouble.MaxValue), FixedDouble.MaxValue },
        { F(2) - F(5), F(-3) },
    };

    [Theory]
    [MemberData(nameof(SaturationCases))]
    public void Saturating_arithmetic(FixedDouble actual, FixedDouble expected) => Assert.Equal(expected.rawValue, actual.rawValue);

    [Theory]
    [InlineData(2.5, 2, 2, 3)]
    [InlineData(3.5, 4, 3, 4)]
    [InlineData(-2.5, -2, -3, -2)]
    [InlineData(-1.5, -2, -2, -1)]
    [InlineData(-1.25, -1, -2, -1)]
    [InlineData(1.75, 2, 1, 2)]
    [InlineData(4, 4, 4, 4)]
    public void Rounding(double value, double round, double floor, double ceiling)
    {
        // Round sends halves to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2.
        Assert.Equal(F(round), FixedDouble.Round(F(value)));
        // Floor moves towards negative infinity, not towards zero, so -1.25 becomes -2.
        Assert.Equal(F(floor), FixedDouble.Floor(F(value)));
        Assert.Equal(F(ceiling), FixedDouble.Ceiling(F(value)));
    }

    [Fact]
    public void Division()
    {
        // 2^32 / 3 is 1431655765.33, and the fraction of a raw unit is dropped. The negative case
        // mirrors it.
        Assert.Equal(1431655765L, (FixedDouble.One / F(3)).rawValue);
        Assert.Equal(-1431655765L, (FixedDouble.One / F(-3)).rawValue);
        Assert.Equal(F(2.5), F(10) / F(4));
        Assert.Equal(F(-0.125), F(-1) / F(8));
        Assert.Equal(FixedDouble.Zero, FixedDouble.Zero / F(5));
        // 1e9 / 0.001 is about 1e12, beyond the range of about 2.1e9, so division saturates by
        // sign instead of throwing.
        Assert.Equal(FixedDouble.MaxValue, F(1e9) / F(0.001));
        Assert.Equal(FixedDouble.MinValue, F(-1e9) / F(0.001));
        // Division by zero is the one division case here that throws; it does not saturate.
        Assert.Throws<DivideByZeroException>(() => FixedDouble.One / FixedDouble.Zero);
    }

    [Fact]
    public void Remainder()
    {
        // A zero divisor returns the dividend for the % operator, unlike division, which throws.
        Assert.Equal(F(7), F(7) % FixedDouble.Zero);
        Assert.Equal(F(1), F(7) % F(3));
        // The result takes the sign of the dividend, as C# integer remainder does: -7 % 3 is -1.
        Assert.Equal(F(-1), F(-7) % F(3));
        // long.MinValue % -1 can raise an overflow error in .NET, so a raw divisor of -1 needs its
        // own answer. Zero is right for it, since -1 divides every raw value evenly.
        Assert.Equal(FixedDouble.Zero, FixedDouble.MinValue % Raw(-1));
        Assert.Equal(FixedDouble.Zero, F(5) % Raw(-1));
        Assert.Equal(F(0.5), FixedDouble.FastMod(F(2.5), F(1)));
        Assert.Equal(F(3), FixedDouble.FastMod(F(3), FixedDouble.Zero));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(-1, 0.5)]
    [InlineData(0, 1)]
    [InlineData(3, 8)]
    [InlineData(0.5, 1.41421356)]
    [InlineData(-2.5, 0.1767767)]
    [InlineData(10.25, 1217.7480857)]
    public void Pow2_values(double x, double expected) => Assert.Equal(expected, (double)FixedDouble.Pow2(F(x)), 1e-5);

    [Fact]
    public void Pow2_limits()
    {
        // 2^31 is one step past the largest whole part, so an exponent of 31 already saturates.
        Assert.Equal(FixedDouble.MaxValue, FixedDouble.Pow2(F(31)));
        Assert.Equal(FixedDouble.MaxValue, FixedDouble.Pow2(F(40)));
        // At the negative limit the result is the reciprocal of the saturated maximum, a tiny
        // positive number and not zero. Exponents further down, such as -45, stay on that same
        // value.
        Assert.Equal(FixedDouble.One / FixedDouble.MaxValue, FixedDouble.Pow2(F(-31)));
        Assert.Equal(FixedDouble.One / FixedDouble.MaxValue, FixedDouble.Pow2(F(-45)));
    }

    [Theory]
    [InlineData(8, 3)]
    [InlineData(1, 0)]
    [InlineData(0.25, -2)]
    [InlineData(10, 3.32192809)]
    [InlineData(1000000, 19.93156857)]
    public void Log2_values(double x, double expected) => Assert.Equal(expected, (double)FixedDouble.Log2(F(x)), 1e-7);

    [Fact]
    public void Logarithm_and_root_errors()
    {
        Assert.Equal(Math.Log(10), (double)FixedDouble.Ln(F(10)), 1e-7);
        // The tolerance is wider than for the logarithms, since Pow is only approximate even for
        // whole exponents: 2^3 need not be exactly 8.
        Assert.Equal(8, (double)FixedDouble.Pow(F(2), F(3)), 1e-4);
        Assert.Equal(3, (double)FixedDouble.Pow(F(9), F(0.5)), 1e-4);
        // A zero exponent gives One before the sign of the base matters. Any other exponent with a
        // negative base throws, as the (-2)^2 case below shows.
        Assert.Equal(FixedDouble.One, FixedDouble.Pow(F(-5), FixedDouble.Zero));
        Assert.Equal(FixedDouble.Zero, FixedDouble.Pow(FixedDouble.Zero, F(2)));
        // A zero base with a negative exponent would mean dividing by zero, and it raises that
        // same exception type.
        Assert.Throws<DivideByZeroException>(() => FixedDouble.Pow(FixedDouble.Zero, F(-2)));

        var ln = Assert.Throws<ArgumentOutOfRangeException>(() => FixedDouble.Log2(FixedDouble.Zero));
        Assert.Equal("x", ln.ParamName);
        // StartsWith is used because ArgumentOutOfRangeException appends the parameter name to its
        // message.
        Assert.StartsWith("Non-positive value passed to Ln", ln.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => FixedDouble.Pow(F(-2), F(2)));

        var sqrt = Assert.Throws<ArgumentOutOfRangeException>(() => FixedDouble.Sqrt(F(-1)));
        Assert.Equal("x", sqrt.ParamName);
        Assert.StartsWith("Negative value passed to Sqrt", sqrt.Message);
    }

    /// <summary>
    /// Inputs run from zero to just under 2^31, so the root is tried at both ends of its range as
    /// well as on fractions.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(0, 0)]
    [InlineData(2, 1.41421356)]
    [InlineData(0.25, 0.5)]
    [InlineData(1e9, 31622.7766)]
    [InlineData(2147483647.9, 46340.9500)]
    public void Sqrt_values(double x, double expected) => Assert.Equal(expected, (double)FixedDouble.Sqrt(F(x)), 1e-4);

    [Fact]
    public void Conversions()
    {
        // 1.5 × 2^32 is 6442450944, which the decimal conversion must hit exactly.
        Assert.Equal(6442450944L, ((FixedDouble)1.5m).rawValue);
        // Converting a decimal out of range throws, whereas arithmetic that leaves the range
        // saturates.
        Assert.Throws<OverflowException>(() => (FixedDouble)3_000_000_000m);
        Assert.Equal(1.5m, (decimal)Raw(6442450944L));
        // Converting to long rounds down, not towards zero: -1.5 gives -2, while 1.99 gives 1.
        Assert.Equal(-2L, (long)F(-1.5));
        Assert.Equal(1L, (long)F(1.99));
        // The cast from long scales by 2^32, in contrast to the long constructor, which takes a
        // raw value.
        Assert.Equal(3L << 32, ((FixedDouble)3L).rawValue);
        Assert.Equal(1.5f, (float)(FixedDouble)1.5f);
        // The input is -1.5 raw units. A result of -1 shows that the double conversion truncates
        // towards zero, while rounding down would give -2.
        Assert.Equal(-1L, ((FixedDouble)(-1 / 4294967296.0 * 1.5)).rawValue);
        Assert.Equal(1, FixedDouble.Sign(F(0.1)));
        Assert.Equal(-1, FixedDouble.Sign(F(-0.1)));
        Assert.Equal(0, FixedDouble.Sign(FixedDouble.Zero));
    }

    [Fact]
    public void Overflow_helper_and_leading_zeroes()
    {
        var overflow = false;
        Assert.Equal(3, FixedDouble.AddOverflowHelper(1, 2, ref overflow));
        Assert.False(overflow);
        // The flag is passed by reference and still false here, so the true asserted next comes
        // from this addition alone.
        FixedDouble.AddOverflowHelper(long.MaxValue, 1, ref overflow);
        Assert.True(overflow);
        Assert.Equal(0, FixedDouble.CountLeadingZeroes(ulong.MaxValue));
        // The value 1 has only its lowest bit set, leaving 63 zeroes above it in 64 bits.
        Assert.Equal(63, FixedDouble.CountLeadingZeroes(1));
    }

    [Fact]
    public void Comparison_and_equality_by_raw_value()
    {
        Assert.True(F(1) < F(2) && F(2) > F(1) && F(1) <= F(1) && F(1) >= F(1) && F(1) != F(2));
        Assert.Equal(-1, F(-1).CompareTo(F(1)));
        Assert.True(F(3).Equals((object)F(3)));
        // A boxed int is never equal, even when it denotes the same number, because Equals checks
        // the type first.
        Assert.False(F(3).Equals((object)3));
        Assert.Equal((3L << 32).GetHashCode(), F(3).GetHashCode());
    }

    [Fact]
    public void Text_follows_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("1.5", F(1.5).ToString());
            Assert.Equal("-3", F(-3).ToString());
            // The raw quotient is about 0.33333333326, so ten decimals are printed with rounding;
            // cutting off would end in 2.
            Assert.Equal("0.3333333333", (FixedDouble.One / F(3)).ToString());
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1,5", F(1.5).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// MessagePack picks the shortest integer form. 0 and 100 fit in one byte, while 4294967296
    /// exceeds 32 bits and takes a type byte plus eight data bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, 1)]
    [InlineData(100L, 1)]
    [InlineData(4294967296L, 9)]
    [InlineData(-6442450944L, 9)]
    [InlineData(long.MinValue, 9)]
    public void MessagePack_round_trip_with_compact_integers(long raw, int length)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        FixedDoubleFormatter.Instance.Serialize(ref writer, Raw(raw), MessagePackSerializerOptions.Standard);
        // The writer buffers its output, so WrittenCount is only correct after Flush.
        writer.Flush();
        Assert.Equal(length, buffer.WrittenCount);

        var reader = new MessagePackReader(buffer.WrittenMemory);
        Assert.Equal(raw, FixedDoubleFormatter.Instance.Deserialize(ref reader, MessagePackSerializerOptions.Standard).rawValue);
        // Goes through the serializer with default options, which proves that the type's formatter
        // is found without being named.
        Assert.Equal(raw, MessagePackSerializer.Deserialize<FixedDouble>(MessagePackSerializer.Serialize(Raw(raw))).rawValue);
    }

    [Fact]
    public void MessagePack_nil_fails()
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            // 0xC0 is the MessagePack code for nil. The reader is a ref struct that a lambda
            // cannot capture, so it is created inside.
            var reader = new MessagePackReader(new byte[] { 0xC0 });
            FixedDoubleFormatter.Instance.Deserialize(ref reader, MessagePackSerializerOptions.Standard);
        });
        Assert.Equal("typecode is null, struct not supported", error.Message);
    }
}
