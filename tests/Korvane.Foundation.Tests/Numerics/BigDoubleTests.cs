/*
 * Pins down BigDouble, a double numerator times ten to the power of a long exponent, through
 * arithmetic, comparison, rounding, text and MessagePack. The helper B stores its pair as given,
 * whereas BigDouble.Create normalises, so expected values are written in normalised form. Equality
 * has a tolerance, which is why tests that care about digits compare the numerator and exponent
 * themselves. Save and Load run a value through the formatter alone, and a log capture picks up
 * the error that an infinite input leaves behind.
 */
using System.Globalization;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.Numerics;

public class BigDoubleTests
{
    private static BigDouble B(double m, long e) => new(m, e);

    /// <summary>
    /// Zero is stored as numerator 0 with exponent long.MinValue, and a numerator as small as
    /// 0.0000005 collapses to it even with exponent 100. Otherwise the exponent takes up the shift:
    /// 12345 becomes 1.2345 with exponent 4. The numerator may end just below 1, as 99.999995 gives
    /// 0.99999995 with exponent 2.
    /// </summary>
    [Theory]
    [InlineData(0.0000005, 100, 0, long.MinValue)]
    [InlineData(-0.0000005, 3, 0, long.MinValue)]
    [InlineData(5, 3, 5, 3)]
    [InlineData(-5, 3, -5, 3)]
    [InlineData(9.9999995, 0, 9.9999995, 0)]
    [InlineData(-10, 0, -1, 1)]
    [InlineData(12345, 0, 1.2345, 4)]
    [InlineData(0.05, 0, 5, -2)]
    [InlineData(-0.05, 0, -5, -2)]
    [InlineData(99.999995, 0, 0.99999995, 2)]
    [InlineData(1e300, 10, 1, 310)]
    public void Create_normalises(double m, long e, double expectedM, long expectedE)
    {
        var value = BigDouble.Create(m, e);
        Assert.Equal(expectedE, value.exponent);
        Assert.Equal(expectedM, value.numerator, 1e-12);
    }

    [Fact]
    public void Create_from_infinity_logs_and_gives_zero_and_nan_passes_through()
    {
        using var capture = CaptureLogSink.Attach();
        Assert.True(BigDouble.Create(double.PositiveInfinity, 0).Equals(BigDouble.Zero));
        Assert.True(BigDouble.Create(double.NegativeInfinity, 5).Equals(BigDouble.Zero));
        Assert.Contains("Trying to create BigDouble from Infinity", capture.Errors);

        // NaN skips normalising: the exponent 7 comes back unchanged, so code that must detect it
        // has to look at the numerator.
        var nan = BigDouble.Create(double.NaN, 7);
        Assert.True(double.IsNaN(nan.numerator));
        Assert.Equal(7, nan.exponent);
    }

    [Fact]
    public void Addition_and_subtraction()
    {
        Assert.True((B(5, 0) - B(5, 0)).Equals(BigDouble.Zero));
        // The exact difference would be about 1e93, but next to 1e100 it is within the tolerance
        // and so counts as zero.
        Assert.True((B(1.0000001, 100) - B(1, 100)).Equals(BigDouble.Zero));

        // Zero added to a value never normalised leaves it as it is, on either side.
        var raw = B(123, 0);
        Assert.Equal(raw.numerator, (raw + BigDouble.Zero).numerator);
        Assert.Equal(raw.numerator, (BigDouble.Zero + raw).numerator);

        // 9 + 2 = 11 leaves the range below 10, so the sum must be normalised to 1.1 with exponent
        // 1.
        var sum = B(9, 0) + B(2, 0);
        Assert.Equal(1.1, sum.numerator, 1e-12);
        Assert.Equal(1, sum.exponent);

        // A small operand far below the big one vanishes, even when the exponent gap overflows.
        Assert.Equal(B(1, long.MaxValue - 1), B(1, long.MaxValue - 1) + B(5, -5));
        // The operands lie 600 powers of ten apart, while a double holds about 16 digits, so the
        // sum can't show the smaller one.
        Assert.Equal(B(1, 300), B(1, 300) + B(1, -300));
        Assert.Equal(B(2, 3), B(1, 3) + B(1, 3));
    }

