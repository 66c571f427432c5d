using System.Globalization;

namespace Korvane.DirtyDataEditor;

/// <summary>Reads values of one type that is not a definition class, and converts annotation defaults to it.</summary>
public abstract class DirtyDataParserBase
{
    /// <summary>The type this parser reads.</summary>
    public abstract Type ValueType { get; }

    /// <summary>Reads one value at the cursor.</summary>
    public abstract object? ParseAsObject(ref DirtyDataStringBuffer cursor);

    /// <summary>The parser of a list of <see cref="ValueType"/>.</summary>
    public abstract DirtyDataParserBase CreateListParser();

    /// <summary>The parser of a string-keyed map of <see cref="ValueType"/>.</summary>
    public abstract DirtyDataParserBase CreateDictParser();

    /// <summary>Converts an annotation's default value to <see cref="ValueType"/>; null gives null.</summary>
    public virtual object? CastValue(object? value) => value == null ? null : ConvertGeneral(value, ValueType);

    /// <summary>Reads one value and stores it into a property of <paramref name="instance"/>.</summary>
    internal virtual void ParseInto(ref DirtyDataStringBuffer cursor, object instance, DirtyDataEditorPropertyDefinition property) =>
        property.SetValue(instance, ParseAsObject(ref cursor));

    /// <summary>Fills a list of exactly this parser's type from a bracket list; false when it cannot.</summary>
    internal virtual bool TryParseListInto(ref DirtyDataStringBuffer cursor, System.Collections.IList list) => false;

    /// <summary>
    /// The general conversion: a value of the type is kept; numbers, booleans and texts convert to the
    /// numeric and other convertible types, integers and names to enumerations.
    /// </summary>
    protected static object ConvertGeneral(object value, Type type)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsInstanceOfType(value))
        {
            return value;
        }

        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
        {
            return value is string name ? Enum.Parse(target, name, ignoreCase: false) : Enum.ToObject(target, value);
        }

        return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}

/// <summary>The base of the parsers of one value type <typeparamref name="T"/>.</summary>
public abstract class DirtyDataParserBase<T> : DirtyDataParserBase
{
    public override Type ValueType => typeof(T);

    public override object? ParseAsObject(ref DirtyDataStringBuffer cursor) => Parse(ref cursor);

    public override DirtyDataParserBase CreateListParser() => new ListParser(typeof(List<T>), typeof(T));

    public override DirtyDataParserBase CreateDictParser() => new DictParser(typeof(Dictionary<string, T>), typeof(T));

    public override object? CastValue(object? value) => value switch
    {
        null => null,
        T => value,
        _ => base.CastValue(value),
    };

    public abstract T Parse(ref DirtyDataStringBuffer cursor);

    internal override void ParseInto(ref DirtyDataStringBuffer cursor, object instance, DirtyDataEditorPropertyDefinition property) =>
        property.SetValue(instance, Parse(ref cursor));

    internal override bool TryParseListInto(ref DirtyDataStringBuffer cursor, System.Collections.IList list)
    {
        if (list is not List<T> typed)
        {
            return false;
        }

        DirtyDataPrimitivesParsers.ParseListTyped(typed, ref cursor, this);
        return true;
    }
}

/// <summary>
/// The parsers of lists and string-keyed maps, made on demand per container type: a default of
/// <see cref="DDE.Empty"/> gives a new empty container, and a container of containers has no parser of its own.
/// </summary>
public abstract class DirtyDataContainerParser : DirtyDataParserBase
{
    private readonly Type valueType;
    private readonly string kind;

    private protected DirtyDataContainerParser(Type valueType, Type elementType, string kind)
    {
        this.valueType = valueType ?? throw new ArgumentNullException(nameof(valueType));
        ElementType = elementType ?? throw new ArgumentNullException(nameof(elementType));
        this.kind = kind;
    }

    public override Type ValueType => valueType;

    public Type ElementType { get; }

    public override DirtyDataParserBase CreateListParser() => throw new InvalidOperationException("Cannot create list of " + kind + " parser");

    public override DirtyDataParserBase CreateDictParser() => throw new InvalidOperationException("Cannot create dict of " + kind + " parser");

