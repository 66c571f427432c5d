/*
 * Reads big numbers, fixed-point numbers and game times from definition text, and converts already
 * typed values to the same types. Parse works on the cursor: the two number parsers peek at the
 * next character to choose between quoted text and a bare number, while a game time is read only
 * as a string. CastValue works on a boxed value and throws for a type it does not list. The
 * nullable variants add no code of their own and rely on their generic base.
 */
using System.Globalization;
using Korvane.DirtyDataEditor;
using Korvane.DirtyDataEditor.Parsers;
using Korvane.Numerics;

[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserBigDouble))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFixedDouble))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserGameTime))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableBigDouble))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableFixedDouble))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableGameTime))]

namespace Korvane.DirtyDataEditor.Parsers;

/// <summary>
/// A quoted text goes to <see cref="BigDouble.Parse"/> (the only way past the 64-bit float range);
/// an unquoted real goes through the 64-bit float.
/// </summary>
public sealed class DirtyDataParserBigDouble : DirtyDataParserBase<BigDouble>
{
    public override BigDouble Parse(ref DirtyDataStringBuffer cursor)
    {
        // The peek only picks the branch; the opening quote is left for ParseString to read.
        if (cursor.Peek() == '"')
        {
            return BigDouble.Parse(DirtyDataPrimitivesParsers.ParseString(ref cursor));
        }

        return BigDouble.Create(DirtyDataPrimitivesParsers.ParseDouble(ref cursor), 0);
    }

    /// <summary>
    /// Type patterns match the exact boxed type without widening: 5 and 1.5f are accepted, while
    /// 5L, 1.5 (a double), a string and null all throw.
    /// </summary>
    public override object? CastValue(object? value) => value switch
    {
        int i => BigDouble.Create(i, 0),
        float f => BigDouble.Create(f, 0),
        _ => throw DirtyDataCastErrors.CannotCast(value, "BigDouble"),
    };
}

/// <summary>A quoted decimal text (invariant, standard number style) or an unquoted real, read as a decimal.</summary>
public sealed class DirtyDataParserFixedDouble : DirtyDataParserBase<FixedDouble>
{
    public override FixedDouble Parse(ref DirtyDataStringBuffer cursor)
    {
        decimal value;
        if (cursor.Peek() == '"')
        {
            // NumberStyles.Number allows a sign, outer spaces, a decimal point and group commas
            // but no exponent: "1,234.5" gives 1234.5, while "1e3" throws a FormatException.
            value = decimal.Parse(DirtyDataPrimitivesParsers.ParseString(ref cursor), NumberStyles.Number, CultureInfo.InvariantCulture);
        }
        else
        {
            // Reading straight to decimal avoids a detour through a binary float, which cannot
            // hold a value such as 0.1 exactly.
            value = DirtyDataPrimitivesParsers.ParseDecimal(ref cursor);
        }

        return (FixedDouble)value;
    }

    /// <summary>
    /// Accepts more types than the BigDouble cast does, but strings and null still throw.
    /// </summary>
    public override object? CastValue(object? value) => value switch
    {
        int i => new FixedDouble(i),
        long l => (FixedDouble)l,
        float f => (FixedDouble)f,
        decimal m => (FixedDouble)m,
        double d => (FixedDouble)d,
        _ => throw DirtyDataCastErrors.CannotCast(value, "FixedDouble"),
    };
}

/// <summary>A quoted "yyyy-MM-dd HH:mm" instant in UTC. No default can be given.</summary>
public sealed class DirtyDataParserGameTime : DirtyDataParserBase<GameTime>
{
    public override GameTime Parse(ref DirtyDataStringBuffer cursor)
    {
        var text = DirtyDataPrimitivesParsers.ParseString(ref cursor);
        if (!GameTime.TryParse(text, out var result))
        {
            // A malformed time surfaces as a parse exception; the span is taken after ParseString
            // has run.
            throw new DirtyDataParseException("Failed to parse GameTime", cursor.Span);
        }

        return result;
    }

    public override object? CastValue(object? value) => throw DirtyDataCastErrors.CannotCast(value, "GameTime");
}

public sealed class DirtyDataParserNullableBigDouble : DirtyDataParserNullable<BigDouble>
{
}

public sealed class DirtyDataParserNullableFixedDouble : DirtyDataParserNullable<FixedDouble>
{
}

public sealed class DirtyDataParserNullableGameTime : DirtyDataParserNullable<GameTime>
{
}
