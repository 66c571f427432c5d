using System.Collections;
using System.Globalization;
using System.Text;

namespace Korvane.DirtyDataEditor;

/// <summary>
/// The grammar of the definition format: values, objects, lists, maps, strings, numbers and booleans,
/// each read from a cursor at its current position. Keys are hashed in place and matched by hash; no
/// substring is cut from the text except the strings that become values.
/// </summary>
public static class DirtyDataPrimitivesParsers
{
    /// <summary>
    /// How deep objects, lists and maps may nest in one text. Definitions nest a few levels; a
    /// self-referring class lets a text nest without end, and a stack overflow ends the whole
    /// process. 64 levels, with a failure at the deepest, stay well inside a 256 KB stack.
    /// </summary>
    public const int MaxNesting = 64;

    [ThreadStatic]
    private static int nesting;

    public static bool IsValidKeyChar(char c) =>
        (uint)(c - 'a') <= 'z' - 'a' || (uint)(c - 'A') <= 'Z' - 'A' || (uint)(c - '0') <= 9 || c == '_';

    /// <summary>Reads one value of <paramref name="type"/>; the next non-blank character must be ",", "}", "]" or the end.</summary>
    public static object? ParseValue(ref DirtyDataStringBuffer buffer, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        DirtyDataParsers.TryGetParser(type, out var parser);
        return ParseValue(ref buffer, type, parser);
    }

    /// <summary>As <see cref="ParseValue(ref DirtyDataStringBuffer, Type)"/> with the type's parser already looked up (null: a definition object).</summary>
    internal static object? ParseValue(ref DirtyDataStringBuffer buffer, Type type, DirtyDataParserBase? parser)
    {
        var value = parser != null ? parser.ParseAsObject(ref buffer) : ParseObject(ref buffer, type);
        CheckValueEnd(ref buffer);
        return value;
    }

    /// <summary>After a value only ",", "}", "]" or the end may follow (white space skipped, nothing consumed).</summary>
    internal static void CheckValueEnd(ref DirtyDataStringBuffer buffer)
    {
        buffer.SkipWhiteSpaces();
        if (buffer.Ptr < buffer.Span.Length)
        {
            var c = buffer.Span[buffer.Ptr];
            if (c != ',' && c != '}' && c != ']')
            {
                throw new DirtyDataParseException("Invalid property value", buffer.Span);
            }
        }
    }

    // Reads a property's value and stores it. A value-typed field is stored without boxing; storing
    // before the end check is not observable, since a failure discards the whole instance.
    private static void ParseAndStore(ref DirtyDataStringBuffer buffer, DirtyDataEditorPropertyDefinition property, object instance)
    {
        var parser = property.Parser;
        if (parser != null)
        {
            parser.ParseInto(ref buffer, instance, property);
            CheckValueEnd(ref buffer);
        }
        else
        {
            property.SetValue(instance, ParseValue(ref buffer, property.Type, null));
        }
    }

