/*
 * Pins down which texts the definition parser accepts as a list of records, and the messages it
 * gives for those it refuses. A list comes in two forms: one in square brackets, and a record form
 * where a line starting with --- opens a record and the lines below hold one key and value each.
 * Most tests parse through Read and shrink the result with Keys, so a whole list compares as one
 * string. Unknown and missing keys do not throw; they are read afterwards from the parser's static
 * Errors.
 */
using Korvane.DirtyDataEditor;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public class CollectionFormTests
{
    private static List<RecordDef> Read(string text) => DirtyDataParser.ParseList<RecordDef>(text);

    /// <summary>
    /// Shows key and count alone. A record without a key prints as unset, from the field's
    /// initialiser, and one without a count prints 1, from the attribute's default, so an empty
    /// record reads unset:1.
    /// </summary>
    private static string Keys(List<RecordDef> list) => string.Join(",", list.Select(r => r.key + ":" + r.count));

    /// <summary>
    /// In the record form a comma or closing bracket ends a value and the rest of the line is
    /// ignored, so "count: 5, anything here" gives 5. A key with no colon before the line end or a
    /// # is skipped and its default stays. When a key is repeated the last value wins, and two
    /// separators in a row still yield a record made of defaults.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "", "" },
        { "  \n\t ", "" },
        { "[]", "" },
        { "[{key: \"a\"}, {key: \"b\", count: 2},]", "a:1,b:2" },
        { "\n\n---\nkey: \"a\"\ncount: 2\n---\nkey: \"b\"\n", "a:2,b:1" },
        { "--- first record\nkey:\"a\"\n---- second\nkey: \"b\"", "a:1,b:1" },
        { "---\n\n# a comment\nkey: \"a\"\n   \n  # an indented comment\ncount: 3\n", "a:3" },
        { "---\nkey: \"a\"\ncount\n", "a:1" },
        { "---\nkey: \"a\"\ncount# not a value\n", "a:1" },
        { "---\r\nkey: \"a\"\r\n\r\ncount: 4\r\n", "a:4" },
        { "---\nkey: \"a\"\ncount: 5, anything here\n", "a:5" },
        { "---\nkey: \"a\"\ncount:6\n", "a:6" },
        { "---\nkey: \"a\"\n---\n---\nkey: \"c\"", "a:1,unset:1,c:1" },
        { "---\r\nkey: \"a\"\r\n---\r\nkey: \"b\"\r\n", "a:1,b:1" },
        { "---\n  count: 2\n\tkey: \"a\"\n", "a:2" },
        { "---\nkey: \"a#b\"\n", "a#b:1" },
        { "---\nkey: \"a\" \t\ncount: 7 \n", "a:7" },
        { "---\nkey: \"a\"\ncount: 5} anything here\n", "a:5" },
        { "---\nkey: \"a\"\ncount: 5] anything here\n", "a:5" },
        { "---\nkey: \"a\"\ncount: 1\ncount: 2\n", "a:2" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_collection_texts(string text, string expected)
    {
        Assert.Equal(expected, Keys(Read(text)));
    }

    /// <summary>
    /// A separator counts only at the very start of a line: with a space before it, the line is
    /// read as a property and fails at the first dash. Comments need a line of their own, so
    /// "count: 5 # a note" is an invalid value. Character positions start at zero, and in the
    /// record form they count within the line: in key: "abc the quote stands at 5, although the
    /// separator line comes before it.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        { "---\nkey: \"a\"\n ---\nkey: \"b\"", "Expected ':' but found '-'" },
        { "---\nkey : \"a\"\n", "Expected ':' but found ' '" },
        { "---\r\nkey: \"a\"\r\ncount\r\n", "Expected ':' but found '\r'" },
        { "---\ncount: 5 x\n", "Failed to parse 'count(Int32)' property of 'RecordDef': Invalid property value" },
        { "---\ncount: 5 # a note\n", "Failed to parse 'count(Int32)' property of 'RecordDef': Invalid property value" },
        { "---\ncount: 1.5\n", "Failed to parse 'count(Int32)' property of 'RecordDef': Invalid property value" },
        { "---\nkey:\n", "Failed to parse 'key(String)' property of 'RecordDef': Expected '\"' but found end of string" },
        { "---\nchild: {zz: 1}\n", "Failed to parse 'child(ChildDef)' property of 'RecordDef': Unknown property 'zz' in 'ChildDef'" },
        { "---\nchild: {x: 1, inner: {x: 2 3}}\n", "Failed to parse 'child(ChildDef)' property of 'RecordDef': Failed to parse 'inner(ChildDef)' property of 'ChildDef': Failed to parse 'x(Int32)' property of 'ChildDef': Invalid property value" },
        { "-x-\nkey: \"a\"", "Expected '---' but found '-x-'" },
        { "[{key: \"a\"} {key: \"b\"}]", "Invalid property value" },
        { "key: \"a\"", "Expected '[' but found 'k'" },
        { "---\nkey: \"a\"\n# a comment\n  ---\n", "Expected ':' but found '-'" },
        { "---\ncount: 5\n-- \nkey: \"b\"", "Expected '---' but found '-- '" },
        { "  [ ]  anything after the list", "Unexpected text after the end of the value at character 7" },
        { "[{key: \"a\"}] [{key: \"b\"}]", "Unexpected text after the end of the value at character 13" },
        { "---\nkey: \"abc\ncount: 2", "Failed to parse 'key(String)' property of 'RecordDef': Unterminated string starting at character 5" },
        { "[{key: \"a}, {key: \"b\"}]", "Failed to parse 'key(String)' property of 'RecordDef': Invalid property value" },
        { "[{key: \"a\"}", "Unexpected end of text at character 11" },
        { "[{key: \"a\"},", "Unexpected end of text at character 12" },
        { "--\nkey: \"a\"", "Expected '---' but found end of string" },
        { "-", "Expected '---' but found end of string" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Rejected_collection_texts(string text, string message)
    {
        // The whole message is compared, including the chain of property names, so any change of
        // wording in the parser shows up here.
        Assert.Equal(message, Assert.Throws<DirtyDataParseException>(() => Read(text)).Message);
    }

    // A value that starts at the end of its line, or is no number at all, fails the platform's number
    // conversion; the format only adds its property chain in front.
    public static TheoryData<string, string> RejectedByPlatform => new()
    {
        { "---\ncount:\n", "Failed to parse 'count(Int32)' property of 'RecordDef': " },
        { "---\ncount: -\n", "Failed to parse 'count(Int32)' property of 'RecordDef': " },
        { "---\ncount: +1\n", "Failed to parse 'count(Int32)' property of 'RecordDef': " },
        { "---\ncount: \"5\"\n", "Failed to parse 'count(Int32)' property of 'RecordDef': " },
        { "---\nlist: [1,,]\n", "Failed to parse 'list(List<Int32>)' property of 'RecordDef': " },
    };

    [Theory]
    [MemberData(nameof(RejectedByPlatform))]
    public void Platform_errors_are_wrapped_in_the_property_chain(string text, string prefix)
    {
        WrappedFailure.AssertPlatformMessageAfter(prefix, () => Read(text));
    }

    [Fact]
    public void A_value_cannot_continue_on_the_next_line()
    {
        // The line break cuts the object off after "x: 1,", so the error names child. The closing
        // part on the next line is never joined to it.
        var error = Assert.Throws<DirtyDataParseException>(() => Read("---\nchild: {x: 1,\ny: 2}\n"));
        Assert.StartsWith("Failed to parse 'child(ChildDef)' property of 'RecordDef': ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Record_form_warns_on_unknown_and_missing_keys_and_still_yields_the_record()
    {
        // The attributes of key and plain give no default, which makes them required. Both records
        // supply plain, so the first is at fault only for its extra key and the second only for
        // its missing one.
        var list = Read("---\nkey: \"w1\"\nunknown_record_key: 5\nplain: [1]\n---\ncount: 2\nplain: []\n");
        Assert.Equal("w1:1,unset:2", Keys(list));
        var errors = DirtyDataParser.Errors;
        // The predicate asks for exactly one matching message and lets others stand beside it,
        // such as the one about the missing key.
        Assert.Single(errors, e => e == "Unknown property 'unknown_record_key' in 'RecordDef'");
        Assert.Contains("Missing required property 'key' in 'RecordDef'", errors);

        // an empty key before the colon is an unknown key like any other
        Assert.Equal("w2:1", Keys(Read("---\nkey: \"w2\"\n: 5\nplain: []\n")));
        Assert.Contains("Unknown property '' in 'RecordDef'", DirtyDataParser.Errors);
    }

    [Fact]
    public void Missing_list_without_default_keeps_the_constructed_value_and_is_reported()
    {
        var record = Read("---\nkey: \"np\"\n").Single();
        // No default is declared for plain, so nothing is assigned and it stays null. The list
        // field declares an empty default and gets a real list, although its initialiser is null
        // as well.
        Assert.Null(record.plain);
        Assert.Empty(record.list);
        Assert.Contains("Missing required property 'plain' in 'RecordDef'", DirtyDataParser.Errors);
    }

    [Fact]
    public void Records_hold_objects_and_lists_on_one_line()
    {
        var record = Read("---\nkey: \"a\"\nchild: {x: 1, inner: {x: 2}}\nlist: [1, 2,]\n").Single();
        Assert.Equal(2, record.child!.inner!.x);
        Assert.Equal(new[] { 1, 2 }, record.list);
    }

    [Fact]
    public void A_failure_keeps_the_records_appended_before_it()
    {
        var list = new List<RecordDef>();
        // The second record fails on "1 2" and is not added, but the first is already in the
        // caller's list and stays there. A caller that catches the exception therefore holds a
        // partly filled list.
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.ParseListAppend(list, "---\nkey: \"a\"\n---\ncount: 1 2\n"));
        Assert.Equal("a", Assert.Single(list).key);
    }

    [Fact]
    public void Append_adds_to_what_the_list_holds()
    {
        // The two forms can be mixed in one list: it starts from brackets and grows by a record.
        var list = Read("[{key: \"a\"}]");
        DirtyDataParser.ParseListAppend(list, "---\nkey: \"b\"");
        Assert.Equal("a:1,b:1", Keys(list));
    }

    [Fact]
    public void Polymorphic_classes_are_refused_at_the_root_of_the_record_form_only()
    {
        // TestDropDef picks its concrete class by the value of type, which the record form does
        // not support at the root. The refusal needs an actual record, so empty text still gives
        // an empty list, and the bracketed form resolves "card" to TestCardDropDef.
        var error = Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.ParseList<TestDropDef>("---\ntype: \"coin\"\n"));
        Assert.Equal("Yaml must not contains root level polymorphic types 'TestDropDef'", error.Message);
        Assert.Empty(DirtyDataParser.ParseList<TestDropDef>(""));
        var drops = DirtyDataParser.ParseList<TestDropDef>("[{type: \"card\", card: \"c1\"}]");
        Assert.Equal("c1", Assert.IsType<TestCardDropDef>(Assert.Single(drops)).card);
    }
}
