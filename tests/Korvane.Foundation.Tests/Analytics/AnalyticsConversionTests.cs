/*
 * Checks the two ways an argument tree is turned into output. Linear walks it depth first into a
 * flat, lazy sequence, while ToAppMetricaDictionary builds nested dictionaries in which a parent's
 * value becomes a key. The Arg and Event helpers build the trees, and Flatten reads back the keys
 * of a nested result.
 */
using Korvane.Analytics;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Analytics;

/// <summary>
/// xunit does not run classes of the same collection in parallel, which keeps their log captures
/// from overlapping.
/// </summary>
[Collection("Log")]
public class AnalyticsConversionTests
{
    private static AnalyticsArg Arg(string key, string value, params AnalyticsArg[] children)
    {
        var arg = new AnalyticsArg(key, value);
        foreach (var child in children)
        {
            // Children go in before the argument is returned: it is a struct, and a copy made
            // before the first child would lack the list.
            arg.Add(child);
        }

        return arg;
    }

    private static BakedAnalyticsEvent Event(string name, params AnalyticsArg[] args)
    {
        var collection = new AnalyticsArgCollection(args);
        return new BakedAnalyticsEvent(name, collection, new AnalyticsUntypedEvent(name, collection));
    }

    [Fact]
    public void Linear_is_pre_order_and_does_not_join_keys()
    {
        // A's whole subtree comes before D, and C keeps its own key rather than one joined from
        // its parents.
        var evt = Event("e", Arg("A", "a", Arg("B", "b", Arg("C", "c")), Arg("B2", "b2")), Arg("D", "d"));
        Assert.Equal(new[] { "A", "B", "C", "B2", "D" }, evt.EnumerateArgs().Select(a => a.Key));
        // The overload for one argument starts at A and covers only its subtree, so D is missing.
        Assert.Equal(new[] { "A", "B", "C", "B2" }, AnalyticsArgTraverse.Linear(evt.Args.First(), a => a.Key));
        Assert.Equal(new[] { "a", "b", "c", "b2", "d" }, AnalyticsArgTraverse.Linear(evt.Args.Select(a => a).ToList(), a => a.Value));
        Assert.Empty(Event("e").EnumerateArgs());
    }

    [Fact]
    public void Linear_is_lazy_and_rejects_null_only_when_enumerated()
    {
        var mapped = 0;
        var evt = Event("e", Arg("A", "a"), Arg("B", "b"));
        // The mapper counts its own calls: none when the sequence is made, and exactly one after a
        // single MoveNext.
        var seq = AnalyticsArgTraverse.Linear(evt.Args, a => ++mapped);
        Assert.Equal(0, mapped);
        using (var e = seq.GetEnumerator())
        {
            e.MoveNext();
            Assert.Equal(1, mapped);
        }

        // Making the sequence does not throw; the null check runs when ToList starts to enumerate.
        // The cast picks the overload.
        var nullSeq = AnalyticsArgTraverse.Linear((AnalyticsArgCollection)null!, a => a);
        Assert.Equal("args", Assert.Throws<ArgumentNullException>(() => nullSeq.ToList()).ParamName);
        var nullList = AnalyticsArgTraverse.Linear((List<AnalyticsArg>)null!, a => a);
        Assert.Equal("args", Assert.Throws<ArgumentNullException>(() => nullList.ToList()).ParamName);
    }

    [Fact]
    public void Nested_map_follows_the_tree_shapes()
    {
        var power = new AnalyticsArg("key", "drill");
        power.Add(new AnalyticsArg("level", 4));
        var biome = new AnalyticsArg("biome_key", "desert");
        biome.Add(new AnalyticsArg("count", 3));
        biome.Add(new AnalyticsArg("location_key", "dune"));
        // With one leaf child the child's key is dropped and its value stands directly under the
        // parent's value, at each level: path gives P, then L, then T.
        var chain = Arg("path", "P", Arg("ignored", "L", Arg("ignored2", "T")));
        var flagParent = new AnalyticsArg("flag", true);
        flagParent.Add(new AnalyticsArg("x", 1L));
        var emptyChildren = new AnalyticsArg("empty", 7);
        // The refused child leaves an empty list, and the argument must still convert as a plain
        // leaf with value 7.
        Assert.Throws<ArgumentException>(() => emptyChildren.Add(new AnalyticsArg("", 1)));

        var map = Event("e", power, biome, new AnalyticsArg("auto", true), new AnalyticsArg("manual", false), chain, flagParent, emptyChildren, new AnalyticsArg("big", 5L))
            .ToAppMetricaDictionary();

        // One child: "level" disappears and 4 sits directly under "drill".
        Assert.Equal(new Dictionary<string, object> { ["drill"] = 4 }, map["key"]);
        // Two children: both keys are kept, in a further dictionary under the parent's value
        // "desert".
        var desert = Assert.IsType<Dictionary<string, object>>(((Dictionary<string, object>)map["biome_key"])["desert"]);
        Assert.Equal(new Dictionary<string, object> { ["count"] = 3, ["location_key"] = "dune" }, desert);
        // A Boolean leaf becomes "yes" or "no", but a Boolean that has children becomes the key
        // "true", as the flag entry below shows.
        Assert.Equal("yes", map["auto"]);
        Assert.Equal("no", map["manual"]);
        var p = (Dictionary<string, object>)map["path"];
        Assert.Equal(new Dictionary<string, object> { ["L"] = "T" }, p["P"]);
        Assert.Equal(new Dictionary<string, object> { ["true"] = 1L }, map["flag"]);
        Assert.Equal(7, map["empty"]);
        Assert.Equal(5L, map["big"]);
        Assert.DoesNotContain("ignored", Flatten(map));
        Assert.Empty(Event("e").ToAppMetricaDictionary());
    }

    [Fact]
    public void Duplicates_log_and_the_last_one_wins()
    {
        using var log = CaptureLogSink.Attach();
        // Repeats a key among children as well as at the top level, since the two end up in
        // different dictionaries.
        var parent = Arg("p", "v", new AnalyticsArg("c", "1"), new AnalyticsArg("c", "2"));
        var map = Event("finish", new AnalyticsArg("k", 1), new AnalyticsArg("k", 2), parent).ToAppMetricaDictionary();

        Assert.Equal(2, map["k"]);
        Assert.Equal("2", ((Dictionary<string, object>)((Dictionary<string, object>)map["p"])["v"])["c"]);
        // Expects one message per repeated key, naming the event but not the parent. The filter
        // keeps unrelated errors out of the comparison.
        Assert.Equal(new[] { "Analytics: Duplicate arg k for finish", "Analytics: Duplicate arg c for finish" }, log.Errors.Where(m => m.StartsWith("Analytics:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Yields the keys of all nested dictionaries but no leaf values, so a search in it finds text
    /// used as a key only.
    /// </summary>
    private static IEnumerable<string> Flatten(Dictionary<string, object> map)
    {
        foreach (var (k, v) in map)
        {
            yield return k;
            if (v is Dictionary<string, object> inner)
            {
                foreach (var x in Flatten(inner))
                {
                    yield return x;
                }
            }
        }
    }
}