    public static object ParseObject(ref DirtyDataStringBuffer buffer, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var definition = DirtyDataTypeModel.GetTypeDefinitionCached(type);
        var instance = definition.IsPolymorphic ? null : definition.CreateInstance();
        var current = definition;
        EnterNesting(ref buffer);
        var filled = HashListPool.Get();
        try
        {
            OpenSequence(ref buffer, '{');
            while (HasElement(ref buffer, '}'))
            {
                var key = ReadObjectKey(ref buffer);
                buffer.SkipWhiteSpaces();
                buffer.ReadChar(':');
                buffer.SkipWhiteSpaces();
                var hash = DirtyDataUtils.GetHash(key);
                if (!current.TryGetProperty(hash, out var property))
                {
                    throw new DirtyDataParseException("Unknown property '" + key.ToString() + "' in '" + current.Name + "'", buffer.Span);
                }

                if (instance != null)
                {
                    try
                    {
                        ParseAndStore(ref buffer, property, instance);
                    }
                    catch (DirtyDataParseException e) when (ChainPropertyFailure(e, key, property, type, buffer.Span))
                    {
                        throw;
                    }
                    catch (Exception e) when (e is not DirtyDataParseException)
                    {
                        throw WrapPropertyFailure(key, property, type, e, buffer.Span);
                    }
                }
                else
                {
                    object? value;
                    try
                    {
                        value = ParseValue(ref buffer, property.Type, property.Parser);
                    }
                    catch (DirtyDataParseException e) when (ChainPropertyFailure(e, key, property, type, buffer.Span))
                    {
                        throw;
                    }
                    catch (Exception e) when (e is not DirtyDataParseException)
                    {
                        throw WrapPropertyFailure(key, property, type, e, buffer.Span);
                    }

                    if (hash != definition.PolymorphicFieldHash)
                    {
                        throw new DirtyDataParseException("Property '" + definition.PolymorphicField + "' must be first in '" + definition.Name + "'", buffer.Span);
                    }

                    instance = definition.CreatePolymorphicInstance(value?.ToString(), out var implementation);
                    current = DirtyDataTypeModel.GetTypeDefinitionCached(implementation);
                    property.SetValue(instance, value);
                }

                filled.Add(hash);
                if (!NextElement(ref buffer, '}'))
                {
                    break;
                }
            }

            CloseSequence(ref buffer, '}');
            if (instance == null)
            {
                throw new DirtyDataParseException("'" + definition.PolymorphicField + "' property must be set for polymorphic '" + definition.Name + "'", buffer.Span);
            }

            FinishInstance(instance, current, filled);
            return instance;
        }
        finally
        {
            nesting--;
            HashListPool.Return(filled);
        }
    }

