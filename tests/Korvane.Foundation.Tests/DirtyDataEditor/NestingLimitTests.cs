/*
 * Checks how deeply values may nest inside one another before the reader refuses the text, and
 * that the refusal costs little stack. The inputs come from one helper that builds a chain of a
 * definition holding itself, mostly sized from the parser's own limit constant. Reading at the
 * limit succeeds, one level more fails with the reader's exception, and lists and maps are tried
 * as outer containers.
 */
using Korvane.DirtyDataEditor;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public class NestingLimitTests
{
    /// <summary>
    /// Builds text with exactly the given number of objects; Chain(3) gives "{x: 1, inner: {x: 1,
    /// inner: {x: 1}}}". The innermost x takes the second argument, so "oops" places the failure at
    /// the deepest level. Levels must be at least 1, since Repeat rejects a negative count.
    /// </summary>
    private static string Chain(int levels, string innermost = "1") =>
        string.Concat(Enumerable.Repeat("{x: 1, inner: ", levels - 1)) + "{x: " + innermost + "}" + new string('}', levels - 1);

    [Fact]
    public void A_self_referring_definition_nests_up_to_the_limit()
    {
        var def = DirtyDataParser.Parse<ChildDef>(Chain(DirtyDataPrimitivesParsers.MaxNesting));
        // The root object is itself a level, so counting starts at 1 and adds one for each inner
        // link.
        var depth = 1;
        for (var node = def; node.inner != null; node = node.inner)
        {
            depth++;
        }

        Assert.Equal(DirtyDataPrimitivesParsers.MaxNesting, depth);

        // The count is given back after every read, failed or not.
        Assert.ThrowsAny<Exception>(() => DirtyDataParser.Parse<ChildDef>(Chain(DirtyDataPrimitivesParsers.MaxNesting, "oops")));
        Assert.NotNull(DirtyDataParser.Parse<ChildDef>(Chain(DirtyDataPrimitivesParsers.MaxNesting)));
    }

    [Theory]
    [InlineData(DirtyDataPrimitivesParsers.MaxNesting + 1)]
    [InlineData(1_000)]
    [InlineData(200_000)]
    public void Deeper_nesting_is_the_parsers_own_error_not_a_stack_overflow(int levels)
    {
        var error = Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<ChildDef>(Chain(levels)));
        // The limit is written out as 64 here while the inputs use the constant, so a changed
        // limit has to be carried into this text too.
        Assert.Contains("Values nest deeper than 64 levels", error.Message, StringComparison.Ordinal);
        Assert.StartsWith("Failed to parse 'inner(ChildDef)' property of 'ChildDef'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_at_the_deepest_level_unwinds_well_inside_a_small_stack()
    {
        // Each level adds its property to the failure on the way out; throwing a new error from a
        // handler at every level would cost some 20 KB of stack a level and overflow this one.
        Exception? seen = null;
        // The second argument caps this thread's stack at 256 KB. Record.Exception hands the
        // failure back through the captured variable, because an exception left unhandled on a
        // thread would end the whole test process.
        var thread = new Thread(() => seen = Record.Exception(() => DirtyDataParser.Parse<ChildDef>(Chain(DirtyDataPrimitivesParsers.MaxNesting, "oops"))), 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.IsType<DirtyDataParseException>(seen);
    }

    [Fact]
    public void Lists_and_maps_count_as_levels_too()
    {
        // Two written openings, 70 repeated ones and the innermost object make 73 objects, closed
        // by 72 braces besides the innermost one's own.
        var deepList = "{x: 1, inner: {x: 1, inner: " + string.Concat(Enumerable.Repeat("{x: 1, inner: ", 70)) + "{x: 1}" + new string('}', 72);
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.ParseList<ChildDef>("[" + deepList + "]"));
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<Dictionary<string, ChildDef>>("{a: " + deepList + "}"));
        // One level is left for the list: the list and 63 objects together make 64.
        Assert.Single(DirtyDataParser.ParseList<ChildDef>("[" + Chain(DirtyDataPrimitivesParsers.MaxNesting - 1) + "]"));
    }
}
