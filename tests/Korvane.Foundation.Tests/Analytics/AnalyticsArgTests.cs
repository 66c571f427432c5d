/*
 * Pins down how AnalyticsArg and its collection store values, keys and children, and what event
 * classes hand back. An argument is a struct that keeps its children in a list created on the
 * first Add, and much of what is tested follows from that: default values skip the constructor
 * checks, and copies may or may not share children. The collection is a class with looser key
 * rules than an argument's own Add.
 */
using Korvane.Analytics;
using Xunit;

namespace Korvane.Foundation.Tests.Analytics;

public class AnalyticsArgTests
{
    /// <summary>
    /// Each row holds an argument, its text form and its boxed form. -9000000000 lies below the
    /// smallest int, -2147483648, so that row needs all 64 bits.
    /// </summary>
    public static TheoryData<AnalyticsArg, string, object> Values => new()
    {
        { new AnalyticsArg("k", (string?)null), "", "" },
        { new AnalyticsArg("k", "text"), "text", "text" },
        { new AnalyticsArg("k", -42), "-42", -42 },
        { new AnalyticsArg("k", -9000000000L), "-9000000000", -9000000000L },
        { new AnalyticsArg("k", true), "true", true },
        { new AnalyticsArg("k", false), "false", false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_and_object_value_follow_the_kind(AnalyticsArg arg, string text, object boxed)
    {
        Assert.Equal(text, arg.Value);
        Assert.Equal(boxed, arg.ObjectValue);
        // The child list is null until a child is added, yet enumerating the argument must still
        // work and yield nothing.
        Assert.Null(arg.InnerArgs);
        Assert.Empty(arg);
    }

    [Fact]
    public void Null_string_value_is_stored_empty_and_null_key_is_refused()
    {
        var arg = new AnalyticsArg("k", (string?)null);
        Assert.Equal("", arg.StringValue);
        Assert.Equal(AnalyticsArg.ArgType.String, arg.Type);
        // StringValue is null for a non-string kind, so an empty string here tells a null text
        // apart from a number.
        Assert.Null(new AnalyticsArg("k", 1).StringValue);

        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => new AnalyticsArg(null!, "v")).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => new AnalyticsArg(null!, 1)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => new AnalyticsArg(null!, 1L)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => new AnalyticsArg(null!, true)).ParamName);
    }

    [Fact]
    public void Unknown_kind_is_out_of_range()
    {
        // default runs no constructor, so a null key can exist in spite of the checks tested
        // above; code that receives arguments has to allow for it.
        var arg = default(AnalyticsArg);
        Assert.Equal(AnalyticsArg.ArgType.String, arg.Type);
        Assert.Null(arg.Key);

        // Writes the undefined kind 7 by reflection. SetValueDirect with a typed reference changes
        // the local struct itself, where SetValue would change only a boxed copy. The field name
        // is that of an auto-property, so giving Type a hand-written body would break this lookup.
        var bad = (AnalyticsArg)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(AnalyticsArg));
        typeof(AnalyticsArg).GetField("<Type>k__BackingField", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValueDirect(__makeref(bad), (AnalyticsArg.ArgType)7);
        Assert.Throws<ArgumentOutOfRangeException>(() => bad.Value);
        Assert.Throws<ArgumentOutOfRangeException>(() => bad.ObjectValue);
    }

    [Fact]
    public void Children_enumerate_in_order_one_level_deep_and_refuse_empty_keys()
    {
        var parent = new AnalyticsArg("p", "v");
        var first = new AnalyticsArg("a", 1);
        // The grandchild is added before first is copied into parent, and must not show up when
        // parent is enumerated.
        first.Add(new AnalyticsArg("grand", 9));
        parent.Add(first);
        parent.Add(new AnalyticsArg("b", 2));
        parent.Add(new AnalyticsArg("c", 3));

        Assert.Equal(new[] { "a", "b", "c" }, parent.Select(a => a.Key));
        Assert.Throws<NotSupportedException>(() => parent.GetEnumerator().Reset());

        var refusing = new AnalyticsArg("p", "v");
        var e = Assert.Throws<ArgumentException>(() => refusing.Add(new AnalyticsArg("", 1)));
        Assert.StartsWith("arg.key is null or empty", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => refusing.Add(default));
        // A refused child still leaves an empty list behind, so a non-null InnerArgs does not mean
        // there are children.
        Assert.NotNull(refusing.InnerArgs);
        Assert.Empty(refusing);
    }

    [Fact]
    public void Copies_share_the_child_list_once_it_exists()
    {
        var arg = new AnalyticsArg("p", "v");
        arg.Add(new AnalyticsArg("a", 1));
        // The list already exists at this point, so both structs refer to it and the copy sees the
        // second child: 2 in all.
        var copy = arg;
        arg.Add(new AnalyticsArg("b", 2));
        Assert.Equal(2, copy.InnerArgs!.Count);

        var leaf = new AnalyticsArg("q", "v");
        // Copied while the list is still null, so the list made by the next Add belongs to leaf
        // alone. Add children before handing an argument on.
        var leafCopy = leaf;
        leaf.Add(new AnalyticsArg("a", 1));
        Assert.Null(leafCopy.InnerArgs);
    }

    [Fact]
    public void Collections_start_empty_chain_adds_and_accept_unchecked_args()
    {
        Assert.True(new AnalyticsArgCollection().IsEmpty);
        Assert.Empty(new AnalyticsArgCollection());
        var fromEmpty = new AnalyticsArgCollection(Array.Empty<AnalyticsArg>());
        Assert.True(fromEmpty.IsEmpty);
        // An empty source creates no list, so users of List must expect null.
        Assert.Null(fromEmpty.List);

        // Add returns a collection, which allows the chain. The last argument has an empty key,
        // which AnalyticsArg.Add would refuse but the collection accepts.
        var c = new AnalyticsArgCollection().Add("s", "x").Add("i", 1).Add("l", 2L).Add("b", true).Add(new AnalyticsArg("", 5));
        Assert.False(c.IsEmpty);
        Assert.Equal(new[] { "s", "i", "l", "b", "" }, c.Select(a => a.Key));
        Assert.Throws<NotSupportedException>(() => c.GetEnumerator().Reset());
        Assert.Throws<ArgumentNullException>(() => new AnalyticsArgCollection().Add(null!, "x"));

        var source = new[] { new AnalyticsArg("a", 1), new AnalyticsArg("b", 2) };
        var copied = new AnalyticsArgCollection(source);
        // Replacing an element of the source array must not show in the collection, which took its
        // own copy of the items.
        source[0] = new AnalyticsArg("z", 0);
        Assert.Equal(new[] { "a", "b" }, copied.Select(a => a.Key));
    }

    private sealed class PowerUpgraded : IAnalyticsEvent
    {
        public string Name => "upgrade_power";

        /// <summary>
        /// Builds a new collection on each read, so anything added to one result is absent from the
        /// next.
        /// </summary>
        public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("key", "drill");
    }

    [Fact]
    public void Events_hold_what_they_were_given()
    {
        IAnalyticsEvent typed = new PowerUpgraded();
        Assert.NotSame(typed.Args, typed.Args);
        Assert.Equal(typed.Args.Select(a => a.Value), typed.Args.Select(a => a.Value));

        var args = new AnalyticsArgCollection();
        var untyped = new AnalyticsUntypedEvent("by_name", args);
        // The events keep the reference they were given, so arguments added to this collection
        // later would show through both of them.
        Assert.Same(args, untyped.Args);
        var baked = new BakedAnalyticsEvent("by_name", args, untyped);
        Assert.Equal("by_name", baked.Name);
        Assert.Same(untyped, baked.SourceEvent);
        Assert.Same(args, baked.Args);
    }
}
