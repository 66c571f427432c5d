/*
 * Supplies the arithmetic that formulas over float values run on, called by the parser and the
 * function closures through a type parameter. Comparisons return 1 or 0 as floats, and IsTrue
 * turns such a number back into a bool. Equal, NotEqual and IsTrue share one tolerance test, so
 * they agree on what counts as equal.
 */
using System.Globalization;

namespace Korvane.ExpressionParser;

/// <summary>
/// 32-bit float arithmetic. Equality, and so truth, is approximate; the ordering comparisons are exact.
/// </summary>
public readonly struct FloatNumberOperations : INumberOperations<float>
{
    public static float True => 1f;

    public static float False => 0f;

    public static float Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The invariant culture keeps "." as the decimal separator whatever the locale of the
        // machine.
        return float.Parse(text, NumberStyles.Any, CultureInfo.InvariantCulture);
    }

    public static float Negate(float a) => -a;

    public static float Add(float a, float b) => a + b;

    public static float Sub(float a, float b) => a - b;

    public static float Mul(float a, float b) => a * b;

    public static float Div(float a, float b) => a / b;

    /// <summary>
    /// The remainder takes the sign of the dividend: -7 % 3 is -1, where the BigDouble version
    /// gives 2.
    /// </summary>
    public static float Mod(float a, float b) => a % b;

    public static float Pow(float a, float b) => MathF.Pow(a, b);

    public static float Equal(float a, float b) => Approximately(a, b) ? 1f : 0f;

    public static float NotEqual(float a, float b) => Approximately(a, b) ? 0f : 1f;

    /// <summary>
    /// Has no tolerance, so 1 and 1.0000005 are Equal and LessThan at the same time.
    /// </summary>
    public static float LessThan(float a, float b) => a < b ? 1f : 0f;

    public static float LessThanOrEqual(float a, float b) => a <= b ? 1f : 0f;

    public static float GreaterThan(float a, float b) => a > b ? 1f : 0f;

    public static float GreaterThanOrEqual(float a, float b) => a >= b ? 1f : 0f;

    /// <summary>
    /// Against 0 the relative part is far smaller than the value itself, so only values within a
    /// few float.Epsilon of zero are false; 0.000001 is true.
    /// </summary>
    public static bool IsTrue(float a) => !Approximately(a, 0f);

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static float Round(float a) => MathF.Round(a, MidpointRounding.ToEven);

    public static float Floor(float a) => MathF.Floor(a);

    public static float Ceiling(float a) => MathF.Ceiling(a);

    public static float Log10(float a) => (float)Math.Log10(a);

    public static float Log(float a, float newBase) => (float)(Math.Log(a) / Math.Log(newBase));

    /// <summary>Relative tolerance of one millionth, with a floor of eight times the smallest positive float near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

public sealed class FloatNumberAdapter : NumberAdapter<float, FloatNumberOperations>
{
    private FloatNumberAdapter()
    {
    }

    public static FloatNumberAdapter Instance { get; } = new();
}
