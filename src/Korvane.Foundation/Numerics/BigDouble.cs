using System.Globalization;
using System.Runtime.CompilerServices;
using MessagePack;
using PlatformLog = Korvane.Platform.Logging.Log;

namespace Korvane.Numerics;

/// <summary>
/// A number of any magnitude: a double mantissa times ten to a 64-bit exponent. Amounts in the
/// economy outgrow double long before the game ends, so every currency, price and reward is one of
/// these. Mantissas closer than <see cref="EPSILON"/> count as equal, which hides the float noise
/// that repeated arithmetic leaves behind.
/// </summary>
[MessagePackFormatter(typeof(BigDoubleFormatter))]
public readonly struct BigDouble : IEquatable<BigDouble>, IComparable<BigDouble>
{
    /// <summary>Absolute tolerance on mantissas. Taken from a float literal on purpose: stored values depend on it.</summary>
    public const double EPSILON = 1e-6f;

    private const double ScaleDownThreshold = 9.999999;
    private const int NormalizeBudget = 10000;

    // Powers of ten as Math.Pow gives them, so the table and the plain call agree bit for bit.
    private const int MinPow10 = -323;
    private const int MaxPow10 = 308;
    private static readonly double[] Pow10Table = BuildPow10Table();

    /// <summary>The zero every operation yields for a vanishing result; its exponent sorts below every other.</summary>
    public static readonly BigDouble Zero = new(0, long.MinValue);

    /// <summary>The culture of every text conversion of this type: invariant, with "." as decimal point.</summary>
    public static readonly CultureInfo Culture = CreateCulture();

    // Both fields are the saved shape of the value.
    public readonly double numerator;
    public readonly long exponent;

    /// <summary>Stores mantissa and exponent exactly as given; use <see cref="Create"/> to normalise.</summary>
    public BigDouble(double numerator, long exponent)
    {
        this.numerator = numerator;
        this.exponent = exponent;
    }

    public static implicit operator BigDouble(long value) => Create(value, 0);

    public static implicit operator BigDouble(double value) => Create(value, 0);

    /// <summary>Builds a value and brings its mantissa into [1, 10) (in magnitude) when needed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BigDouble Create(double numerator, long exponent)
    {
        var magnitude = Math.Abs(numerator);
        if (magnitude <= EPSILON)
        {
            return Zero;
        }

        if (magnitude >= 1 && magnitude < 10)
        {
            return new BigDouble(numerator, exponent);
        }

        return CreateSlow(numerator, exponent);
    }

    private static BigDouble CreateSlow(double numerator, long exponent)
    {
        if (double.IsInfinity(numerator))
        {
            PlatformLog.Error("Trying to create BigDouble from Infinity");
            return Zero;
        }

        return Normalize(numerator, exponent);
    }

    private static BigDouble Normalize(double numerator, long exponent)
    {
        if (Math.Abs(numerator) <= EPSILON)
        {
            throw new InvalidOperationException("Too small");
        }

        var budget = NormalizeBudget;
        while (numerator > -1 && numerator < 1)
        {
            numerator *= 10;
            exponent--;
            if (--budget == 0)
            {
                return new BigDouble(numerator, exponent);
            }
        }

        // Scaling down by multiplying with 0.1 (not dividing by 10) and stopping at 9.999999 are both
        // part of the stored values' history; a mantissa just below 10 ends just below 1.
        while ((numerator > ScaleDownThreshold || numerator < -ScaleDownThreshold) && budget > 0)
        {
            numerator *= 0.1;
            exponent++;
            budget--;
        }

        return new BigDouble(numerator, exponent);
    }

    // ---- arithmetic ----------------------------------------------------------------------------

    public static BigDouble Plus(BigDouble left, BigDouble right)
    {
        BigDouble big, small;
        if (right.exponent > left.exponent)
        {
            big = right;
            small = left;
        }
        else
        {
            big = left;
            small = right;
        }

        if (IsZero(small))
        {
            return big;
        }

        // The difference is never positive; a positive result means it wrapped, so the small
        // operand is far below anything a double can add.
        var difference = unchecked(small.exponent - big.exponent);
        var scaled = difference > 0 ? 0 : small.numerator * Pow10(difference);
        return Create(big.numerator + scaled, big.exponent);
    }

    public static BigDouble operator +(BigDouble left, BigDouble right) => Plus(left, right);

    public static BigDouble operator -(BigDouble left, BigDouble right) => Plus(left, -right);

    public static BigDouble operator -(BigDouble value) => Create(-value.numerator, value.exponent);

    public static BigDouble operator *(BigDouble left, BigDouble right) =>
        Create(left.numerator * right.numerator, unchecked(left.exponent + right.exponent));

    public static BigDouble operator /(BigDouble left, BigDouble right) =>
        Create(left.numerator / right.numerator, unchecked(left.exponent - right.exponent));

    public static BigDouble Pow(BigDouble value, double power)
    {
        var total = value.exponent * power;
        var fraction = total % 1;
        var result = Math.Pow(value.numerator, power) * Math.Pow(10, fraction);

        if (double.IsInfinity(result))
        {
            var half = Pow(value, power / 2);
            return half * half;
        }

        return Create(result, TruncateToInt64(total - fraction));
    }

    public static double Log10(BigDouble value) => Math.Log10(value.numerator) + value.exponent;

    public static double Log(BigDouble value, BigDouble @base) => Log10(value) / Log10(@base);

    public static BigDouble Abs(BigDouble value) => value < Zero ? -value : value;

    public static BigDouble Max(BigDouble a, BigDouble b) => b > a ? b : a;

    public static BigDouble Min(BigDouble a, BigDouble b) => b < a ? b : a;

    /// <summary>Rounds to the nearest whole number, halves to even; values of 10^4 and above count as whole.</summary>
    public static BigDouble Round(BigDouble value)
    {
        if (IsZero(value))
        {
            return Zero;
        }

        return value.exponent > 3 ? value : Math.Round((double)value.ToFloatUnsafe(), MidpointRounding.ToEven);
    }

    public static BigDouble Floor(BigDouble value)
    {
        if (IsZero(value))
        {
            return Zero;
        }

        return value.exponent > 3 ? value : Math.Floor((double)value.ToFloatUnsafe());
    }

    public static BigDouble Ceiling(BigDouble value)
    {
        if (IsZero(value))
        {
            return Zero;
        }

        return value.exponent > 3 ? value : Math.Ceiling((double)value.ToFloatUnsafe());
    }

    // ---- comparison ----------------------------------------------------------------------------

    public static bool operator >(BigDouble a, BigDouble b)
    {
        if (a.exponent > b.exponent)
        {
            return a.numerator > 0;
        }

        if (a.exponent < b.exponent)
        {
            return b.numerator < 0;
        }

        if (Math.Abs(a.numerator - b.numerator) < EPSILON)
        {
            return false;
        }

        return a.numerator > b.numerator;
    }

    public static bool operator >=(BigDouble a, BigDouble b)
    {
        if (a.exponent > b.exponent)
        {
            return a.numerator > 0;
        }

        if (a.exponent < b.exponent)
        {
            return b.numerator < 0;
        }

        if (Math.Abs(a.numerator - b.numerator) < EPSILON)
        {
            return true;
        }

        return a.numerator >= b.numerator;
    }

    public static bool operator <(BigDouble a, BigDouble b) => b > a;

    public static bool operator <=(BigDouble a, BigDouble b) => b >= a;

    public static bool operator ==(BigDouble a, BigDouble b) =>
        a.exponent == b.exponent && Math.Abs(a.numerator - b.numerator) < EPSILON;

    public static bool operator !=(BigDouble a, BigDouble b) => !(a == b);

    public bool Equals(BigDouble other) => this == other;

    public override bool Equals(object? obj) => obj is BigDouble other && this == other;

    public int CompareTo(BigDouble other)
    {
        if (this > other)
        {
            return 1;
        }

        return this == other ? 0 : -1;
    }

    public override int GetHashCode() => numerator.GetHashCode() ^ (exponent.GetHashCode() << 2);

    // ---- conversions out -----------------------------------------------------------------------

    /// <summary>The value as a double: infinite or 0 when out of range.</summary>
    public double ToDoubleUnsafe() => numerator * Pow10(exponent);

    public float ToFloatUnsafe() => (float)ToDoubleUnsafe();

    public float ToFloatOrThrow()
    {
        var value = ToFloatUnsafe();
        if (float.IsInfinity(value))
        {
            throw new OverflowException("Failed to covert BigDouble to float");
        }

        return value;
    }

    /// <summary>
    /// Rounds the float value (halves to even) to an int. +∞ and NaN give int.MinValue, as the
    /// hardware conversion always did; finite values outside the int range saturate.
    /// </summary>
    public int RoundToIntUnsafe()
    {
        var rounded = Math.Round((double)ToFloatUnsafe(), MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || double.IsPositiveInfinity(rounded))
        {
            return int.MinValue;
        }

        if (rounded >= int.MaxValue)
        {
            return int.MaxValue;
        }

        return rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }

    // ---- text ----------------------------------------------------------------------------------

    public override string ToString()
    {
        if (Equals(Zero))
        {
            return "0";
        }

        if (exponent >= -29 && exponent <= 29)
        {
            return (numerator * Pow10(exponent)).ToString("G15", Culture);
        }

        return string.Create(Culture, $"{numerator:G15}{(exponent > 0 ? "E+" : "E")}{exponent}");
    }

    /// <summary>The longest text form in UTF-8 bytes: a G15 mantissa with its own exponent, "E+" and a 64-bit exponent.</summary>
    public const int MaxUtf8TextLength = 64;

    /// <summary>
    /// Writes the text form of <see cref="ToString"/> as UTF-8 into <paramref name="destination"/>
    /// without allocating; false when it does not fit (never with <see cref="MaxUtf8TextLength"/> bytes).
    /// </summary>
    public bool TryFormatUtf8(Span<byte> destination, out int bytesWritten)
    {
        if (Equals(Zero))
        {
            return TryCopy("0"u8, destination, out bytesWritten);
        }

        if (exponent >= -29 && exponent <= 29)
        {
            return (numerator * Pow10(exponent)).TryFormat(destination, out bytesWritten, "G15", Culture);
        }

        bytesWritten = 0;
        if (!(TryFormatUnitMantissa(numerator, destination, out var mantissa) || numerator.TryFormat(destination, out mantissa, "G15", Culture))
            || !TryCopy(exponent > 0 ? "E+"u8 : "E"u8, destination[mantissa..], out var marker)
            || !exponent.TryFormat(destination[(mantissa + marker)..], out var power, default, Culture))
        {
            return false;
        }

        bytesWritten = mantissa + marker + power;
        return true;
    }

    /// <summary>
    /// Reads the text form. Commas are decimal points here ("1,000" is 1); an uppercase E after the
    /// first character splits mantissa and exponent, so exponents beyond double's range read fine.
    /// </summary>
    public static BigDouble Parse(string text)
    {
        var normalized = text.Replace(',', '.');
        var split = normalized.IndexOf('E', StringComparison.Ordinal);
        if (split > 0)
        {
            var mantissa = double.Parse(normalized.AsSpan(0, split), NumberStyles.Any, Culture);
            var power = long.Parse(normalized.AsSpan(split + 1), NumberStyles.Any, Culture);
            return Create(mantissa, power);
        }

        return Create(double.Parse(normalized, NumberStyles.Any, Culture), 0);
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>
    /// Writes a mantissa of magnitude in [1, 10) exactly as "G15" does ("1.25", "-9.87654321012345"),
    /// without the runtime's general formatter. False, leaving it to that formatter, when the
    /// fifteenth digit cannot be rounded surely from the scaled value, when it rounds up to 10,
    /// and for any other mantissa.
    /// </summary>
    private static bool TryFormatUnitMantissa(double value, Span<byte> destination, out int bytesWritten)
    {
        const int Digits = 15;
        bytesWritten = 0;
        var magnitude = Math.Abs(value);
        if (!(magnitude >= 1 && magnitude < 10) || destination.Length < Digits + 2)
        {
            return false;
        }

        // 1e14 is exact, so the product is the mantissa's 15 digits within half a unit of its last
        // place, at most 1/16 in this range: rounding it is sure unless it lies that near a half.
        var scaled = magnitude * 1e14;
        var whole = Math.Floor(scaled);
        var fraction = scaled - whole;
        if (Math.Abs(fraction - 0.5) < 0.125)
        {
            return false;
        }

        var digits = (long)whole + (fraction > 0.5 ? 1 : 0);
        if (digits >= 1_000_000_000_000_000)
        {
            return false;
        }

        var at = 0;
        if (value < 0)
        {
            destination[at++] = (byte)'-';
        }

        // The first digit, the point, then the other fourteen, filled from the last up in two
        // halves that fit 32 bits; trailing zeros of the fraction (and a bare point) are cut.
        var high = (int)(digits / 100_000_000);
        var low = (int)(digits - (high * 100_000_000L));
        var point = at + 1;
        for (var i = point + 14; i > point + 6; i--)
        {
            destination[i] = (byte)('0' + (low % 10));
            low /= 10;
        }

        for (var i = point + 6; i > point; i--)
        {
            destination[i] = (byte)('0' + (high % 10));
            high /= 10;
        }

        destination[at] = (byte)('0' + high);
        destination[point] = (byte)'.';
        var end = point + 14;
        while (destination[end] == (byte)'0')
        {
            end--;
        }

        at = end == point ? point : end + 1;
        bytesWritten = at;
        return true;
    }

    private static bool TryCopy(ReadOnlySpan<byte> text, Span<byte> destination, out int bytesWritten)
    {
        bytesWritten = text.TryCopyTo(destination) ? text.Length : 0;
        return bytesWritten > 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsZero(BigDouble value) =>
        value.exponent == long.MinValue && Math.Abs(value.numerator) < EPSILON;

    /// <summary>10^power exactly as Math.Pow(10, power) gives it, from a table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Pow10(long power)
    {
        if (power >= MinPow10 && power <= MaxPow10)
        {
            return Pow10Table[power - MinPow10];
        }

        return power < 0 ? 0 : double.PositiveInfinity;
    }

    /// <summary>Truncation as the x86 conversion does it: NaN and out-of-range values give long.MinValue.</summary>
    private static long TruncateToInt64(double value)
    {
        if (value >= -9.2233720368547758E18 && value < 9.2233720368547758E18)
        {
            return (long)value;
        }

        return long.MinValue;
    }

    private static double[] BuildPow10Table()
    {
        var table = new double[MaxPow10 - MinPow10 + 1];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = Math.Pow(10, i + MinPow10);
        }

        return table;
    }

    private static CultureInfo CreateCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ".";
        return CultureInfo.ReadOnly(culture);
    }
}