    [Fact]
    public void Multiplication_division_and_infinity()
    {
        // Both results need normalising: 2 × 6 = 12 lifts the exponent from 2 to 3, and 1 / 2 =
        // 0.5 lowers it from 0 to -1.
        Assert.Equal(B(1.2, 3), B(2, 1) * B(6, 1));
        Assert.Equal(B(5, -1), B(1, 0) / B(2, 0));
        Assert.True((B(3, 5) * BigDouble.Zero).Equals(BigDouble.Zero));

        using var capture = CaptureLogSink.Attach();
        // Dividing the numerators gives infinity, which becomes zero with a logged error. Zero by
        // zero gives NaN instead, and that passes through.
        Assert.True((B(3, 5) / BigDouble.Zero).Equals(BigDouble.Zero));
        Assert.Contains("Trying to create BigDouble from Infinity", capture.Errors);
        Assert.True(double.IsNaN((BigDouble.Zero / BigDouble.Zero).numerator));
    }

    /// <summary>
    /// With equal exponents, a gap of 0.99 EPSILON still compares as equal and 1.01 EPSILON gives
    /// an order. With different exponents the larger one wins for positive values (10 &gt; 9) and
    /// loses for negative ones (-10 &lt; -9). The tolerance must not swallow small values next to
    /// zero: 1e-300 still ranks above it.
    /// </summary>
    public static TheoryData<BigDouble, BigDouble, int> CompareCases => new()
    {
        { B(2, 0), B(1, 0), 1 },
        { B(-1, 0), B(-3, 2), 1 },
        { B(1.0000001, 0), B(1, 0), 0 },
        { B(1 + BigDouble.EPSILON * 0.99, 0), B(1, 0), 0 },
        { B(1 + BigDouble.EPSILON * 1.01, 0), B(1, 0), 1 },
        { B(1, 0), B(1 + BigDouble.EPSILON * 1.01, 0), -1 },
        { B(1, 1), B(9, 0), 1 },
        { B(-1, 1), B(-9, 0), -1 },
        { B(1e-300, 0), BigDouble.Zero, 1 },
        { B(-1, -300), BigDouble.Zero, -1 },
        { B(1, 0), B(1, 1), -1 },
    };

    [Theory]
    [MemberData(nameof(CompareCases))]
    public void Comparison_table(BigDouble a, BigDouble b, int expected)
    {
        // The operators and Equals(object) must all agree with CompareTo, so values within the
        // tolerance are equal whichever way they are compared.
        Assert.Equal(expected, a.CompareTo(b));
        Assert.Equal(expected > 0, a > b);
        Assert.Equal(expected >= 0, a >= b);
        Assert.Equal(expected < 0, a < b);
        Assert.Equal(expected <= 0, a <= b);
        Assert.Equal(expected == 0, a == b);
        Assert.Equal(expected != 0, a != b);
        Assert.Equal(expected == 0, a.Equals((object)b));
    }

    [Fact]
    public void Default_is_not_zero_but_prints_zero()
    {
        // The default struct has exponent 0, while Zero has long.MinValue, so the two differ
        // although both numerators are 0. Code that means zero must use BigDouble.Zero and not an
        // uninitialised field.
        Assert.False(default(BigDouble) == BigDouble.Zero);
        Assert.False(default(BigDouble).Equals((object)BigDouble.Zero));
        Assert.False(BigDouble.Zero.Equals("0"));
        Assert.Equal("0", default(BigDouble).ToString());
        Assert.Equal("0", BigDouble.Zero.ToString());
    }

