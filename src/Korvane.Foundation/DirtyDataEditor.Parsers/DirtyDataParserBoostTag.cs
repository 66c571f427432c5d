/*
 * Reads boost tags from quoted text or from a string value, and holds the cast-error helper that
 * the number parsers use too.
 */
using Korvane.Boosts;
using Korvane.DirtyDataEditor;
using Korvane.DirtyDataEditor.Parsers;

[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserBoostTag))]
[assembly: RegisterDirtyDataParser(typeof(DirtyDataParserNullableBoostTag))]

namespace Korvane.DirtyDataEditor.Parsers;

/// <summary>A quoted string becomes the tag's text, unchecked.</summary>
public sealed class DirtyDataParserBoostTag : DirtyDataParserBase<BoostTag>
{
    public override BoostTag Parse(ref DirtyDataStringBuffer cursor) => new(DirtyDataPrimitivesParsers.ParseString(ref cursor));

    /// <summary>
    /// Null fails the type test and throws, whereas an empty string passes and becomes a tag.
    /// </summary>
    public override object? CastValue(object? value) =>
        value is string text ? new BoostTag(text) : throw DirtyDataCastErrors.CannotCast(value, "BoostTag");
}

public sealed class DirtyDataParserNullableBoostTag : DirtyDataParserNullable<BoostTag>
{
}

internal static class DirtyDataCastErrors
{
    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression
    /// or switch arm. A null value shows as an empty type name: Cannot cast from '' to 'BoostTag'.
    /// </summary>
    public static InvalidCastException CannotCast(object? value, string target) =>
        new($"Cannot cast from '{value?.GetType().FullName ?? string.Empty}' to '{target}'");
}
