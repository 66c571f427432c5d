/*
 * Pins the text BigString produces for BigDouble values: three-digit suffixed amounts, small plain
 * numbers and the e-notation used past the last suffix. The display theory formats one number
 * under en-US and de-DE through InCulture, which swaps the thread's culture around a single call.
 * The other tests check zero, the suffix table and exponents too large for an int.
 */
using System.Globalization;
using Korvane.Numerics;
using Xunit;

namespace Korvane.Foundation.Tests.Numerics;

public class BigStringTests
{
    /// <summary>
    /// ToString takes no culture argument, so the current culture is swapped and the finally block
    /// restores it even when formatting throws.
    /// </summary>
    private static string InCulture(string culture, BigDouble value)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            return BigString.ToString(value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(1500d, 0, "1.50K", "1,50K")]
    [InlineData(12345d, 0, "12.3K", "12,3K")]
    [InlineData(123456789d, 0, "123M", "123M")]
    [InlineData(-1500d, 0, "-1.50K", "-1,50K")]
    [InlineData(1, 15, "1.00aa", "1,00aa")]
    [InlineData(4.567, 91, "45.7zz", "45,7zz")]
    [InlineData(1, 93, "1.00e93", "1,00e93")]
    [InlineData(2.5, 97, "25.0e96", "25,0e96")]
    [InlineData(9.99999, 5, "1000K", "1000K")]
    [InlineData(0.125, 0, "0.12", "0.12")]
    [InlineData(999.6, 0, "1000", "1000")]
    [InlineData(12.345, 0, "12.3", "12.3")]
    [InlineData(0.5, 0, "0.5", "0.5")]
    [InlineData(-0.001, 0, "0", "0")]
    [InlineData(3, -20, "0", "0")]
    public void Display_in_two_cultures(double value, long extraExponent, string invariant, string german)
    {
        // Builds value × 10^extraExponent, so 4.567 with 91 is 4.567e91, shown as 45.7 in the e90
        // group zz.
        var number = BigDouble.Create(value, 0) * BigDouble.Create(1, extraExponent);
        Assert.Equal(invariant, InCulture("en-US", number));
        Assert.Equal(german, InCulture("de-DE", number));
    }

    [Fact]
    public void Zero_default_and_tables()
    {
        Assert.Equal("0", BigString.ToString(BigDouble.Zero));
        Assert.Equal("0", BigString.ToString(default));
        Assert.Equal(31, BigString.Names.Count);
        Assert.Equal(new[] { "", "K", "M", "B", "T", "aa", "bb" }, BigString.Names.Take(7));
        // Index 30 covers exponents 90 to 92, three per name, so 93 is the first exponent without
        // a name.
        Assert.Equal("zz", BigString.Names[30]);
        Assert.Equal(93, BigString.MaxExponent);
        Assert.Equal("e93", BigString.GenerateCurrency(93));
    }

    [Fact]
    public void Exponents_beyond_the_int_range_do_not_break_the_suffix()
    {
        Assert.Equal("1.50e3000000000", InCulture("en-US", new BigDouble(1.5, 3_000_000_000L)));
        // 3,000,000,001 leaves remainder 1 when divided by 3, so the mantissa shows ten times
        // larger over the lower multiple.
        Assert.Equal("15.0e3000000000", InCulture("en-US", new BigDouble(1.5, 3_000_000_001L)));
    }
}