    [Fact]
    public void Max_min_abs_keep_first_on_ties()
    {
        // These two are equal within the tolerance, so Max returns its first argument although the
        // second is slightly larger. The numerators are compared because equality couldn't tell
        // which one came back.
        var a = B(1, 0);
        var b = B(1.0000001, 0);
        Assert.Equal(1, BigDouble.Max(a, b).numerator);
        Assert.Equal(1.0000001, BigDouble.Min(b, a).numerator);
        Assert.Equal(B(3, 4), BigDouble.Max(B(3, 4), B(-3, 9)));
        Assert.Equal(B(-3, 9), BigDouble.Min(B(3, 4), B(-3, 9)));
        Assert.Equal(B(3, 4), BigDouble.Abs(B(-3, 4)));
        Assert.Equal(B(3, 4), BigDouble.Abs(B(3, 4)));
    }

    /// <summary>
    /// Round takes halves to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2. Floor
    /// and Ceiling follow the number line and don't cut towards zero, so -2.5 floors to -3 and -1.5
    /// has ceiling -1.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2, 2, 3)]
    [InlineData(3.5, 4, 3, 4)]
    [InlineData(-1.5, -2, -2, -1)]
    [InlineData(-2.5, -2, -3, -2)]
    [InlineData(0.4, 0, 0, 1)]
    public void Round_floor_ceiling(double value, double round, double floor, double ceiling)
    {
        BigDouble x = value;
        Assert.Equal((BigDouble)round, BigDouble.Round(x));
        Assert.Equal((BigDouble)floor, BigDouble.Floor(x));
        Assert.Equal((BigDouble)ceiling, BigDouble.Ceiling(x));
    }

    [Fact]
    public void Rounding_leaves_large_values_and_zero()
    {
        // This is 10000.5, and it keeps its fraction: at exponent 4 rounding already returns the
        // value as it is.
        var big = B(1.00005, 4);
        Assert.Equal(1.00005, BigDouble.Round(big).numerator);
        Assert.Equal(1.00005, BigDouble.Floor(big).numerator);
        Assert.True(BigDouble.Round(BigDouble.Zero).Equals(BigDouble.Zero));
        // Values too small to matter in a sum still count here: 1e-50 floors to zero, but 1e-41 is
        // above zero and so has ceiling 1.
        Assert.True(BigDouble.Floor(B(1, -50)).Equals(BigDouble.Zero));
        Assert.Equal(B(1, 0), BigDouble.Ceiling(B(1, -41)));
    }

    [Fact]
    public void Conversions_out()
    {
        Assert.Equal(1500, B(1.5, 3).ToDoubleUnsafe());
        // A double ends near 1.8e308, so 1e400 becomes infinity and 1e-400 becomes 0 without an
        // error. The float conversion below throws instead once the value passes about 3.4e38.
        Assert.Equal(double.PositiveInfinity, B(1, 400).ToDoubleUnsafe());
        Assert.Equal(0, B(1, -400).ToDoubleUnsafe());
        Assert.Equal(0, BigDouble.Zero.ToDoubleUnsafe());
        Assert.Equal(1.5e30f, B(1.5, 30).ToFloatOrThrow());
        var error = Assert.Throws<OverflowException>(() => B(1, 39).ToFloatOrThrow());
        // The text is compared letter for letter, so any change to the wording breaks this test.
        Assert.Equal("Failed to covert BigDouble to float", error.Message);

        // Halves go to the even neighbour here too: 2.5 gives 2 and -3.5 gives -4.
        Assert.Equal(2, B(2.5, 0).RoundToIntUnsafe());
        Assert.Equal(-4, B(-3.5, 0).RoundToIntUnsafe());
        Assert.Equal(int.MaxValue, B(3, 12).RoundToIntUnsafe());
        Assert.Equal(int.MinValue, B(-3, 12).RoundToIntUnsafe());
        Assert.Equal(int.MinValue, B(1, 50).RoundToIntUnsafe());
    }

