/*
 * Holds a fraction as a count of 2^-32 units in one long, so comparing, hashing, adding and taking
 * remainders work straight on the raw value, while multiplying and dividing must bring the scale
 * back. The checked operators end at MaxValue or MinValue; Pow2, Log2 and Ln use FastMul inside,
 * where their own reduction keeps the operands small. Pow chains Log2, the checked product and
 * Pow2, so it takes over their limits and errors.
 */
using System.Globalization;
using System.Numerics;
using MessagePack;

namespace Korvane.Numerics;

/// <summary>
/// A signed Q31.32 fixed-point number in one 64-bit integer. Every operation is integer arithmetic
/// on the raw value, so results are bit-identical on every device; + - * / saturate at the ends of
/// the range instead of wrapping. The Fast variants skip the checks for callers that know their ranges.
/// </summary>
[MessagePackFormatter(typeof(FixedDoubleFormatter))]
public readonly struct FixedDouble : IEquatable<FixedDouble>, IComparable<FixedDouble>
{
    public const long MAX_VALUE = long.MaxValue;
    public const long MIN_VALUE = long.MinValue;
    public const int NUM_BITS = 64;
    public const int FRACTIONAL_PLACES = 32;
    public const long ONE = 1L << FRACTIONAL_PLACES;
    /// <summary>
    /// Each of these constants is cut down to a whole raw unit on its own, so PI_TIMES_2 is one
    /// unit above 2 * PI, while PI_OVER_2 doubled gives PI exactly.
    /// </summary>
    public const long PI = 0x3243F6A88;
    public const long PI_OVER_2 = 0x1921FB544;
    public const long PI_TIMES_2 = 0x6487ED511;
    public const long LN2 = 0xB17217F7;
    public const long LOG2_MAX = 0x1F00000000;
    public const long LOG2_MIN = -0x2000000000;
    public const int LUT_SIZE = (int)(PI_OVER_2 >> 15);

    private const long FractionMask = 0xFFFFFFFF;
    private const long IntegerMask = unchecked((long)0xFFFFFFFF00000000);
    private const long Half = 0x80000000;

    public static readonly FixedDouble MaxValue = new(MAX_VALUE);
    public static readonly FixedDouble MinValue = new(MIN_VALUE);
    public static readonly FixedDouble One = new(ONE);
    public static readonly FixedDouble Zero = new(0L);
    public static readonly FixedDouble Pi = new(PI);
    public static readonly FixedDouble PiOver2 = new(PI_OVER_2);
    public static readonly FixedDouble PiTimes2 = new(PI_TIMES_2);
    public static readonly FixedDouble Log2Max = new(LOG2_MAX);
    public static readonly FixedDouble Log2Min = new(LOG2_MIN);
    public static readonly FixedDouble Ln2 = new(LN2);
    public static readonly FixedDouble PiInv = (FixedDouble)0.3183098861837906715377675267M;
    public static readonly FixedDouble PiOver2Inv = (FixedDouble)0.6366197723675813430755350535M;
    /// <summary>
    /// Static fields are set in the order written, so PiOver2 has to stay above this one: read
    /// earlier it would still be zero and the division would throw during type initialization.
    /// </summary>
    public static readonly FixedDouble LutInterval = new FixedDouble(LUT_SIZE - 1) / PiOver2;

    /// <summary>The value of one raw unit, 2^-32.</summary>
    public static readonly decimal Precision = (decimal)new FixedDouble(1L);

    // The field is the saved shape of the value.
    public readonly long rawValue;

    /// <summary>Wraps a raw Q31.32 value.</summary>
    public FixedDouble(long rawValue) => this.rawValue = rawValue;

    /// <summary>The whole number <paramref name="value"/>.</summary>
    public FixedDouble(int value) => rawValue = (long)value << FRACTIONAL_PLACES;

    /// <summary>
    /// new FixedDouble(5) picks the int constructor and means 5, while new FixedDouble(5L) means
    /// five raw units; this method takes raw units for either argument type.
    /// </summary>
    public static FixedDouble FromRaw(long rawValue) => new(rawValue);

    // ---- conversions ---------------------------------------------------------------------------

    public static explicit operator FixedDouble(long value) => new(value << FRACTIONAL_PLACES);

    /// <summary>Truncates toward -∞.</summary>
    public static explicit operator long(FixedDouble value) => value.rawValue >> FRACTIONAL_PLACES;

    /// <summary>Truncates toward zero; out-of-range values saturate and NaN gives 0.</summary>
    public static explicit operator FixedDouble(float value) => new((long)(value * (float)ONE));

    public static explicit operator float(FixedDouble value) => (float)value.rawValue / ONE;

    /// <summary>Truncates toward zero; out-of-range values saturate and NaN gives 0.</summary>
    public static explicit operator FixedDouble(double value) => new((long)(value * ONE));

    public static explicit operator double(FixedDouble value) => (double)value.rawValue / ONE;

    /// <summary>Truncates toward zero; fails with an overflow error out of range.</summary>
    public static explicit operator FixedDouble(decimal value) => new((long)(value * ONE));

    public static explicit operator decimal(FixedDouble value) => (decimal)value.rawValue / ONE;

    // ---- sign and rounding ---------------------------------------------------------------------

    public static int Sign(FixedDouble value) => value.rawValue < 0 ? -1 : value.rawValue > 0 ? 1 : 0;

    /// <summary>Absolute value; MinValue gives MaxValue.</summary>
    public static FixedDouble Abs(FixedDouble value) =>
        value.rawValue == MIN_VALUE ? MaxValue : FastAbs(value);

    /// <summary>Absolute value without the MinValue check (MinValue stays MinValue).</summary>
    public static FixedDouble FastAbs(FixedDouble value)
    {
        // The mask is 0 for a non-negative value and -1 for a negative one, so adding and flipping
        // by it negates without a branch: -5 becomes -6, then 5.
        var mask = value.rawValue >> (NUM_BITS - 1);
        return new(unchecked((value.rawValue + mask) ^ mask));
    }

    /// <summary>
    /// Clearing the low 32 bits of a two's complement number rounds toward -∞, so -1.5 becomes -2,
    /// not -1.
    /// </summary>
    public static FixedDouble Floor(FixedDouble value) => new(value.rawValue & IntegerMask);

    public static FixedDouble Ceiling(FixedDouble value) =>
        (value.rawValue & FractionMask) != 0 ? Floor(value) + One : value;

    /// <summary>Nearest whole number; exact halves go to the even neighbour, negative values included.</summary>
    public static FixedDouble Round(FixedDouble value)
    {
        var fraction = value.rawValue & FractionMask;
        var floor = Floor(value);
        if (fraction < Half)
        {
            return floor;
        }

        if (fraction > Half)
        {
            return floor + One;
        }

        // ONE is the lowest integer bit, so it tells odd from even: 2.5 stays at 2, 3.5 goes to 4,
        // and -2.5 has the odd floor -3 and goes to -2.
        return (floor.rawValue & ONE) == 0 ? floor : floor + One;
    }

    // ---- arithmetic ----------------------------------------------------------------------------

    public static FixedDouble operator +(FixedDouble x, FixedDouble y)
    {
        var a = x.rawValue;
        var b = y.rawValue;
        var sum = unchecked(a + b);
        if ((~(a ^ b) & (a ^ sum) & MIN_VALUE) != 0)
        {
            sum = a > 0 ? MAX_VALUE : MIN_VALUE;
        }

        return new(sum);
    }

    public static FixedDouble FastAdd(FixedDouble x, FixedDouble y) => new(unchecked(x.rawValue + y.rawValue));

    public static FixedDouble operator -(FixedDouble x, FixedDouble y)
    {
        var a = x.rawValue;
        var b = y.rawValue;
        var difference = unchecked(a - b);
        // Where + can overflow only with equal signs, - can do so only with different ones, and
        // the wrapped result then has the wrong sign. Zero counts as non-negative here, so 0 -
        // MinValue ends at MaxValue.
        if (((a ^ b) & (a ^ difference) & MIN_VALUE) != 0)
        {
            difference = a < 0 ? MIN_VALUE : MAX_VALUE;
        }

        return new(difference);
    }

    public static FixedDouble FastSub(FixedDouble x, FixedDouble y) => new(unchecked(x.rawValue - y.rawValue));

    public static FixedDouble operator -(FixedDouble x) => x.rawValue == MIN_VALUE ? MaxValue : new(-x.rawValue);

    /// <summary>x + y with wrapping; sets <paramref name="overflow"/> when an odd number of the
    /// signs of x, y and the sum are negative.</summary>
    public static long AddOverflowHelper(long x, long y, ref bool overflow)
    {
        var sum = unchecked(x + y);
        overflow |= ((x ^ y ^ sum) & MIN_VALUE) != 0;
        return sum;
    }

    public static FixedDouble operator *(FixedDouble x, FixedDouble y)
    {
        var xl = x.rawValue;
        var yl = y.rawValue;

        // Each operand is hi * 2^32 + lo with a signed hi and an unsigned lo, so the product
        // splits into four parts that fit 64 bits. For 1.5 * 2.5 they add 0.25, 1, 0.5 and 2 to
        // give 3.75.
        var xlo = (ulong)(xl & FractionMask);
        var xhi = xl >> FRACTIONAL_PLACES;
        var ylo = (ulong)(yl & FractionMask);
        var yhi = yl >> FRACTIONAL_PLACES;

        var lolo = xlo * ylo;
        var lohi = unchecked((long)xlo * yhi);
        var hilo = unchecked(xhi * (long)ylo);
        var hihi = unchecked(xhi * yhi);

        var overflow = false;
        var sum = AddOverflowHelper((long)(lolo >> FRACTIONAL_PLACES), lohi, ref overflow);
        sum = AddOverflowHelper(sum, hilo, ref overflow);
        sum = AddOverflowHelper(sum, hihi << FRACTIONAL_PLACES, ref overflow);

        var signsEqual = ((xl ^ yl) & MIN_VALUE) == 0;
        if (signsEqual)
        {
            // The flag counts only for positive operands: -0.5 * -0.5 raises it on the way to a
            // correct 0.25. A negative sum is proof enough for either sign, as with 50000 * 50000,
            // whose integer product reaches the sign bit.
            if (sum < 0 || (overflow && xl > 0))
            {
                return MaxValue;
            }
        }
        else if (sum > 0)
        {
            return MinValue;
        }

        // The shift of hihi by 32 above threw its upper half away. That half must be plain sign
        // extension, 0 or -1; 65536 * 65536 leaves a sum of 0 but a carry of 1, and saturates
        // here.
        var topCarry = hihi >> FRACTIONAL_PLACES;
        if (topCarry != 0 && topCarry != -1)
        {
            return signsEqual ? MaxValue : MinValue;
        }

        if (!signsEqual)
        {
            long positive, negative;
            if (xl > yl)
            {
                positive = xl;
                negative = yl;
            }
            else
            {
                positive = yl;
                negative = xl;
            }

            // A carry of -1 can still hide an overflow: -65536 * 65536 also sums to 0. With both
            // magnitudes above one, the true product lies below the negative operand, so a sum
            // above it has wrapped.
            if (sum > negative && negative < -ONE && positive > ONE)
            {
                return MinValue;
            }
        }

        return new(sum);
    }

    /// <summary>The product without any overflow check; bits below 2^-32 are dropped.</summary>
    public static FixedDouble FastMul(FixedDouble x, FixedDouble y)
    {
        var xl = x.rawValue;
        var yl = y.rawValue;
        var xlo = (ulong)(xl & FractionMask);
        var xhi = xl >> FRACTIONAL_PLACES;
        var ylo = (ulong)(yl & FractionMask);
        var yhi = yl >> FRACTIONAL_PLACES;
        return new(unchecked((long)((xlo * ylo) >> FRACTIONAL_PLACES) + ((long)xlo * yhi) + (xhi * (long)ylo) + ((xhi * yhi) << FRACTIONAL_PLACES)));
    }

    public static int CountLeadingZeroes(ulong x) => BitOperations.LeadingZeroCount(x);

    public static FixedDouble operator /(FixedDouble x, FixedDouble y)
    {
        var xl = x.rawValue;
        var yl = y.rawValue;
        if (yl == 0)
        {
            throw new DivideByZeroException();
        }

        if (xl == 0)
        {
            return Zero;
        }

        // Unsigned magnitudes let MinValue in: its negation wraps to itself and reads as 2^63.
        var remainder = unchecked((ulong)(xl >= 0 ? xl : -xl));
        var divider = unchecked((ulong)(yl >= 0 ? yl : -yl));
        var quotient = 0UL;
        // Counts the quotient bits still to come: 32 for the fraction and one more for rounding.
        var bitPos = (NUM_BITS / 2) + 1;

        // Small divisors with trailing zero nibbles can be shifted down, saving loop passes.
        while ((divider & 0xF) == 0 && bitPos >= 4)
        {
            divider >>= 4;
            bitPos -= 4;
        }

        while (remainder != 0 && bitPos >= 0)
        {
            var shift = Math.Min(CountLeadingZeroes(remainder), bitPos);
            remainder <<= shift;
            bitPos -= shift;

            var division = remainder / divider;
            remainder %= divider;
            quotient += division << bitPos;

            // Set bits that a shift by bitPos would push out mean the quotient exceeds 64 bits.
            // One divided by one raw unit meets this with bitPos at 2 and returns MaxValue.
            if ((division & ~(ulong.MaxValue >> bitPos)) != 0)
            {
                return ((xl ^ yl) & MIN_VALUE) == 0 ? MaxValue : MinValue;
            }

            remainder <<= 1;
            bitPos--;
        }

        // The quotient carries one extra fraction bit; add it in to round halves away from zero.
        quotient++;
        // One raw unit divided by 2 arrives with quotient 1, raised to 2, and gives one raw unit.
        // The sign goes on afterwards, so negative halves also move away from zero.
        var result = (long)(quotient >> 1);
        if (((xl ^ yl) & MIN_VALUE) != 0)
        {
            result = -result;
        }

        return new(result);
    }

    /// <summary>Raw remainder with the dividend's sign; a zero divisor leaves x unchanged.</summary>
    public static FixedDouble operator %(FixedDouble x, FixedDouble y)
    {
        if (y.rawValue == 0)
        {
            return x;
        }

        // A raw divisor of -1 leaves no remainder, and computing long.MinValue % -1 would throw an
        // overflow error.
        return y.rawValue == -1 ? Zero : new(x.rawValue % y.rawValue);
    }

    /// <summary>The remainder without the MinValue % -1 guard.</summary>
    public static FixedDouble FastMod(FixedDouble x, FixedDouble y) =>
        y.rawValue == 0 ? x : new(x.rawValue % y.rawValue);

    // ---- powers, logarithms, roots -------------------------------------------------------------

    /// <summary>2 to the power x, from the power series of e^(f·ln 2) for the fraction f.</summary>
    public static FixedDouble Pow2(FixedDouble x)
    {
        if (x.rawValue == 0)
        {
            return One;
        }

        var negative = x.rawValue < 0;
        // A negative exponent is worked out as the reciprocal of the positive one, so the series
        // below only meets fractions from 0 up to 1.
        if (negative)
        {
            x = -x;
        }

        if (x == One)
        {
            return negative ? One / new FixedDouble(2) : new FixedDouble(2);
        }

        // From 31 on, the shift by integerPart would run into the sign bit. For exponents of -31
        // and below, the reciprocal of MaxValue gives two raw units, not zero.
        if (x >= Log2Max)
        {
            return negative ? One / MaxValue : MaxValue;
        }

        if (x <= Log2Min)
        {
            return negative ? MaxValue : Zero;
        }

        var integerPart = (int)(long)Floor(x);
        var fraction = new FixedDouble(x.rawValue & FractionMask);

        var result = One;
        var term = One;
        var i = 1;
        // Each term is the last one times f * ln 2 / i, so the terms shrink until one rounds to
        // zero raw units, which ends the loop. A whole exponent has f = 0 and stops after one pass
        // with result still 1.
        while (term.rawValue != 0)
        {
            term = FastMul(FastMul(fraction, term), Ln2) / new FixedDouble(i);
            result += term;
            i++;
        }

        result = new FixedDouble(result.rawValue << integerPart);
        return negative ? One / result : result;
    }

    public static FixedDouble Log2(FixedDouble x)
    {
        if (x.rawValue <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Non-positive value passed to Ln");
        }

        var raw = x.rawValue;
        var y = 0L;
        // Scales x into the range from 1 up to 2 and counts the steps in y as the whole part: 8 is
        // halved three times for y = 3, 0.5 is doubled once for y = -1.
        while (raw < ONE)
        {
            raw <<= 1;
            y -= ONE;
        }

        while (raw >= 2 * ONE)
        {
            raw >>= 1;
            y += ONE;
        }

        var z = new FixedDouble(raw);
        var bit = 1L << (FRACTIONAL_PLACES - 1);
        for (var i = 0; i < FRACTIONAL_PLACES; i++)
        {
            // Squaring doubles the logarithm, so the next binary digit of the fraction is 1
            // exactly when z reaches 2; z is then halved back into range. It is below 2 before
            // each square, so FastMul cannot overflow.
            z = FastMul(z, z);
            if (z.rawValue >= 2 * ONE)
            {
                z = new FixedDouble(z.rawValue >> 1);
                y += bit;
            }

            bit >>= 1;
        }

        return new FixedDouble(y);
    }

    public static FixedDouble Ln(FixedDouble x) => FastMul(Log2(x), Ln2);

    public static FixedDouble Pow(FixedDouble @base, FixedDouble exponent)
    {
        // The order of the checks decides the edge cases: 0 to the power 0 is 1, and 0 to a
        // negative power throws.
        if (@base == One || exponent.rawValue == 0)
        {
            return One;
        }

        if (@base.rawValue == 0)
        {
            if (exponent.rawValue < 0)
            {
                throw new DivideByZeroException();
            }

            return Zero;
        }

        // A negative base fails in Log2, even with a whole exponent. A product that saturates is
        // still clamped by Pow2.
        return Pow2(exponent * Log2(@base));
    }

    public static FixedDouble Sqrt(FixedDouble x)
    {
        if (x.rawValue < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Negative value passed to Sqrt");
        }

        // The raw result is the root of raw * 2^32, which may not fit 64 bits, hence the work in
        // two halves.
        var number = (ulong)x.rawValue;
        var result = 0UL;
        var bit = 1UL << (NUM_BITS - 2);
        while (bit > number)
        {
            bit >>= 2;
        }

        // Two passes: the integer half of the root first, then the fraction half with the
        // remainder shifted up by 32 bits.
        for (var pass = 0; pass < 2; pass++)
        {
            while (bit != 0)
            {
                if (number >= result + bit)
                {
                    number -= result + bit;
                    result = (result >> 1) + bit;
                }
                else
                {
                    result >>= 1;
                }

                bit >>= 2;
            }

            if (pass == 0)
            {
                // A remainder wider than 32 bits would lose its top in the shift, so result is
                // taken off first to make room, and the root gets its next bit, one half, here.
                if (number > (1UL << (NUM_BITS / 2)) - 1)
                {
                    number -= result;
                    number = (number << (NUM_BITS / 2)) - 0x80000000UL;
                    result = (result << (NUM_BITS / 2)) + 0x80000000UL;
                }
                else
                {
                    number <<= NUM_BITS / 2;
                    result <<= NUM_BITS / 2;
                }

                bit = 1UL << ((NUM_BITS / 2) - 2);
            }
        }

        // A remainder above result means the next bit of the root would be 1, so this rounds to
        // nearest.
        if (number > result)
        {
            result++;
        }

        return new FixedDouble((long)result);
    }

    // ---- comparison ----------------------------------------------------------------------------

    public static bool operator ==(FixedDouble x, FixedDouble y) => x.rawValue == y.rawValue;

    public static bool operator !=(FixedDouble x, FixedDouble y) => x.rawValue != y.rawValue;

    /// <summary>
    /// Raw values share one scale, so their order is the order of the numbers.
    /// </summary>
    public static bool operator <(FixedDouble x, FixedDouble y) => x.rawValue < y.rawValue;

    public static bool operator <=(FixedDouble x, FixedDouble y) => x.rawValue <= y.rawValue;

    public static bool operator >(FixedDouble x, FixedDouble y) => x.rawValue > y.rawValue;

    public static bool operator >=(FixedDouble x, FixedDouble y) => x.rawValue >= y.rawValue;

    public bool Equals(FixedDouble other) => rawValue == other.rawValue;

    public override bool Equals(object? obj) => obj is FixedDouble other && rawValue == other.rawValue;

    public int CompareTo(FixedDouble other) => rawValue.CompareTo(other.rawValue);

    public override int GetHashCode() => rawValue.GetHashCode();

    /// <summary>The exact decimal value, up to ten decimals, in the device's current culture.</summary>
    public override string ToString() => ((decimal)this).ToString("0.##########", CultureInfo.CurrentCulture);
}
