/*
 * Pins how the int, float and BigDouble adapters differ when they evaluate the same formula
 * syntax. Text goes through an adapter's Compile and the returned delegate yields the number,
 * while some edge cases call the static operations directly, with operands that a literal could
 * not express. The differences that matter are overflow, division by zero, the sign of a
 * remainder, rounding and what counts as true.
 */
using Korvane.ExpressionParser;
using Korvane.Numerics;
using Xunit;

namespace Korvane.Foundation.Tests.ExpressionParser;

public class NumberAdapterTests
{
    private static int Int(string text) => IntNumberAdapter.Instance.Compile(text, null)();

    private static float Float(string text) => FloatNumberAdapter.Instance.Compile(text, null)();

    private static BigDouble Big(string text) => BigDoubleNumberAdapter.Instance.Compile(text, null)();

    /// <summary>
    /// Sums and products wrap on overflow, so 65536*65536 is 0, while power goes through a double
    /// and is clamped: 2^31 becomes int.MaxValue. The minus belongs to the base, so -10^101 is
    /// (-10)^101, a huge negative clamped to int.MinValue. Division by zero gives 0 and a remainder
    /// by zero gives the left operand; neither throws.
    /// </summary>
    [Theory]
    [InlineData("7/2", 3)]
    [InlineData("-7/2", -3)]
    [InlineData("7%3", 1)]
    [InlineData("-7%3", -1)]
    [InlineData("7%-3", 1)]
    [InlineData("7/0", 0)]
    [InlineData("7%0", 7)]
    [InlineData("2^31", int.MaxValue)]
    [InlineData("-2^31", int.MinValue)]
    [InlineData("2^-1", 0)]
    [InlineData("10^100", int.MaxValue)]
    [InlineData("-10^101", int.MinValue)]
    [InlineData("(-8)^(1/3)", 1)] // 1/3 is 0 in int arithmetic, so this is (-8)^0
    [InlineData("0^-1", int.MinValue)] // +infinity
    [InlineData("LOG(1000)", 3)]
    [InlineData("LOG(8,2)", 3)]
    [InlineData("LOG(1000,10)", 2)] // ln/ln is 2.9999999999999996, truncated
    [InlineData("LOG(0)", int.MinValue)]
    [InlineData("LOG(-1)", 0)] // NaN
    [InlineData("ROUND(7)+FLOOR(7)+CEILING(7)", 21)]
    [InlineData("2147483647+1", int.MinValue)]
    [InlineData("65536*65536", 0)]
    [InlineData("TRUE", 1)]
    [InlineData("3.0", 3)]
    public void Int_arithmetic(string text, int expected) => Assert.Equal(expected, Int(text));

    [Fact]
    public void Int_edge_operations_at_the_bounds()
    {
        // C#'s own / and % can throw for int.MinValue with -1, because the quotient 2147483648
        // does not fit, so the operations have to handle that divisor and wrap instead.
        Assert.Equal(int.MinValue, IntNumberOperations.Div(int.MinValue, -1));
        Assert.Equal(0, IntNumberOperations.Mod(int.MinValue, -1));
        Assert.Equal(int.MinValue, IntNumberOperations.Negate(int.MinValue));
        Assert.Equal(int.MaxValue, IntNumberOperations.FromDouble(1e300));
        Assert.Equal(int.MinValue, IntNumberOperations.FromDouble(-1e300));
        // Infinity does not follow the clamping of large finite values: 1e300 goes to int.MaxValue
        // but positive infinity goes to int.MinValue.
        Assert.Equal(int.MinValue, IntNumberOperations.FromDouble(double.PositiveInfinity));
        Assert.Equal(0, IntNumberOperations.FromDouble(double.NaN));
        Assert.Equal(-2, IntNumberOperations.FromDouble(-2.9));
    }

    /// <summary>
    /// Literals are stricter than computed values: 2147483648 is one past int.MaxValue and is
    /// rejected, not clamped or wrapped. A fraction is accepted only when it is zero, as with 3.0.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("99999999999")]
    public void Int_literals_that_do_not_fit_are_format_errors(string text) =>
        Assert.Throws<FormatException>(() => Int(text));

