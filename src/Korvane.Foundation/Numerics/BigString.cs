using System.Globalization;

namespace Korvane.Numerics;

/// <summary>
/// The short display form of big numbers: three significant digits and a magnitude suffix
/// (1.50K, 12.3M, 1.00aa). Small values below 1000 are written plainly with up to two decimals.
/// </summary>
public static class BigString
{
    /// <summary>Suffixes by group of three decimal exponents: "", K, M, B, T, then aa to zz.</summary>
    public static readonly IReadOnlyList<string> Names = BuildNames();

    /// <summary>Brings the mantissa to its digits before the decimal point for an exponent remainder of 0, 1, 2.</summary>
    public static readonly IReadOnlyList<int> MultiplierExponents = [1, 10, 100];

    /// <summary>Fixed-point formats with 0, 1 and 2 decimals.</summary>
    public static readonly IReadOnlyList<string> Formats = ["F0", "F1", "F2"];

    /// <summary>The first exponent without a named suffix.</summary>
    public static readonly int MaxExponent = Names.Count * 3;

    // Direct array copies for the formatter itself, so it pays no interface calls.
    private static readonly string[] NameArray = [.. Names];
    private static readonly double[] Multipliers = [1, 10, 100];
    private static readonly string[] FormatArray = ["F0", "F1", "F2"];

    public static string ToString(BigDouble value)
    {
        if (value == BigDouble.Zero)
        {
            return "0";
        }

        Span<char> buffer = stackalloc char[64];
        var exponent = value.exponent;
        int written;
        if (exponent < 3)
        {
            var digits = exponent <= 0 ? 2 : (int)(2 - exponent);

            // Adding +0.0 turns a negative zero (a tiny negative amount) into a plain "0".
            var plain = Math.Round(value.ToDoubleUnsafe(), digits, MidpointRounding.ToEven) + 0.0;
            if (!plain.TryFormat(buffer, out written, default, CultureInfo.InvariantCulture))
            {
                return plain.ToString(CultureInfo.InvariantCulture);
            }

            return new string(buffer[..written]);
        }

        // The remainder is taken on the full 64-bit exponent: narrowing it first would give a
        // negative remainder, and an index error, for exponents beyond the int range.
        var remainder = (int)(exponent % 3);
        var shown = Math.Round(value.numerator * Multipliers[remainder], 2 - remainder, MidpointRounding.ToEven);
        var group = exponent - remainder;
        var culture = CultureInfo.CurrentCulture;
        if (!shown.TryFormat(buffer, out written, FormatArray[2 - remainder], culture))
        {
            return shown.ToString(FormatArray[2 - remainder], culture) + Suffix(group);
        }

        if (group < MaxExponent)
        {
            var suffix = NameArray[group / 3];
            if (suffix.AsSpan().TryCopyTo(buffer[written..]))
            {
                return new string(buffer[..(written + suffix.Length)]);
            }
        }
        else if (buffer[written..].Length > 0)
        {
            buffer[written] = 'e';
            if (group.TryFormat(buffer[(written + 1)..], out var exponentLength, default, CultureInfo.InvariantCulture))
            {
                return new string(buffer[..(written + 1 + exponentLength)]);
            }
        }

        return new string(buffer[..written]) + Suffix(group);
    }

    /// <summary>The suffix beyond the named ones, such as e93.</summary>
    public static string GenerateCurrency(long exponent) => string.Format(CultureInfo.InvariantCulture, "e{0}", exponent);

    private static string Suffix(long group) => group < MaxExponent ? NameArray[group / 3] : GenerateCurrency(group);

    private static string[] BuildNames()
    {
        var names = new string[31];
        names[0] = string.Empty;
        names[1] = "K";
        names[2] = "M";
        names[3] = "B";
        names[4] = "T";
        for (var i = 0; i < 26; i++)
        {
            var letter = (char)('a' + i);
            names[5 + i] = new string(letter, 2);
        }

        return names;
    }
}
