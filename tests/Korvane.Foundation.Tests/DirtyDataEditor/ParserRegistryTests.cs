/*
 * Checks which parser the registry returns for a type and how parsers turn a definition's default
 * values into the field's type. Built-in value types come with ready list and map parsers, while
 * enumerations, nested collections and other nullables get theirs on first request and keep them.
 * The conversion tests fetch a parser from the registry by type and call its cast directly,
 * without reading text. The last tests go through the whole reader to show when a default is
 * converted and what happens if this fails.
 */
using Korvane.Boosts;
using Korvane.DirtyDataEditor;
using Korvane.DirtyDataEditor.Parsers;
using Korvane.Formulas;
using Korvane.Numerics;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public class ParserRegistryTests
{
    /// <summary>
    /// Pairs each value type with the exact parser class expected for it. Nullable forms are listed
    /// separately because they have parser classes of their own.
    /// </summary>
    public static TheoryData<Type, Type> Registered => new()
    {
        { typeof(bool), typeof(DirtyDataParserBool) },
        { typeof(int), typeof(DirtyDataParserInt) },
        { typeof(long), typeof(DirtyDataParserLong) },
        { typeof(float), typeof(DirtyDataParserFloat) },
        { typeof(double), typeof(DirtyDataParserDouble) },
        { typeof(string), typeof(DirtyDataParserString) },
        { typeof(BigDouble), typeof(DirtyDataParserBigDouble) },
        { typeof(FixedDouble), typeof(DirtyDataParserFixedDouble) },
        { typeof(GameTime), typeof(DirtyDataParserGameTime) },
        { typeof(BoostTag), typeof(DirtyDataParserBoostTag) },
        { typeof(FormulaInt), typeof(DirtyDataParserFormulaInt) },
        { typeof(FormulaFloat), typeof(DirtyDataParserFormulaFloat) },
        { typeof(FormulaBigDouble), typeof(DirtyDataParserFormulaBigDouble) },
        { typeof(FormulaPredicate), typeof(DirtyDataParserFormulaPredicate) },
        { typeof(FormulaIntList), typeof(DirtyDataParserFormulaIntList) },
        { typeof(FormulaFloatList), typeof(DirtyDataParserFormulaFloatList) },
        { typeof(FormulaBigDoubleList), typeof(DirtyDataParserFormulaBigDoubleList) },
        { typeof(bool?), typeof(DirtyDataParserNullableBool) },
        { typeof(int?), typeof(DirtyDataParserNullableInt) },
        { typeof(long?), typeof(DirtyDataParserNullableLong) },
        { typeof(float?), typeof(DirtyDataParserNullableFloat) },
        { typeof(double?), typeof(DirtyDataParserNullableDouble) },
        { typeof(BigDouble?), typeof(DirtyDataParserNullableBigDouble) },
        { typeof(FixedDouble?), typeof(DirtyDataParserNullableFixedDouble) },
        { typeof(GameTime?), typeof(DirtyDataParserNullableGameTime) },
        { typeof(BoostTag?), typeof(DirtyDataParserNullableBoostTag) },
    };

    [Theory]
    [MemberData(nameof(Registered))]
    public void Each_registered_parser_comes_with_its_list_and_map_parsers(Type valueType, Type parserType)
    {
        // The lookup for the value type is repeated for a list of it and for a string-keyed map of
        // it. Checking ElementType as well catches a collection parser that was registered under
        // the wrong element type.
        Assert.True(DirtyDataParsers.TryGetParser(valueType, out var parser));
        Assert.IsType(parserType, parser);
        Assert.True(DirtyDataParsers.TryGetParser(typeof(List<>).MakeGenericType(valueType), out var list));
        Assert.Equal(valueType, Assert.IsType<ListParser>(list).ElementType);
        Assert.True(DirtyDataParsers.TryGetParser(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType), out var dict));
        Assert.Equal(valueType, Assert.IsType<DictParser>(dict).ElementType);
    }

    [Fact]
    public void Parsers_made_on_demand_are_kept_one_per_type()
    {
        // The four types cover an enumeration, a list of lists, a map of definitions and a
        // nullable enumeration. Asking twice and comparing references shows that the second
        // request reuses the stored parser.
        foreach (var type in new[] { typeof(TestColor), typeof(List<List<int>>), typeof(Dictionary<string, ChildDef>), typeof(TestColor?) })
        {
            Assert.True(DirtyDataParsers.TryGetParser(type, out var first));
            Assert.True(DirtyDataParsers.TryGetParser(type, out var second));
            Assert.Same(first, second);
        }

        Assert.IsType<EnumParser>(DirtyDataParsers.TryGetParser(typeof(TestColor), out var e) ? e : null);
        // A definition class has no parser in this registry, although it can be read: its fields
        // come from the type model. Code that looks up a parser must therefore expect false for
        // such a class.
        Assert.False(DirtyDataParsers.TryGetParser(typeof(ChildDef), out _));
        // Maps are found here with string keys; one keyed by int is refused by returning false,
        // not by throwing.
        Assert.False(DirtyDataParsers.TryGetParser(typeof(Dictionary<int, int>), out _));
    }

    [Fact]
    public void Parsers_made_on_demand_have_no_list_or_map_parsers()
    {
        // The parsers are constructed directly to reach their create methods. Nested collections
        // do not depend on these methods, since the registry lookup for List<List<int>> succeeds
        // in the test above.
        var list = new ListParser(typeof(List<int>), typeof(int));
        var dict = new DictParser(typeof(Dictionary<string, int>), typeof(int));
        var en = new EnumParser(typeof(TestColor));
        Assert.Equal("Cannot create list of list parser", Assert.Throws<InvalidOperationException>(list.CreateListParser).Message);
        Assert.Equal("Cannot create dict of list parser", Assert.Throws<InvalidOperationException>(list.CreateDictParser).Message);
        Assert.Equal("Cannot create list of dict parser", Assert.Throws<InvalidOperationException>(dict.CreateListParser).Message);
        Assert.Equal("Cannot create dict of dict parser", Assert.Throws<InvalidOperationException>(dict.CreateDictParser).Message);
        Assert.Equal("Cannot create list of enum parser", Assert.Throws<InvalidOperationException>(en.CreateListParser).Message);
        Assert.Equal("Cannot create dict of enum parser", Assert.Throws<InvalidOperationException>(en.CreateDictParser).Message);
    }

    /// <summary>
    /// T selects the parser and says nothing about the result, which comes back as a plain object
    /// and may be null even for a value type. A missing parser throws a different exception type
    /// from a failed cast, so the two cannot be confused in the tests that expect
    /// InvalidCastException.
    /// </summary>
    private static object? Cast<T>(object? value) =>
        DirtyDataParsers.TryGetParser(typeof(T), out var parser) ? parser.CastValue(value) : throw new InvalidOperationException("no parser");

    [Fact]
    public void Default_conversions()
    {
        Assert.Equal(1.0f, Cast<float>(1));
        Assert.Equal(2L, Cast<long>(2));
        Assert.Equal(0.5f, Cast<float>(0.5));
        Assert.Equal(3.0, Cast<double>(3));
        // The parser passes null through for bool; turning it into false is left to the step that
        // stores the value in the field.
        Assert.Null(Cast<bool>(null));
        Assert.Equal("x", Cast<string>("x"));
        // The result is unboxed before comparing, and unboxing demands the exact type, so an int
        // returned unchanged would fail here.
        Assert.Equal(BigDouble.Zero, (BigDouble)Cast<BigDouble>(0)!);
        Assert.Equal(BigDouble.Create(2.5, 0), (BigDouble)Cast<BigDouble>(2.5f)!);
        Assert.Equal(new FixedDouble(3), Cast<FixedDouble>(3));
        Assert.Equal((FixedDouble)4L, Cast<FixedDouble>(4L));
        Assert.Equal((FixedDouble)0.5f, Cast<FixedDouble>(0.5f));
        Assert.Equal((FixedDouble)0.25m, Cast<FixedDouble>(0.25m));
        Assert.Equal((FixedDouble)0.75, Cast<FixedDouble>(0.75));
        Assert.Equal(new BoostTag("t"), Cast<BoostTag>("t"));
        // Null is fine for the nullable form, whereas the plain BigDouble parser refuses it in the
        // failing table below.
        Assert.Null(Cast<BigDouble?>(null));
        Assert.Equal(BigDouble.Create(1, 0), (BigDouble)Cast<BigDouble?>(1)!);
        Assert.Equal(TestColor.Blue, Cast<TestColor>(TestColor.Blue));
        // A default may give an enumeration as its number: 1 becomes Green.
        Assert.Equal(TestColor.Green, Cast<TestColor>(1));
        // DDE.Empty is a marker that becomes an empty collection of the requested type, so one
        // marker serves lists and maps alike. A null default, checked below, stays null.
        Assert.IsType<List<int>>(Cast<List<int>>(DDE.Empty));
        Assert.IsType<Dictionary<string, ChildDef>>(Cast<Dictionary<string, ChildDef>>(DDE.Empty));
        Assert.Null(Cast<List<int>>(null));
    }

    /// <summary>
    /// Casts are wrapped in delegates so that they throw inside the test and not while the table is
    /// being built. BigDouble accepts int and float defaults but refuses double and long, while
    /// FixedDouble takes those too. A null source has no type name, which leaves the quotes in the
    /// message empty.
    /// </summary>
    public static TheoryData<Func<object?>, string> FailingCasts => new()
    {
        { () => Cast<BigDouble>(1.5), "Cannot cast from 'System.Double' to 'BigDouble'" },
        { () => Cast<BigDouble>(null), "Cannot cast from '' to 'BigDouble'" },
        { () => Cast<BigDouble>(5L), "Cannot cast from 'System.Int64' to 'BigDouble'" },
        { () => Cast<FixedDouble>("1"), "Cannot cast from 'System.String' to 'FixedDouble'" },
        { () => Cast<FixedDouble>(null), "Cannot cast from '' to 'FixedDouble'" },
        { () => Cast<BoostTag>(null), "Cannot cast from '' to 'BoostTag'" },
        { () => Cast<BoostTag>(1), "Cannot cast from 'System.Int32' to 'BoostTag'" },
        { () => Cast<GameTime>("2024-01-01 00:00"), "Cannot cast from 'System.String' to 'GameTime'" },
        { () => Cast<GameTime>(null), "Cannot cast from '' to 'GameTime'" },
    };

    [Theory]
    [MemberData(nameof(FailingCasts))]
    public void Failing_default_conversions_are_invalid_casts(Func<object?> cast, string message)
    {
        Assert.Equal(message, Assert.Throws<InvalidCastException>(cast).Message);
    }

    [Fact]
    public void A_default_the_parser_cannot_convert_fails_the_object_that_needs_it()
    {
        // The failing default belongs to the definition and not to the text, so the cast exception
        // arrives as it is, without the reader's type or a property chain.
        Assert.Equal("Cannot cast from 'System.Double' to 'BigDouble'", Assert.Throws<InvalidCastException>(() => DirtyDataParser.Parse<BadBigDefaultDef>("{}")).Message);
        // Once the text supplies the key, the bad default is not converted and the same definition
        // reads normally.
        Assert.Equal(3.0, DirtyDataParser.Parse<BadBigDefaultDef>("{big: 3}").big.ToDoubleUnsafe());
        Assert.Equal("Cannot cast from 'System.String' to 'GameTime'", Assert.Throws<InvalidCastException>(() => DirtyDataParser.Parse<BadTimeDefaultDef>("{}")).Message);
        // The child is complete enough to be read, so the failure is reported for ns, whose
        // underlying struct has no parser.
        var error = Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<ValueDef>("{child: {x: 1, inner: {}}, ns: {}}"));
        Assert.StartsWith("Failed to parse 'ns(", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nullable_without_an_underlying_parser_fails_to_cast_with_its_own_message()
    {
        // The lookup succeeds even though the struct itself has no parser. The gap shows up later,
        // when a value other than null has to be converted; null needs no underlying parser and
        // passes.
        Assert.True(DirtyDataParsers.TryGetParser(typeof(StructWithoutParser?), out var parser));
        Assert.Null(parser.CastValue(null));
        Assert.Equal("Failed to cast 'Nullable`1' type because parser for type 'StructWithoutParser' not found",
            Assert.Throws<DirtyDataParseException>(() => parser.CastValue(new StructWithoutParser())).Message);
    }

    [Fact]
    public void Formula_values_are_built_from_their_texts()
    {
        // Mixes the forms a formula field can take: a single text, a list with a trailing comma,
        // and one text where a list is expected, which yields a single expression.
        var def = DirtyDataParser.Parse<ValueDef>("{fi: \"2*3\", fil: [\"n\", \"n*10\",], fbl: \"5\"}");
        Assert.Equal("2*3", def.fi!.Expression);
        Assert.Equal(new[] { "n", "n*10" }, def.fil!.Expressions);
        Assert.Equal(new[] { "5" }, def.fbl!.Expressions);
    }
}