    /// <summary>
    /// The remainder takes the sign of the divisor here, so -7%3 is 2 where int and float give -1.
    /// In the rounding row the halves go to even and the sum is 2 + (-2) + 2 = 2.
    /// </summary>
    [Theory]
    [InlineData("-7%3", 2)]
    [InlineData("7%-3", -2)]
    [InlineData("7%3", 1)]
    [InlineData("1<2", 1)]
    [InlineData("2<1", 0)]
    [InlineData("2>=2", 1)]
    [InlineData("IF(0.5, 1, 2)", 1)]
    [InlineData("IF(0, 1, 2)", 2)]
    [InlineData("TRUE", 1)]
    [InlineData("NOT(0.001)", 0)]
    [InlineData("ROUND(2.5)+FLOOR(-1.5)+CEILING(1.2)", 2)]
    [InlineData("LOG(1000)", 3)]
    [InlineData("LOG(8,2)", 3)]
    [InlineData("2^10", 1024)]
    public void Big_double_arithmetic(string text, double expected) =>
        Assert.Equal(BigDouble.Create(expected, 0), Big(text));

    [Fact]
    public void Big_double_handles_values_beyond_double_and_division_by_zero()
    {
        // 10^600 is far above double's limit of about 1.8e308, so the result proves the
        // calculation stays in mantissa and exponent form.
        Assert.Equal(new BigDouble(1, 600), Big("(10^300)^2"));
        // An infinite quotient is logged by BigDouble and becomes Zero, so x%0 is x.
        Assert.Equal(BigDouble.Zero, Big("1/0"));
        Assert.Equal(BigDouble.Create(7, 0), Big("7%0"));
        Assert.Equal(BigDoubleNumberAdapter.One, Big("1<2"));
        Assert.Equal(BigDoubleNumberAdapter.Zero, Big("2<1"));
        Assert.Equal(BigDouble.Zero, Big("FALSE"));
    }

    /// <summary>
    /// Equality is approximate, which makes 0.1+0.2=0.3 true, but ordering is exact, so
    /// 0.1&lt;0.1000001 is also true. ROUND sends halves to the even neighbour: 2.5 gives 2 and 3.5
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData("0.1+0.2=0.3", 1f)]
    [InlineData("0.1+0.2!=0.3", 0f)]
    [InlineData("ROUND(2.5)", 2f)]
    [InlineData("ROUND(3.5)", 4f)]
    [InlineData("ROUND(-2.5)", -2f)]
    [InlineData("FLOOR(-1.5)", -2f)]
    [InlineData("CEILING(-1.5)", -1f)]
    [InlineData("-7%3", -1f)]
    [InlineData("7/2", 3.5f)]
    [InlineData("2^0.5", 1.4142135f)]
    [InlineData("LOG(1000)", 3f)]
    [InlineData("LOG(8,2)", 3f)]
    [InlineData("TRUE", 1f)]
    [InlineData("IF(0.0000001, 5, 6)", 5f)]
    [InlineData("0.1<0.1000001", 1f)]
    public void Float_arithmetic(string text, float expected) => Assert.Equal(expected, Float(text));

    [Fact]
    public void Float_division_by_zero_follows_ieee()
    {
        Assert.Equal(float.PositiveInfinity, Float("1/0"));
        Assert.True(float.IsNaN(Float("0/0")));
        Assert.True(float.IsNaN(Float("1%0")));
        // Truth has a tiny threshold instead of a plain non-zero test: eight times the smallest
        // positive float counts as true, seven times does not.
        Assert.True(FloatNumberOperations.IsTrue(float.Epsilon * 8));
        Assert.False(FloatNumberOperations.IsTrue(float.Epsilon * 7));
    }

    [Fact]
    public void Adapters_are_singletons_owning_one_compiler_each()
    {
        Assert.Same(IntNumberAdapter.Instance.Compiler, IntNumberAdapter.Instance.Compiler);
        // Separate compilers mean separate tree caches, so a text parsed for int is parsed again
        // for float.
        Assert.NotSame(IntNumberAdapter.Instance.Compiler, (object)FloatNumberAdapter.Instance.Compiler);
        Assert.Equal(1, IntNumberAdapter.Instance.True);
        Assert.Equal(0f, FloatNumberAdapter.Instance.False);
        Assert.Equal(BigDoubleNumberAdapter.One, BigDoubleNumberAdapter.Instance.True);
    }
}