    public override object? CastValue(object? value) =>
        value is string text && text == DDE.Empty ? DirtyDataTypeActivator.CreateInstance(valueType) : base.CastValue(value);
}

/// <summary>Lists of any element type, made on demand.</summary>
public sealed class ListParser : DirtyDataContainerParser
{
    public ListParser(Type valueType, Type elementType)
        : base(valueType, elementType, "list")
    {
    }

    public override object? ParseAsObject(ref DirtyDataStringBuffer cursor) =>
        DirtyDataPrimitivesParsers.ParseList(ref cursor, ValueType, ElementType);
}

/// <summary>String-keyed maps of any value type, made on demand.</summary>
public sealed class DictParser : DirtyDataContainerParser
{
    public DictParser(Type valueType, Type elementType)
        : base(valueType, elementType, "dict")
    {
    }

    public override object? ParseAsObject(ref DirtyDataStringBuffer cursor) =>
        DirtyDataPrimitivesParsers.ParseDict(ref cursor, ValueType, ElementType);
}

/// <summary>Enumerations, made on demand: a string holding a member name (case-sensitive), a number, or flag names joined by commas.</summary>
public sealed class EnumParser : DirtyDataParserBase
{
    private readonly Type valueType;

    public EnumParser(Type valueType)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        if (!valueType.IsEnum)
        {
            throw new ArgumentException("Not an enumeration: " + valueType.FullName, nameof(valueType));
        }

        this.valueType = valueType;
    }

    public override Type ValueType => valueType;

    public override object? ParseAsObject(ref DirtyDataStringBuffer cursor) =>
        Enum.Parse(valueType, DirtyDataPrimitivesParsers.ParseString(ref cursor), ignoreCase: false);

    public override DirtyDataParserBase CreateListParser() => throw new InvalidOperationException("Cannot create list of enum parser");

    public override DirtyDataParserBase CreateDictParser() => throw new InvalidOperationException("Cannot create dict of enum parser");
}

/// <summary>
/// A nullable value type, read as its underlying type (the text has no null: a nullable field is null
/// only when its key is missing and its default is null).
/// </summary>
public class DirtyDataParserNullable<T> : DirtyDataParserBase<T?>
    where T : struct
{
    // Looked up on first use, not at construction: the registry builds this parser while it is
    // being filled. A missing parser is not remembered, so each use fails alike.
    private DirtyDataParserBase? underlying;

    public override T? Parse(ref DirtyDataStringBuffer cursor) => (T)Underlying("parse").ParseAsObject(ref cursor)!;

    public override object? CastValue(object? value) => value == null ? null : Underlying("cast").CastValue(value);

    private DirtyDataParserBase Underlying(string action)
    {
        if (underlying != null)
        {
            return underlying;
        }

        if (!DirtyDataParsers.TryGetParser(typeof(T), out var parser))
        {
            throw new DirtyDataParseException("Failed to " + action + " '" + typeof(T?).Name + "' type because parser for type '" + typeof(T).Name + "' not found");
        }

        underlying = parser;
        return parser;
    }
}

/// <summary>A formula type read from its text.</summary>
public abstract class DirtyDataParserFormulaBase<TFormula> : DirtyDataParserBase<TFormula>
{
    public override TFormula Parse(ref DirtyDataStringBuffer cursor) => ParseFormula(DirtyDataPrimitivesParsers.ParseString(ref cursor));

    public abstract TFormula ParseFormula(string text);
}

/// <summary>A formula-list type: a list of texts in brackets, or one text taken as a list of one.</summary>
public abstract class DirtyDataParserFormulaBaseList<TFormula> : DirtyDataParserBase<TFormula>
{
    public override TFormula Parse(ref DirtyDataStringBuffer cursor)
    {
        if (cursor.Peek() == '[')
        {
            return ParseFormula(DirtyDataPrimitivesParsers.ParseList<string>(ref cursor));
        }

        return ParseFormula(new List<string>(1) { DirtyDataPrimitivesParsers.ParseString(ref cursor) });
    }

    public abstract TFormula ParseFormula(List<string> texts);
}
