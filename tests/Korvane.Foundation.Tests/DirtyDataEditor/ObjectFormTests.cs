/*
 * Pins down the text format by reading small texts into test definitions and comparing the values
 * or the errors. Tables of accepted, rejected and cut-off texts feed theories that go through one
 * shared helper, and single facts cover defaults, polymorphic objects, big numbers, top-level
 * values and null arguments. Bad text has to surface as the reader's own exception type, with a
 * message that leads from the outer property to the inner cause. Missing required members are the
 * exception to this: they leave a warning in the parser's static error list and the object is
 * still returned.
 */
using Korvane.Boosts;
using Korvane.DirtyDataEditor;
using Korvane.Numerics;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public class ObjectFormTests
{
    /// <summary>
    /// Theories and facts share this entry point, so ValueDef is the root type, and its name is
    /// what the outermost "property of 'ValueDef'" refers to in the expected messages.
    /// </summary>
    private static ValueDef Read(string text) => DirtyDataParser.Parse<ValueDef>(text);

    [Fact]
    public void Empty_object_gets_every_default_through_the_field_parser()
    {
        // No key is given, so the values below come from defaults that were converted for the
        // field's type, not from text.
        var def = Read("{}");
        Assert.Equal(0, def.i);
        Assert.Equal(1f, def.f); // integer constant 1 becomes a float
        Assert.False(def.b); // null default into a value type gives its zero
        Assert.Null(def.s);
        Assert.Equal(TestColor.Red, def.e);
        Assert.Null(def.ni);
        Assert.Empty(def.list);
        // A null default stays null for a list field and does not become an empty list, unlike the
        // fields above and below, so code using such a field has to allow for null.
        Assert.Null(def.strs);
        Assert.Empty(def.dict);
        Assert.Empty(def.children);
        Assert.Equal(BigDouble.Zero, def.big);
        Assert.Equal(FixedDouble.Zero, def.fix);
        Assert.Null(def.time);
        Assert.Equal(new BoostTag("none"), def.tag);
        Assert.Null(def.ntag);
        Assert.Null(def.drop);
        Assert.Equal(7, def.notKeyed);
    }

    [Fact]
    public void Each_empty_default_is_a_new_list()
    {
        // Two reads must not share one default instance; otherwise adding to the list of one
        // definition would change the other.
        Assert.NotSame(Read("{}").list, Read("{}").list);
    }

    /// <summary>
    /// Each row holds a text, a way to pick the member out of the result, and the expected value.
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so the row fails if whole numbers
    /// pass through floating point. An unknown escape loses both its backslash and its letter, so
    /// x\qy reads as xy. A repeated object key keeps the last value: "{i: 1, i: 2}" gives 2. One
    /// trailing comma is accepted in lists, maps and objects, and Unicode spaces count as blanks
    /// between tokens.
    /// </summary>
    public static TheoryData<string, Func<ValueDef, object?>, object?> Accepted => new()
    {
        { "{i: -12}", d => d.i, -12 },
        { "{l: 9007199254740993}", d => d.l, 9007199254740993L },
        { "{d: 1.5E+3}", d => d.d, 1500.0 },
        { "{d: 1.5E-2}", d => d.d, 0.015 },
        { "{d: .5}", d => d.d, 0.5 },
        { "{d: -.5}", d => d.d, -0.5 },
        { "{d: 7}", d => d.d, 7.0 },
        { "{f: 2.25}", d => d.f, 2.25f },
        { "{b: true}", d => d.b, true },
        { "{b:false}", d => d.b, false },
        { "{s: \"\"}", d => d.s, string.Empty },
        { "{s: \"a\\\"b\\/c\\\\d\"}", d => d.s, "a\"b/c\\d" },
        { "{s: \"\\b\\f\\n\\r\\t\"}", d => d.s, "\b\f\n\r\t" },
        { "{s: \"\\u0041\\u00e9\"}", d => d.s, "A\u00e9" },
        { "{s: \"\\u00C9\\uAbCd\"}", d => d.s, "\u00c9\uabcd" },
        { "{s: \"x\\qy\"}", d => d.s, "xy" },
        { "{s: \"line\nbreak\"}", d => d.s, "line\nbreak" },
        { "{s: \"{,}]\"}", d => d.s, "{,}]" },
        { "{e: \"Green\"}", d => d.e, TestColor.Green },
        { "{e: \"2\"}", d => d.e, TestColor.Blue },
        { "{fl: \"A, B\"}", d => d.fl, TestFlags.A | TestFlags.B },
        { "{ni: 5}", d => d.ni, 5 },
        { "{ne: \"Blue\"}", d => d.ne, TestColor.Blue },
        { "{list: [1, 2, 3,]}", d => string.Join(",", d.list), "1,2,3" },
        { "{list: []}", d => d.list.Count, 0 },
        { "{list: [ ]}", d => d.list.Count, 0 },
        { "{strs: [\"a\", \"b\"]}", d => string.Join(",", d.strs!), "a,b" },
        { "{nested: [[1], [], [2, 3]]}", d => string.Join("|", d.nested.Select(l => string.Join(",", l))), "1||2,3" },
        { "{dict: {a: 1, \"b c\": 2,}}", d => string.Join(",", d.dict.Select(p => p.Key + "=" + p.Value)), "a=1,b c=2" },
        { "{dict: {}}", d => d.dict.Count, 0 },
        { "{child: {x: 1, inner: {x: 2, y: 3}}}", d => d.child!.inner!.y, 3 },
        { "{children: [{x: 1}, {x: 2},]}", d => string.Join(",", d.children.Select(c => c.x)), "1,2" },
        { "{\"i\": 3}", d => d.i, 3 },
        { "{\"odd key!\": 4}", d => d.odd, 4 },
        { "{i: 1, i: 2}", d => d.i, 2 },
        { "{i: 1,}", d => d.i, 1 },
        { " \t\r\n{ i :\n 3 \n}", d => d.i, 3 },
        { "\u00a0{\u2003i\u000b:\u3000 3\u0085\u2028}", d => d.i, 3 },
        { "{tag: \"speed\"}", d => d.tag.ToString(), "speed" },
        { "{ntag: \"x\"}", d => d.ntag, new BoostTag("x") },
        { "{fix: 1.25}", d => d.fix, (FixedDouble)1.25m },
        { "{fix: \"1,000.5\"}", d => d.fix, (FixedDouble)1000.5m },
        { "{fix: \" -2.5 \"}", d => d.fix, (FixedDouble)(-2.5m) },
        { "{fixes: {a: 0.5}}", d => d.fixes["a"], (FixedDouble)0.5m },
        { "{time: \"2024-03-05 07:08\"}", d => d.time!.Value.ToDateTime(), new DateTime(2024, 3, 5, 7, 8, 0, DateTimeKind.Utc) },
        { "{fi: \"1+2\"}", d => d.fi!.Expression, "1+2" },
        { "{ff: \"0.5\"}", d => d.ff!.Expression, "0.5" },
        { "{fb: \"10^3\"}", d => d.fb!.Expression, "10^3" },
        { "{fp: \"1=1\"}", d => d.fp!.Expression, "1=1" },
        { "{fil: \"n*2\"}", d => string.Join("|", d.fil!.Expressions), "n*2" },
        { "{ffl: [\"1\", \"n\"]}", d => string.Join("|", d.ffl!.Expressions), "1|n" },
        { "{fbl: [\"n\"]}", d => string.Join("|", d.fbl!.Expressions), "n" },
    };

    /// <summary>
    /// Quoting changes what some types accept. A quoted fixed number may carry group separators and
    /// outer spaces, as in "1,000.5" and " -2.5 ". An enumeration value is quoted and may be a
    /// name, a number such as "2" for Blue, or a flag list such as "A, B". A formula list takes
    /// either a list of texts or one bare text, so "n*2" becomes a list with one expression.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_object_forms(string text, Func<ValueDef, object?> read, object? expected)
    {
        // Both sides are compared as objects, so the table has to give the exact type, such as 7.0
        // for a double field or 2.25f for a float field.
        Assert.Equal(expected, read(Read(text)));
    }

    // The format's own messages, exactly, wrapped in the property chain.
    public static TheoryData<string, string> Rejected => new()
    {
        { "{i: 1.5}", "Failed to parse 'i(Int32)' property of 'ValueDef': Invalid property value" },
        { "{i: 1 j: 2}", "Failed to parse 'i(Int32)' property of 'ValueDef': Invalid property value" },
        { "{i: 5 #note}", "Failed to parse 'i(Int32)' property of 'ValueDef': Invalid property value" },
        { "{d: 1.5e3}", "Failed to parse 'd(Double)' property of 'ValueDef': Invalid property value" },
        { "{d: 1.5E3}", "Failed to parse 'd(Double)' property of 'ValueDef': Expected '-' but found '3'" },
        { "{b: True}", "Failed to parse 'b(Boolean)' property of 'ValueDef': Expected 'false' but found 'True}'" },
        { "{b: tRUE}", "Failed to parse 'b(Boolean)' property of 'ValueDef': Expected 'true' but found 'tRUE'" },
        { "{b: fx}", "Failed to parse 'b(Boolean)' property of 'ValueDef': Expected 'false' but found 'fx}'" },
        { "{e: Green}", "Failed to parse 'e(TestColor)' property of 'ValueDef': Expected '\"' but found 'G'" },
        { "{s: abc}", "Failed to parse 's(String)' property of 'ValueDef': Expected '\"' but found 'a'" },
        { "{s: \"\\u00G1\"}", "Failed to parse 's(String)' property of 'ValueDef': Invalid \\u escaped symbol" },
        { "{s: \"abc\\", "Failed to parse 's(String)' property of 'ValueDef': Invalid \\ symbol at end" },
        { "{s: \"\\u00", "Failed to parse 's(String)' property of 'ValueDef': Expected any char but found end of string" },
        { "{s:", "Failed to parse 's(String)' property of 'ValueDef': Expected '\"' but found end of string" },
        { "{zz: 1}", "Unknown property 'zz' in 'ValueDef'" },
        { "{I: 1}", "Unknown property 'I' in 'ValueDef'" },
        { "{\"odd key\": 1}", "Unknown property 'odd key' in 'ValueDef'" },
        { "{,}", "Expected ':' but found ','" },
        { "{i: 1,, }", "Expected ':' but found ','" },
        { "{i 1}", "Expected ':' but found '1'" },
        { "{i-x: 1}", "Expected ':' but found '-'" },
        { "{i: 1]", "Expected ',' but found ']'" },
        { "{i: 1, j}", "Expected ':' but found '}'" },
        { "{i:4294967297}", "Failed to parse 'i(Int32)' property of 'ValueDef': Number 4294967297 is outside the whole-number range" },
        { "{i: -2147483649}", "Failed to parse 'i(Int32)' property of 'ValueDef': Number -2147483649 is outside the whole-number range" },
        { "{\"i: 1}", "Unterminated string starting at character 1" },
        { "{i: 3}, text after a comma", "Unexpected text after the end of the value at character 6" },
        { "{i: 3}}", "Unexpected text after the end of the value at character 6" },
        { "i: 1}", "Expected '{' but found 'i'" },
        { "", "Expected '{' but found end of string" },
        { "{i: 1} x", "Invalid property value" },
        { "{list: [1 2]}", "Failed to parse 'list(List<Int32>)' property of 'ValueDef': Invalid property value" },
        { "{list: [1, 2}", "Failed to parse 'list(List<Int32>)' property of 'ValueDef': Expected ',' but found '}'" },
        { "{list: 1}", "Failed to parse 'list(List<Int32>)' property of 'ValueDef': Expected '[' but found '1'" },
        { "{dict: [1]}", "Failed to parse 'dict(Dictionary<String,Int32>)' property of 'ValueDef': Expected '{' but found '['" },
        { "{dict: {a 1}}", "Failed to parse 'dict(Dictionary<String,Int32>)' property of 'ValueDef': Expected ':' but found '1'" },
        { "{dict: {a-b: 1}}", "Failed to parse 'dict(Dictionary<String,Int32>)' property of 'ValueDef': Expected ':' but found '-'" },
        { "{dict: {a: 1 b: 2}}", "Failed to parse 'dict(Dictionary<String,Int32>)' property of 'ValueDef': Invalid property value" },
        { "{dict: {a: 1]}", "Failed to parse 'dict(Dictionary<String,Int32>)' property of 'ValueDef': Expected ',' but found ']'" },
        { "{nested: [[1] [2]]}", "Failed to parse 'nested(List<List<Int32>>)' property of 'ValueDef': Invalid property value" },
        { "{children: [{x: 1}, {zz: 2}]}", "Failed to parse 'children(List<ChildDef>)' property of 'ValueDef': Unknown property 'zz' in 'ChildDef'" },
        { "{child: {inner: {zz: 1}}}", "Failed to parse 'child(ChildDef)' property of 'ValueDef': Failed to parse 'inner(ChildDef)' property of 'ChildDef': Unknown property 'zz' in 'ChildDef'" },
        { "{child: {x: 1, inner: {x: 2.5}}}", "Failed to parse 'child(ChildDef)' property of 'ValueDef': Failed to parse 'inner(ChildDef)' property of 'ChildDef': Failed to parse 'x(Int32)' property of 'ChildDef': Invalid property value" },
        { "{drop: {amount: 1, type: \"coin\"}}", "Failed to parse 'drop(TestDropDef)' property of 'ValueDef': Property 'type' must be first in 'TestDropDef'" },
        { "{drop: {}}", "Failed to parse 'drop(TestDropDef)' property of 'ValueDef': 'type' property must be set for polymorphic 'TestDropDef'" },
        { "{drop: {currency: \"gold\", type: \"coin\"}}", "Failed to parse 'drop(TestDropDef)' property of 'ValueDef': Unknown property 'currency' in 'TestDropDef'" },
        { "{drop: {amount: 1.5, type: \"coin\"}}", "Failed to parse 'drop(TestDropDef)' property of 'ValueDef': Failed to parse 'amount(Int32)' property of 'TestDropDef': Invalid property value" },
        { "{drop: {type: \"Coin\"}}", "Failed to parse 'drop(TestDropDef)' property of 'ValueDef': Polymorphic type not found: baseType = Korvane.Foundation.Tests.DirtyDataEditor.TestDropDef, name=Coin" },
        { "{drop: {type: \"gem\"}}", "Failed to parse 'drop(TestDropDef)' property of 'ValueDef': Polymorphic type not found: baseType = Korvane.Foundation.Tests.DirtyDataEditor.TestDropDef, name=gem" },
        { "{drop: {type: \"coin\", card: \"x\"}}", "Failed to parse 'drop(TestDropDef)' property of 'ValueDef': Unknown property 'card' in 'TestCoinDropDef'" },
        { "{coin: {type: \"coin\"}}", "Failed to parse 'coin(TestCoinDropDef)' property of 'ValueDef': Polymorphic type not found: baseType = Korvane.Foundation.Tests.DirtyDataEditor.TestCoinDropDef, name=coin" },
        { "{time: \"2024-03-05\"}", "Failed to parse 'time(Nullable<GameTime>)' property of 'ValueDef': Failed to parse GameTime" },
        { "{time: \"2024-03-05 7:08\"}", "Failed to parse 'time(Nullable<GameTime>)' property of 'ValueDef': Failed to parse GameTime" },
        { "{ns: {}}", "Failed to parse 'ns(Nullable<StructWithoutParser>)' property of 'ValueDef': Failed to parse 'Nullable`1' type because parser for type 'StructWithoutParser' not found" },
    };

    /// <summary>
    /// The rows show where the reader draws its lines. An exponent needs a capital E and then a
    /// sign, so 1.5E3 stops at the 3 while 1.5E+3 is accepted. A boolean starting with t is
    /// compared with "true" and other starts with "false", and as many characters as the expected
    /// word has are quoted: "True}" for five, "tRUE" for four. Unquoted keys end at a character
    /// such as '-', after which a colon is required. 4294967297 is 2^32 + 1, which would turn into
    /// 1 if it were cut to 32 bits instead of refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rejected))]
    public void Rejected_object_forms_name_what_and_where(string text, string message)
    {
        // For polymorphic objects the type field must come first, because until it is read only
        // the base's properties are known. In "{currency: "gold", type: "coin"}" currency is
        // therefore unknown in TestDropDef, while a known amount in front is read and the late
        // type is then refused. With amount 1.5 the bad value fails before the order is noticed.
        // The lookup uses the declared type of the field as base, so the coin field, declared as
        // TestCoinDropDef, finds no implementation named coin.
        var error = Assert.Throws<DirtyDataParseException>(() => Read(text));
        // The whole message is compared, so any rewording in the parser has to be repeated in the
        // table. Positions count from zero: "{i: 3}" fills characters 0 to 5, so trailing text is
        // reported at 6.
        Assert.Equal(message, error.Message);
    }

    // Platform errors (number format, index past the end, duplicate key, enumeration name) keep
    // the platform's wording behind the format's own property chain.
    public static TheoryData<string, string> RejectedByPlatform => new()
    {
        { "{i: +1}", "Failed to parse 'i(Int32)' property of 'ValueDef': " },
        { "{i: }", "Failed to parse 'i(Int32)' property of 'ValueDef': " },
        { "{l: 99999999999999999999}", "Failed to parse 'l(Int64)' property of 'ValueDef': " },
        { "{b:", "Failed to parse 'b(Boolean)' property of 'ValueDef': " },
        { "{b: tru", "Failed to parse 'b(Boolean)' property of 'ValueDef': " },
        { "{d: 1E", "Failed to parse 'd(Double)' property of 'ValueDef': " },
        { "{d: +1.5}", "Failed to parse 'd(Double)' property of 'ValueDef': " },
        { "{d: .}", "Failed to parse 'd(Double)' property of 'ValueDef': " },
        { "{list: [,]}", "Failed to parse 'list(List<Int32>)' property of 'ValueDef': " },
        { "{fix: \"1e3\"}", "Failed to parse 'fix(FixedDouble)' property of 'ValueDef': " },
        { "{e: \"green\"}", "Failed to parse 'e(TestColor)' property of 'ValueDef': " },
        { "{dict: {a: 1, a: 2}}", "Failed to parse 'dict(Dictionary<String,Int32>)' property of 'ValueDef': " },
        { "{drops: [{type: \"card\", amount: x}]}", "Failed to parse 'drops(List<TestDropDef>)' property of 'ValueDef': Failed to parse 'amount(Int32)' property of 'TestDropDef': " },
    };

    /// <summary>
    /// The prefix stops after the last colon and space, because the words behind it belong to the
    /// platform and can differ between runtimes. The duplicate key row contrasts with objects,
    /// where a repeated key overwrites. In the last row the object is a card, yet the failing
    /// amount is reported under TestDropDef, the base it is inherited from.
    /// </summary>
    [Theory]
    [MemberData(nameof(RejectedByPlatform))]
    public void Platform_errors_are_wrapped_in_the_property_chain(string text, string prefix)
    {
        WrappedFailure.AssertPlatformMessageAfter(prefix, () => Read(text));
    }

    // A text cut anywhere, in a key, a value, a string or between elements, is a format error of
    // the reader, never a read past the end.
    public static TheoryData<string> CutTexts => new()
    {
        "{i: 1,", "{", "{i: 1", "{i", "{i:", "{list: [1, 2", "{list: [", "{dict: {a: 1", "{dict: {\"a", "{children: [{i: 1}", "{b: tru", "{b: f",
        "{d: 1.5E", "{d: 1E+", "{s: \"abc", "{s: \"a\\nbc", "{\"i", "{e: \"Gre",
    };

    [Theory]
    [MemberData(nameof(CutTexts))]
    public void A_text_cut_short_is_a_format_error(string text)
    {
        // IsType demands the exact type, so an index or range exception from the platform that
        // slipped through unwrapped would fail the row, as would a read that succeeds and leaves
        // null here.
        var error = Record.Exception(() => Read(text));
        Assert.IsType<DirtyDataParseException>(error);
    }

    [Fact]
    public void Polymorphic_objects_select_their_implementation_by_the_type_field()
    {
        // The two drops show that members left out are filled in per implementation: the card
        // names no amount, and the second coin gives its currency but no amount.
        var def = Read("{drop: {type: \"coin\", currency: \"gold\", amount: 3}, drops: [{type: \"card\"}, {type: \"coin\", currency: \"gem\"}]}");
        var coin = Assert.IsType<TestCoinDropDef>(def.drop);
        Assert.Equal(("coin", "gold", 3), (coin.type, coin.currency, coin.amount));
        Assert.IsType<TestCardDropDef>(def.drops[0]);
        Assert.Equal(1, def.drops[0].amount); // the implementation's inherited default
        Assert.Equal("gem", Assert.IsType<TestCoinDropDef>(def.drops[1]).currency);
    }

    [Fact]
    public void First_registered_implementation_wins_for_one_value()
    {
        // TestLateCoinDropDef is registered for "coin" as well, so the class chosen here depends
        // on registration order, and changing the scan order could change which class existing
        // data creates.
        Assert.IsType<TestCoinDropDef>(Read("{drop: {type: \"coin\"}}").drop);
    }

    [Fact]
    public void Big_numbers_read_unquoted_through_double_and_quoted_through_their_own_parser()
    {
        // The unquoted form passes through a double, whose neighbours near 1.5e30 lie about 3e14
        // apart. The tolerance of 1e16 absorbs such rounding and is still tiny against the value.
        Assert.Equal(1.5e30, Read("{big: 1.5E+30}").big.ToDoubleUnsafe(), 1e16);
        Assert.Equal(BigDouble.Parse("1.5E+30"), Read("{big: \"1.5E+30\"}").big);
        Assert.Equal(BigDouble.Parse("1E+400"), Read("{big: \"1E+400\"}").big);
        // Guards the comparison above: if parsing flattened every huge number to one value, both
        // sides would still be equal. Being greater than 1e399 shows that the exponent really
        // survives.
        Assert.True(BigDouble.Parse("1E+400") > BigDouble.Create(1, 399));
        // beyond the 64-bit float range only the quoted form keeps the value
        Assert.NotEqual(BigDouble.Parse("1E+400"), Read("{big: 1E+400}").big);
    }

    [Fact]
    public void An_unterminated_string_is_refused_where_it_starts()
    {
        // Two blanks put the opening quote at index 2, and the message reports this index rather
        // than the end of the text, where the reader ran out.
        var error = Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<string>("  \"a\\nb"));
        Assert.Equal("Unterminated string starting at character 2", error.Message);
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<string>("\"abc"));
    }

    [Fact]
    public void Top_level_platform_errors_are_format_errors_too()
    {
        // No property surrounds these values, so there is no chain to add to a message. The
        // exception type still has to be the reader's own, not the platform's format, overflow or
        // duplicate key exception.
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<long>("-"));
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<int>("99999999999"));
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<Dictionary<string, int>>("{a: 1, a: 2}"));
        // A complete string followed by a second one is refused; the first value is not returned
        // with the rest ignored.
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<string>("\"a\" \"b\""));
    }

    [Fact]
    public void Top_level_values_of_any_parsed_type()
    {
        Assert.Equal(new List<int> { 1, 2 }, DirtyDataParser.Parse<List<int>>("[1, 2]"));
        Assert.Equal(-3L, DirtyDataParser.Parse<long>(" -3"));
        Assert.Equal(TestColor.Green, DirtyDataParser.Parse<TestColor>("\"Green\""));
        // The map's values are lists, so one element parser has to run inside another without a
        // definition class at the root.
        Assert.Equal(2, DirtyDataParser.Parse<Dictionary<string, List<int>>>("{a: [1], b: [2, 3]}")["b"].Count);
    }

    [Fact]
    public void Null_input_names_its_parameter()
    {
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => DirtyDataParser.Parse<ValueDef>(null!)).ParamName);
        // Both arguments are null, which fixes the order of the checks: the list is examined
        // before the input.
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => DirtyDataParser.ParseListAppend<ValueDef>(null!, null!)).ParamName);
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => DirtyDataParser.ParseListAppend(new List<ValueDef>(), null!)).ParamName);
    }

    [Fact]
    public void A_missing_required_member_is_a_warning_and_keeps_the_constructed_value()
    {
        // ChildDef requires x, but leaving it out does not throw. The caller gets a usable object
        // and has to look at Errors to learn of the gap.
        var def = DirtyDataParser.Parse<ChildDef>("{y: 2}");
        Assert.Equal(0, def.x);
        // Errors is reached through the type and not through the result, so it may hold messages
        // from other reads. The check looks for one entry and does not rely on a count.
        Assert.Contains("Missing required property 'x' in 'ChildDef'", DirtyDataParser.Errors);

        // a polymorphic object is finished by its implementation's fields
        var coin = Assert.IsType<TestCoinDropDef>(Read("{drop: {type: \"coin\"}}").drop);
        // Of the two members left out, currency is required and keeps what construction gave it,
        // while amount falls back to its default of 1 without a warning being expected.
        Assert.Equal((string.Empty, 1), (coin.currency, coin.amount));
        Assert.Contains("Missing required property 'currency' in 'TestCoinDropDef'", DirtyDataParser.Errors);
    }
}
