/*
 * Connects the basic C# value types to the shared primitive readers, one registered parser class
 * per type. Most parsers forward the cursor to a single DirtyDataPrimitivesParsers method and
 * return its result. Int and float have no reader of their own here: they read the wider type and
 * then convert, int with a range check and float without one. None of them overrides CastValue, so
 * that behaviour comes from the base class.
 */
using Korvane.DirtyDataEditor;

[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserBool))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserInt))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserLong))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserFloat))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserDouble))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserString))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableBool))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableInt))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableLong))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableFloat))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableDouble))]

namespace Korvane.DirtyDataEditor;

public sealed class DirtyDataParserBool : DirtyDataParserBase<bool>
{
    public override bool Parse(ref DirtyDataStringBuffer cursor) => DirtyDataPrimitivesParsers.ParseBool(ref cursor);
}

/// <summary>Read as a 64-bit integer and cut to its low 32 bits.</summary>
public sealed class DirtyDataParserInt : DirtyDataParserBase<int>
{
    // A number beyond the 32-bit range is refused: cut to 32 bits it would become some other number
    // of the balance, negative as often as not.
    public override int Parse(ref DirtyDataStringBuffer cursor)
    {
        // Reading 64 bits first lets a number just past the int range arrive intact, so it can be
        // tested and quoted in the error.
        var value = DirtyDataPrimitivesParsers.ParseLong(ref cursor);
        // Both limits are themselves allowed: 2147483647 passes and 2147483648 throws, as the
        // plain cast would turn it into -2147483648.
        if (value is < int.MinValue or > int.MaxValue)
        {
            throw new DirtyDataParseException("Number " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside the whole-number range", cursor.Span);
        }

        // The check above guarantees that this cast loses nothing.
        return (int)value;
    }
}

public sealed class DirtyDataParserLong : DirtyDataParserBase<long>
{
    public override long Parse(ref DirtyDataStringBuffer cursor) => DirtyDataPrimitivesParsers.ParseLong(ref cursor);
}

/// <summary>Read as a 64-bit float and narrowed.</summary>
public sealed class DirtyDataParserFloat : DirtyDataParserBase<float>
{
    /// <summary>
    /// The cast rounds to the nearest float and does not throw: 16777217 becomes 16777216, and
    /// 1e300 becomes infinity.
    /// </summary>
    public override float Parse(ref DirtyDataStringBuffer cursor) => (float)DirtyDataPrimitivesParsers.ParseDouble(ref cursor);
}

public sealed class DirtyDataParserDouble : DirtyDataParserBase<double>
{
    public override double Parse(ref DirtyDataStringBuffer cursor) => DirtyDataPrimitivesParsers.ParseDouble(ref cursor);
}

public sealed class DirtyDataParserString : DirtyDataParserBase<string>
{
    public override string Parse(ref DirtyDataStringBuffer cursor) => DirtyDataPrimitivesParsers.ParseString(ref cursor);
}

/// <summary>
/// The body is empty because the generic base does the work; the class gives the closed type a name
/// for the registration list.
/// </summary>
public sealed class DirtyDataParserNullableBool : DirtyDataParserNullable<bool>
{
}

public sealed class DirtyDataParserNullableInt : DirtyDataParserNullable<int>
{
}

public sealed class DirtyDataParserNullableLong : DirtyDataParserNullable<long>
{
}

public sealed class DirtyDataParserNullableFloat : DirtyDataParserNullable<float>
{
}

public sealed class DirtyDataParserNullableDouble : DirtyDataParserNullable<double>
{
}