    [Fact]
    public void Pow_and_logarithms()
    {
        var root = BigDouble.Pow(B(2, 0), 0.5);
        Assert.Equal(1.41421356, root.numerator, 1e-6);
        Assert.Equal(0, root.exponent);
        // The power acts on the exponent, 300 × 2 = 600, so the result may lie far outside the
        // range of a double.
        Assert.Equal(B(1, 600), BigDouble.Pow(B(1, 300), 2));

        // 9^400 overflows a double mantissa and is built by squaring the half power.
        var huge = BigDouble.Pow(B(9, 0), 400);
        // 9^400 is about 10^381.7, too large for a double, so the logarithms are compared instead
        // of the values.
        Assert.Equal(400 * Math.Log10(9), BigDouble.Log10(huge), 1e-9);

        Assert.Equal(303, BigDouble.Log10(B(1, 303)), 1e-12);
        Assert.Equal(3, BigDouble.Log(B(8, 0), B(2, 0)), 1e-12);
    }

    /// <summary>
    /// The layout follows the G15 rules: 1.5e3 is written out as 1500, while 1e15 and 1.5e-6 switch
    /// to the exponent form. That form has a sign and at least two exponent digits, as in E-06.
    /// </summary>
    public static TheoryData<BigDouble, string> TextCases => new()
    {
        { B(1.5, 29), (1.5e29).ToString("G15", CultureInfo.InvariantCulture) },
        { B(1.5, 30), "1.5E+30" },
        { B(-2, -31), "-2E-31" },
        { B(1.5, 3), "1500" },
        { B(1.25, -2), "0.0125" },
        { B(1, 15), "1E+15" },
        { B(1.5, -6), "1.5E-06" },
        { B(3.14159265358979, 400), "3.14159265358979E+400" },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Text_round_trip(BigDouble value, string text)
    {
        Assert.Equal(text, value.ToString());
        // The comparison uses the tolerant equality, so it shows that reading gives an equal
        // value, not the same bits.
        Assert.Equal(value, BigDouble.Parse(text));
    }

    [Fact]
    public void Text_ignores_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma and uses the point to group digits, so code that
            // followed the current culture would print 1,5E+30. The finally block restores the old
            // culture even when an assertion fails, so later code doesn't inherit this one.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.5E+30", B(1.5, 30).ToString());
            Assert.Equal("0.5", B(5, -1).ToString());
            Assert.Equal(B(2.5, 0), BigDouble.Parse("2.5"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A comma is read as the decimal point, so "1,000" is 1 and not a thousand. Blanks around the
    /// number are allowed, and the exponent may exceed what a double can hold, as in 7E+5000.
    /// </summary>
    [Theory]
    [InlineData("1,5", 1.5, 0)]
    [InlineData("1,000", 1, 0)]
    [InlineData("1e5", 1, 5)]
    [InlineData(" -42 ", -4.2, 1)]
    [InlineData("2.5E-3", 2.5, -3)]
    [InlineData("7E+5000", 7, 5000)]
    public void Parse_accepts(string text, double m, long e)
    {
        var value = BigDouble.Parse(text);
        Assert.Equal(e, value.exponent);
        Assert.Equal(m, value.numerator, 1e-12);
    }

    /// <summary>
    /// Digits are needed both before the E and after it; an empty text is a format error and
    /// doesn't count as zero.
    /// </summary>
    [Theory]
    [InlineData("E5")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5E")]
    public void Parse_rejects(string text) => Assert.Throws<FormatException>(() => BigDouble.Parse(text));

    [Fact]
    public void Parse_null_fails() => Assert.Throws<NullReferenceException>(() => BigDouble.Parse(null!));

    /// <summary>
    /// Calls the formatter directly, so no resolver has a part in the result. Flush must come
    /// before the buffer is read, because the writer hands over its pending bytes only then.
    /// </summary>
    private static byte[] Save(BigDouble value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        BigDoubleFormatter.Instance.Serialize(ref writer, value, MessagePackSerializerOptions.Standard);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static BigDouble Load(byte[] bytes)
    {
        var reader = new MessagePackReader(bytes);
        return BigDoubleFormatter.Instance.Deserialize(ref reader, MessagePackSerializerOptions.Standard);
    }

    [Fact]
    public void MessagePack_float_form_keeps_single_precision()
    {
        // 0xCA is the MessagePack code for a 32-bit float. Near 123456789 such floats are 8 apart,
        // and the nearest is 123456792.
        var bytes = Save(123456789);
        Assert.Equal(0xCA, bytes[0]);
        Assert.Equal((BigDouble)123456792, Load(bytes));
        Assert.Equal((BigDouble)(-0.25), Load(Save(-0.25)));
        Assert.True(Load(Save(BigDouble.Zero)).Equals(BigDouble.Zero));
    }

    [Fact]
    public void MessagePack_text_form_beyond_float_range_both_signs()
    {
        // 1e40 is above the largest float, about 3.4e38, so it is stored as a string. The choice
        // has to go by size and not by sign, since -5e300 needs the string as well, and the limit
        // itself must survive in both signs.
        var big = B(1, 40);
        var bytes = Save(big);
        Assert.Equal("1E+40", MessagePackSerializer.Deserialize<string>(bytes));
        Assert.Equal(big, Load(bytes));

        Assert.Equal(B(-5, 300), Load(Save(B(-5, 300))));
        Assert.Equal(BigDoubleFormatter.floatMaxValue, Load(Save(BigDoubleFormatter.floatMaxValue)));
        Assert.Equal(-BigDoubleFormatter.floatMaxValue, Load(Save(-BigDoubleFormatter.floatMaxValue)));
    }

    /// <summary>
    /// The rows cover exponents on both sides of 30 and -30, the ends of the long range, numerators
    /// that were never normalised, such as 1e30 with exponent 10, and NaN and infinity, which B's
    /// constructor lets through.
    /// </summary>
    public static TheoryData<double, long> TextFormCases => new()
    {
        { 0, long.MinValue },
        { 1.25, 3 },
        { -7.5, 29 },
        { 1.0 / 3, -29 },
        { 9.99999999999999, 30 },
        { -1.5, -30 },
        { 3.4028234663852886, 38 },
        { -2.2, 1000000 },
        { 1, long.MaxValue },
        { -9.87654321012345, long.MinValue + 1 },
        { 1e30, 10 },
        { -5e300, 0 },
        { double.NaN, 5 },
        { double.PositiveInfinity, 40 },
    };

    [Theory]
    [MemberData(nameof(TextFormCases))]
    public void Utf8_text_form_is_the_text_form(double numerator, long exponent)
    {
        var value = new BigDouble(numerator, exponent);
        Span<byte> text = stackalloc byte[BigDouble.MaxUtf8TextLength];
        Assert.True(value.TryFormatUtf8(text, out var length));
        Assert.Equal(value.ToString(), System.Text.Encoding.UTF8.GetString(text[..length]));

        // Too small a buffer is refused rather than cut short.
        Assert.False(value.TryFormatUtf8(text[..(length - 1)], out _));
    }

    [Fact]
    public void Utf8_text_form_of_big_numbers_agrees_with_the_text_form_over_many_mantissas()
    {
        // Mantissas spread over [1, 10) by their bits, both signs, and each of a sample of 15-digit
        // decimals' rounding halves with its neighbours, where the digit written is the hardest to get.
        var mantissas = new List<double> { 1, 9.999999999999995, 9.99999999999999, Math.BitDecrement(10.0), 1.25, 9.5, 2.5 };
        // The fixed seed yields the same sequence on each run, so a failing mantissa can be
        // reproduced.
        var state = 0x9E3779B97F4A7C15UL;
        for (var i = 0; i < 20000; i++)
        {
            // The shift keeps the upper 53 bits, as many as a double can hold exactly, so unit
            // lies from 0 to just below 1 and the mantissa runs from 1 towards 10.
            var unit = (double)(SplitMix(ref state) >> 11) / (1UL << 53);
            mantissas.Add(1 + (9 * unit));

            // Takes a random 15-digit integer, adds a half and scales it down: 123456789012345
            // gives about 1.234567890123455, midway between two 15-digit decimals. The division
            // can round, so the neighbours are tested too.
            var half = ((double)(100_000_000_000_000 + (long)(SplitMix(ref state) % 900_000_000_000_000)) + 0.5) / 1e14;
            // Four rounds cover the doubles from one above the half to three below it, some of
            // them twice.
            for (var step = 0; step < 4; step++)
            {
                mantissas.Add(half);
                mantissas.Add(Math.BitIncrement(half));
                half = Math.BitDecrement(half);
            }
        }

        Span<byte> text = stackalloc byte[BigDouble.MaxUtf8TextLength];
        foreach (var m in mantissas)
        {
            // Both exponents give numbers far above 1e30, one with three exponent digits and one
            // with two, and the negative value covers the sign.
            foreach (var value in new[] { new BigDouble(m, 300), new BigDouble(-m, 45) })
            {
                Assert.True(value.TryFormatUtf8(text, out var length));
                Assert.Equal(value.ToString(), System.Text.Encoding.UTF8.GetString(text[..length]));
            }
        }
    }

    /// <summary>
    /// The well-known SplitMix64 generator: it moves the state on by a fixed step and mixes a copy
    /// of it. The sums and products are meant to wrap around, so a checked context would throw
    /// here.
    /// </summary>
    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    [Fact]
    public void MessagePack_reads_other_forms()
    {
        using var capture = CaptureLogSink.Attach();
        // An infinite float is valid input for the formatter; it loads as zero and logs the same
        // error as Create.
        Assert.True(Load(MessagePackSerializer.Serialize(float.PositiveInfinity)).Equals(BigDouble.Zero));
        Assert.Contains("Trying to create BigDouble from Infinity", capture.Errors);

        Assert.Equal((BigDouble)(double)(float)0.1, Load(MessagePackSerializer.Serialize(0.1d)));
        Assert.Equal(B(2.5, 77), Load(MessagePackSerializer.Serialize("2.5E+77")));
        // A struct can't stand for null, so a stored nil raises an error and doesn't load as zero.
        var error = Assert.Throws<InvalidOperationException>(() => Load(MessagePackSerializer.Serialize<string?>(null)));
        Assert.Equal("typecode is null, struct not supported", error.Message);
    }

    [Fact]
    public void Attribute_lets_the_standard_resolver_save_it()
    {
        // One value fits a float and the other needs the text form, so a single array holds both
        // stored forms.
        var values = new[] { B(1.5, 3), B(4, 100) };
        Assert.Equal(values, MessagePackSerializer.Deserialize<BigDouble[]>(MessagePackSerializer.Serialize(values)));
    }

    [Fact]
    public void Hash_matches_for_identical_values()
    {
        Assert.Equal(B(1.5, 3).GetHashCode(), B(1.5, 3).GetHashCode());
        // The hash formula itself is pinned: the numerator's hash combined with the exponent's
        // hash shifted left by two.
        Assert.Equal(1.5.GetHashCode() ^ (3L.GetHashCode() << 2), B(1.5, 3).GetHashCode());
    }

    [Fact]
    public void Arithmetic_and_comparison_allocate_nothing()
    {
        var a = B(1.5, 10);
        var b = B(7.25, 8);
        var count = 0;
        // One addition runs before the measurement, so that one-off work on first use is less
        // likely to be counted as allocation.
        _ = a + b;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Multiplying and dividing by b, then adding and subtracting it, leaves a at about
            // 1.5e10. So a > b holds in all 1000 rounds, while Create(i, 3) reaches at most 999000
            // and never equals a, which makes the expected count exactly 1000.
            a = a * b / b + b - b;
            count += a > b ? 1 : 0;
            count += BigDouble.Create(i, 3) == a ? 1 : 0;
        }

        // The counter covers only the current thread, so tests that run in parallel don't disturb
        // the difference.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, count);
    }
}
