using System.Globalization;

namespace Korvane.ExpressionParser;

/// <summary>
/// 32-bit int arithmetic: wrapping on overflow, division by zero gives 0, powers and logarithms
/// computed in double precision and brought back with <see cref="IntNumberOperations.FromDouble"/>.
/// </summary>
public readonly struct IntNumberOperations : INumberOperations<int>
{
    public static int True => 1;

    public static int False => 0;

    public static int Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The runtime reports a non-zero fraction ("1.5") and an out-of-range literal as an overflow;
        // for a formula both are a malformed int literal.
        try
        {
            return int.Parse(text, NumberStyles.Any, CultureInfo.InvariantCulture);
        }
        catch (OverflowException e)
        {
            throw new FormatException("Number '" + text + "' is not a whole number in the int range", e);
        }
    }

    public static int Negate(int a) => unchecked(0 - a);

    public static int Add(int a, int b) => unchecked(a + b);

    public static int Sub(int a, int b) => unchecked(a - b);

    public static int Mul(int a, int b) => unchecked(a * b);

    public static int Div(int a, int b)
    {
        if (b == 0)
        {
            return 0;
        }

        // int.MinValue / -1 does not fit; it wraps to itself like the other operations.
        return b == -1 ? unchecked(0 - a) : a / b;
    }

    public static int Mod(int a, int b) => unchecked(a - (Div(a, b) * b));

    public static int Pow(int a, int b) => FromDouble(Math.Pow(a, b));

    public static int Equal(int a, int b) => a == b ? 1 : 0;

    public static int NotEqual(int a, int b) => a != b ? 1 : 0;

    public static int LessThan(int a, int b) => a < b ? 1 : 0;

    public static int LessThanOrEqual(int a, int b) => a <= b ? 1 : 0;

    public static int GreaterThan(int a, int b) => a > b ? 1 : 0;

    public static int GreaterThanOrEqual(int a, int b) => a >= b ? 1 : 0;

    public static bool IsTrue(int a) => a != 0;

    public static int Round(int a) => a;

    public static int Floor(int a) => a;

    public static int Ceiling(int a) => a;

    public static int Log10(int a) => FromDouble(Math.Log10(a));

    public static int Log(int a, int newBase) => FromDouble(Math.Log(a) / Math.Log(newBase));

    /// <summary>Truncates toward zero; NaN gives 0, either infinity int.MinValue, other out-of-range values the nearer bound.</summary>
    public static int FromDouble(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }

        if (double.IsInfinity(value))
        {
            return int.MinValue;
        }

        if (value >= int.MaxValue)
        {
            return int.MaxValue;
        }

        if (value <= int.MinValue)
        {
            return int.MinValue;
        }

        return (int)value;
    }
}

public sealed class IntNumberAdapter : NumberAdapter<int, IntNumberOperations>
{
    private IntNumberAdapter()
    {
    }

    public static IntNumberAdapter Instance { get; } = new();
}
