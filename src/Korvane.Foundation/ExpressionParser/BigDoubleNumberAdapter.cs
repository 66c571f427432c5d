/*
 * Supplies the arithmetic that formulas over BigDouble values run on. The parser and the function
 * closures call the struct's static methods through a type parameter, so a calculation needs no
 * instance of it. Truth values are ordinary numbers: comparisons return the adapter's shared One
 * or Zero, and IsTrue turns a number back into a bool for conditions. The adapter class holds
 * those two constants and the single instance that pairs the number type with its operations.
 */
using Korvane.Numerics;

namespace Korvane.ExpressionParser;

/// <summary>
/// Big-number arithmetic. Only an exact <see cref="BigDouble.Zero"/> (within the type's own tolerance) is false.
/// </summary>
public readonly struct BigDoubleNumberOperations : INumberOperations<BigDouble>
{
    /// <summary>
    /// Same value as a comparison that holds, so the formula (2 &gt; 1) = TRUE is itself true.
    /// </summary>
    public static BigDouble True => BigDoubleNumberAdapter.One;

    public static BigDouble False => BigDoubleNumberAdapter.Zero;

    public static BigDouble Parse(string text) => BigDouble.Parse(text);

    public static BigDouble Negate(BigDouble a) => -a;

    public static BigDouble Add(BigDouble a, BigDouble b) => a + b;

    public static BigDouble Sub(BigDouble a, BigDouble b) => a - b;

    public static BigDouble Mul(BigDouble a, BigDouble b) => a * b;

    public static BigDouble Div(BigDouble a, BigDouble b) => a / b;

    // Floor-based: the remainder takes the sign of the divisor (-7 % 3 is 2).
    public static BigDouble Mod(BigDouble a, BigDouble b) => a - (b * BigDouble.Floor(a / b));

    /// <summary>
    /// The exponent is converted to a double first while the base stays a BigDouble, so digits of
    /// the exponent beyond double precision do not reach the result.
    /// </summary>
    public static BigDouble Pow(BigDouble a, BigDouble b) => BigDouble.Pow(a, b.ToDoubleUnsafe());

    public static BigDouble Equal(BigDouble a, BigDouble b) => a == b ? BigDoubleNumberAdapter.One : BigDoubleNumberAdapter.Zero;

    public static BigDouble NotEqual(BigDouble a, BigDouble b) => a != b ? BigDoubleNumberAdapter.One : BigDoubleNumberAdapter.Zero;

    public static BigDouble LessThan(BigDouble a, BigDouble b) => a < b ? BigDoubleNumberAdapter.One : BigDoubleNumberAdapter.Zero;

    public static BigDouble LessThanOrEqual(BigDouble a, BigDouble b) => a <= b ? BigDoubleNumberAdapter.One : BigDoubleNumberAdapter.Zero;

    public static BigDouble GreaterThan(BigDouble a, BigDouble b) => a > b ? BigDoubleNumberAdapter.One : BigDoubleNumberAdapter.Zero;

    public static BigDouble GreaterThanOrEqual(BigDouble a, BigDouble b) => a >= b ? BigDoubleNumberAdapter.One : BigDoubleNumberAdapter.Zero;

    /// <summary>
    /// Sign and size do not matter: 5 and -1 pass a condition just as One does.
    /// </summary>
    public static bool IsTrue(BigDouble a) => a != BigDouble.Zero;

    public static BigDouble Round(BigDouble a) => BigDouble.Round(a);

    public static BigDouble Floor(BigDouble a) => BigDouble.Floor(a);

    public static BigDouble Ceiling(BigDouble a) => BigDouble.Ceiling(a);

    public static BigDouble Log10(BigDouble a) => BigDouble.Log10(a);

    public static BigDouble Log(BigDouble a, BigDouble newBase) => BigDouble.Log(a, newBase);
}

public sealed class BigDoubleNumberAdapter : NumberAdapter<BigDouble, BigDoubleNumberOperations>
{
    /// <summary>The value every comparison returns for true.</summary>
    public static readonly BigDouble One = BigDouble.Create(1, 0);

    /// <summary>The value every comparison returns for false.</summary>
    public static readonly BigDouble Zero = BigDouble.Zero;

    private BigDoubleNumberAdapter()
    {
    }

    public static BigDoubleNumberAdapter Instance { get; } = new();
}
