using System.Globalization;
using Korvane.Numerics;
using Korvane.Platform.Binding;

namespace Korvane.UI;

/// <summary>A view variable of big numbers; its text is the short display form ("1.23K").</summary>
public sealed class ViewVariableBigDouble(string name) : ViewVariable<BigDouble>(name)
{
    public static readonly int[] Exponents = { 1, 10, 100 };

    public override string TypeDisplayName => "Big Double";

    public override string Text => ToText(Value);

    /// <summary>
    /// The display text: "0" for zero; below a thousand the value with up to two, one or no
    /// decimals (trailing zeros dropped); from a thousand on, exactly two, one or no decimals and
    /// the suffix of its group of three digits, or "e" and the exponent past the named suffixes.
    /// Digits go through single precision and always use a point.
    /// </summary>
    public static string ToText(BigDouble value)
    {
        if (value == BigDouble.Zero)
        {
            return "0";
        }

        var exponent = value.exponent;
        if (exponent < 3)
        {
            var decimals = (int)Math.Min(2, 2 - exponent);
            var plain = Math.Round(value.ToDoubleUnsafe(), decimals, MidpointRounding.ToEven);
            var text = ((float)plain).ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            if (decimals > 0)
            {
                text = text.TrimEnd('0').TrimEnd('.');
            }

            return text == "-0" ? "0" : text;
        }

        var remainder = (int)(exponent % 3);
        var shownDecimals = 2 - remainder;
        var shown = Math.Round(value.numerator * Exponents[remainder], shownDecimals, MidpointRounding.ToEven);
        var digits = ((float)shown).ToString("F" + shownDecimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var group = exponent - remainder;
        var suffix = group < BigString.Names.Count * 3 ? BigString.Names[(int)(group / 3)] : BigString.GenerateCurrency(group);
        return digits + suffix;
    }
}