    /// <summary>Gives every property not filled from the text its default, or records it as missing.</summary>
    public static void FinishInstance(object instance, DirtyDataTypeDefinition definition, List<long> filledHashes)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(filledHashes);
        foreach (var property in definition.Properties)
        {
            if (filledHashes.Contains(property.NameHash))
            {
                continue;
            }

            if (property.Optional)
            {
                var parser = property.Parser;
                property.SetValue(instance, parser != null ? parser.CastValue(property.DefaultValue) : property.DefaultValue);
            }
            else
            {
                DirtyDataParser.AddError("Missing required property '" + property.Name + "' in '" + definition.Name + "'");
            }
        }
    }

    public static List<T> ParseList<T>(ref DirtyDataStringBuffer buffer)
    {
        var list = new List<T>();
        ParseListTyped(list, ref buffer);
        return list;
    }

    /// <summary>A list of <paramref name="listType"/>, created by the activator, of elements of <paramref name="elementType"/>.</summary>
    public static IList ParseList(ref DirtyDataStringBuffer buffer, Type listType, Type elementType)
    {
        ArgumentNullException.ThrowIfNull(listType);
        ArgumentNullException.ThrowIfNull(elementType);
        var list = (IList)DirtyDataTypeActivator.CreateInstance(listType);
        DirtyDataParsers.TryGetParser(elementType, out var parser);
        if (parser == null || !parser.TryParseListInto(ref buffer, list))
        {
            ParseBoxedList(list, ref buffer, elementType, parser);
        }

        return list;
    }

    /// <summary>The list grammar with each element read by the typed parser, without boxing.</summary>
    internal static void ParseListTyped<T>(List<T> list, ref DirtyDataStringBuffer buffer, DirtyDataParserBase<T> parser)
    {
        EnterNesting(ref buffer);
        try
        {
            OpenSequence(ref buffer, '[');
            while (HasElement(ref buffer, ']'))
            {
                list.Add(parser.Parse(ref buffer));
                CheckValueEnd(ref buffer);
                if (!NextElement(ref buffer, ']'))
                {
                    break;
                }
            }

            CloseSequence(ref buffer, ']');
        }
        finally
        {
            nesting--;
        }
    }

    public static void ParseList(IList list, ref DirtyDataStringBuffer buffer, Type elementType)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(elementType);
        DirtyDataParsers.TryGetParser(elementType, out var parser);
        ParseBoxedList(list, ref buffer, elementType, parser);
    }

    // The list grammar with each element read through the boxed path; the element parser is
    // looked up by the caller (null: definition objects).
    private static void ParseBoxedList(IList list, ref DirtyDataStringBuffer buffer, Type elementType, DirtyDataParserBase? parser)
    {
        EnterNesting(ref buffer);
        try
        {
            OpenSequence(ref buffer, '[');
            while (HasElement(ref buffer, ']'))
            {
                list.Add(ParseValue(ref buffer, elementType, parser));
                if (!NextElement(ref buffer, ']'))
                {
                    break;
                }
            }

            CloseSequence(ref buffer, ']');
        }
        finally
        {
            nesting--;
        }
    }

    /// <summary>A string-keyed map of <paramref name="dictType"/>, created by the activator; a key given twice fails.</summary>
    public static IDictionary ParseDict(ref DirtyDataStringBuffer buffer, Type dictType, Type elementType)
    {
        ArgumentNullException.ThrowIfNull(dictType);
        ArgumentNullException.ThrowIfNull(elementType);
        var dict = (IDictionary)DirtyDataTypeActivator.CreateInstance(dictType);
        DirtyDataParsers.TryGetParser(elementType, out var parser);
        EnterNesting(ref buffer);
        try
        {
            OpenSequence(ref buffer, '{');
            while (HasElement(ref buffer, '}'))
            {
                var key = ReadObjectKey(ref buffer).ToString();
                buffer.SkipWhiteSpaces();
                buffer.ReadChar(':');
                buffer.SkipWhiteSpaces();
                dict.Add(key, ParseValue(ref buffer, elementType, parser));
                if (!NextElement(ref buffer, '}'))
                {
                    break;
                }
            }

            CloseSequence(ref buffer, '}');
            return dict;
        }
        finally
        {
            nesting--;
        }
    }

    public static string ParseString(ref DirtyDataStringBuffer buffer)
    {
        buffer.ReadChar('"');
        var span = buffer.Span;
        var start = buffer.Ptr;
        var rest = span[start..];
        var stop = rest.IndexOfAny('"', '\\');
        if (stop < 0)
        {
            // Accepting it would take the rest of the text as the string and lose every value after it.
            throw UnterminatedString(start, span);
        }

        if (rest[stop] == '"')
        {
            buffer.Ptr = start + stop + 1;
            return stop == 0 ? string.Empty : rest[..stop].ToString();
        }

        var builder = StringBuilderPool.Get();
        try
        {
            builder.Append(rest[..stop]);
            buffer.Ptr = start + stop;
            while (true)
            {
                if (buffer.Ptr >= span.Length)
                {
                    throw UnterminatedString(start, span);
                }

                var c = span[buffer.Ptr++];
                if (c == '"')
                {
                    break;
                }

                if (c == '\\')
                {
                    AppendEscape(ref buffer, builder);
                }
                else
                {
                    builder.Append(c);
                }
            }

            return builder.ToString();
        }
        finally
        {
            StringBuilderPool.Return(builder);
        }
    }

    private static DirtyDataParseException UnterminatedString(int start, ReadOnlySpan<char> span) =>
        new("Unterminated string starting at character " + (start - 1).ToString(CultureInfo.InvariantCulture), span);

    public static bool ParseBool(ref DirtyDataStringBuffer buffer)
    {
        if (buffer.Peek() == 't')
        {
            buffer.ReadString("true");
            return true;
        }

        buffer.ReadString("false");
        return false;
    }

    /// <summary>An optional "-" and a run of digits, converted culture-invariantly.</summary>
    public static long ParseLong(ref DirtyDataStringBuffer buffer)
    {
        var span = buffer.Span;
        var start = buffer.Ptr;
        var ptr = start;
        if (ptr < span.Length && span[ptr] == '-')
        {
            ptr++;
        }

        ptr = SkipDigits(span, ptr);
        buffer.Ptr = ptr;
        return long.Parse(span[start..ptr], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public static double ParseDouble(ref DirtyDataStringBuffer buffer)
    {
        var number = ReadRealSpan(ref buffer);
        return double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    public static decimal ParseDecimal(ref DirtyDataStringBuffer buffer)
    {
        var number = ReadRealSpan(ref buffer);
        return decimal.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static ReadOnlySpan<char> ReadRealSpan(ref DirtyDataStringBuffer buffer)
    {
        var span = buffer.Span;
        var start = buffer.Ptr;
        if (buffer.Ptr < span.Length && span[buffer.Ptr] == '-')
        {
            buffer.Ptr++;
        }

        buffer.Ptr = SkipDigits(span, buffer.Ptr);
        if (buffer.Ptr < span.Length && span[buffer.Ptr] == '.')
        {
            buffer.Ptr = SkipDigits(span, buffer.Ptr + 1);
        }

        if (buffer.Ptr < span.Length && span[buffer.Ptr] == 'E')
        {
            buffer.Ptr++;
            if (buffer.Peek() == '+')
            {
                buffer.Ptr++;
            }
            else
            {
                buffer.ReadChar('-');
            }

            buffer.Ptr = SkipDigits(span, buffer.Ptr);
        }

        return span[start..buffer.Ptr];
    }

    private static int SkipDigits(ReadOnlySpan<char> span, int ptr)
    {
        while (ptr < span.Length && char.IsDigit(span[ptr]))
        {
            ptr++;
        }

        return ptr;
    }

    private static void AppendEscape(ref DirtyDataStringBuffer buffer, StringBuilder builder)
    {
        if (buffer.Ptr >= buffer.Span.Length)
        {
            throw new DirtyDataParseException("Invalid \\ symbol at end", buffer.Span);
        }

        var c = buffer.Span[buffer.Ptr++];
        switch (c)
        {
            case '"':
            case '/':
            case '\\':
                builder.Append(c);
                break;
            case 'b':
                builder.Append('\b');
                break;
            case 'f':
                builder.Append('\f');
                break;
            case 'n':
                builder.Append('\n');
                break;
            case 'r':
                builder.Append('\r');
                break;
            case 't':
                builder.Append('\t');
                break;
            case 'u':
                var code = 0;
                for (var i = 0; i < 4; i++)
                {
                    var digit = HexValue(buffer.ReadAnyChar());
                    if (digit < 0)
                    {
                        throw new DirtyDataParseException("Invalid \\u escaped symbol", buffer.Span);
                    }

                    code = (code << 4) | digit;
                }

                builder.Append((char)code);
                break;
            default:
                // An unknown escape drops both characters.
                break;
        }
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static ReadOnlySpan<char> ReadObjectKey(ref DirtyDataStringBuffer buffer)
    {
        if (buffer.Peek() != '"')
        {
            return buffer.ReadKeyChars();
        }

        buffer.Ptr++;
        var span = buffer.Span;
        var start = buffer.Ptr;
        var length = span[start..].IndexOf('"');
        if (length < 0)
        {
            throw UnterminatedString(start, span);
        }

        buffer.Ptr = start + length + 1;
        return span.Slice(start, length);
    }

    private static DirtyDataParseException WrapPropertyFailure(ReadOnlySpan<char> key, DirtyDataEditorPropertyDefinition property, Type owner, Exception inner, ReadOnlySpan<char> source) =>
        new(PropertyFailure(key, property, owner), inner, source);

    // A format error from a nested value gets the property's text in front of its message while it
    // passes (the filter never catches). Catching and throwing a wrapper at every level would give
    // the same text, but each throw from a handler runs with all the levels below still on the
    // stack, and at a few dozen levels that alone overflows it.
    private static bool ChainPropertyFailure(DirtyDataParseException failure, ReadOnlySpan<char> key, DirtyDataEditorPropertyDefinition property, Type owner, ReadOnlySpan<char> source)
    {
        failure.Chain(PropertyFailure(key, property, owner), source);
        return false;
    }

    private static string PropertyFailure(ReadOnlySpan<char> key, DirtyDataEditorPropertyDefinition property, Type owner) =>
        "Failed to parse '" + key.ToString() + "(" + DirtyDataUtils.GetNiceName(property.Type) + ")' property of '" + owner.Name + "'";

    internal static void ParseListTyped<T>(List<T> list, ref DirtyDataStringBuffer buffer)
    {
        DirtyDataParsers.TryGetParser(typeof(T), out var parser);
        if (parser == null || !parser.TryParseListInto(ref buffer, list))
        {
            ParseBoxedList(list, ref buffer, typeof(T), parser);
        }
    }

    // Every object, list and map counts one level while it is read; the caller's finally gives it back.
    private static void EnterNesting(ref DirtyDataStringBuffer buffer)
    {
        if (nesting >= MaxNesting)
        {
            throw new DirtyDataParseException("Values nest deeper than " + MaxNesting.ToString(CultureInfo.InvariantCulture) + " levels at character " + buffer.Ptr.ToString(CultureInfo.InvariantCulture), buffer.Span);
        }

        nesting++;
    }

    // The bracketed sequences of the grammar (objects, lists, maps) share one shape: an opening
    // bracket, elements separated by commas, an optional comma after the last, the closing bracket.
    private static void OpenSequence(ref DirtyDataStringBuffer buffer, char open)
    {
        buffer.SkipWhiteSpaces();
        buffer.ReadChar(open);
    }

    // Whether an element starts here rather than the closing bracket; nothing is consumed.
    private static bool HasElement(ref DirtyDataStringBuffer buffer, char close)
    {
        buffer.SkipWhiteSpaces();
        return buffer.Peek() != close;
    }

    // After an element: false at the closing bracket, otherwise the comma is consumed.
    private static bool NextElement(ref DirtyDataStringBuffer buffer, char close)
    {
        if (!HasElement(ref buffer, close))
        {
            return false;
        }

        buffer.ReadChar(',');
        return true;
    }

    private static void CloseSequence(ref DirtyDataStringBuffer buffer, char close)
    {
        buffer.SkipWhiteSpaces();
        buffer.ReadChar(close);
    }

    /// <summary>The record form: records opened by "---" lines, one "key: value" per line.</summary>
    internal static void ParseYamlList<T>(List<T> list, ref DirtyDataStringBuffer buffer)
    {
        DirtyDataTypeDefinition? definition = null;
        while (!buffer.AtEnd())
        {
            definition ??= DirtyDataTypeModel.GetTypeDefinitionCached(typeof(T));
            if (definition.IsPolymorphic)
            {
                throw new DirtyDataParseException("Yaml must not contains root level polymorphic types '" + definition.Name + "'", buffer.Span);
            }

            buffer.SkipWhiteSpaces();
            var separator = buffer.ReadLine();
            separator.ReadString("---");

            var instance = definition.CreateInstance();
            var filled = HashListPool.Get();
            try
            {
                while (!buffer.AtEnd() && buffer.Peek() != '-')
                {
                    var line = buffer.ReadLine();
                    ParsePropertyLine(ref line, definition, instance, filled);
                }

                FinishInstance(instance, definition, filled);
            }
            finally
            {
                HashListPool.Return(filled);
            }

            list.Add((T)instance);
        }
    }

    private static void ParsePropertyLine(ref DirtyDataStringBuffer line, DirtyDataTypeDefinition definition, object instance, List<long> filled)
    {
        line.SkipWhiteSpaces();
        var key = line.ReadKeyChars();
        if (line.AtEnd() || line.Peek() == '#')
        {
            return;
        }

        line.ReadChar(':');
        line.SkipWhiteSpaces();
        var hash = DirtyDataUtils.GetHash(key);
        if (!definition.TryGetProperty(hash, out var property))
        {
            DirtyDataParser.AddError("Unknown property '" + key.ToString() + "' in '" + definition.Name + "'");
            return;
        }

        try
        {
            ParseAndStore(ref line, property, instance);
        }
        catch (DirtyDataParseException e) when (ChainPropertyFailure(e, key, property, definition.type, line.Span))
        {
            throw;
        }
        catch (Exception e) when (e is not DirtyDataParseException)
        {
            throw WrapPropertyFailure(key, property, definition.type, e, line.Span);
        }

        filled.Add(hash);
    }
}
