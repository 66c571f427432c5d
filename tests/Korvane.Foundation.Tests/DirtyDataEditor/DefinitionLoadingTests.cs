/*
 * Checks how definitions are loaded from text assets. A path pattern selects the assets, their
 * texts are parsed in ordinal path order into one list, and a key selector turns that list into a
 * lookup. The Cache helper builds the source from path and text pairs, so most tests state their
 * assets inline; the last one goes through the label cache and the frame loop instead. Duplicate
 * keys and broken texts stop a load with an exception, while empty parts and patterns without a
 * match do not.
 */
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public class DefinitionLoadingTests
{
    /// <summary>
    /// Paths are listed in the order given, so any sorting seen in a test is done by the loader. An
    /// unknown path throws KeyNotFoundException from the dictionary, which the test for single
    /// values relies on, and a path given twice fails in ToDictionary.
    /// </summary>
    private static FuncEnumerableCache<TextAsset> Cache(params (string Path, string Text)[] assets)
    {
        var map = assets.ToDictionary(a => a.Path, a => new TextAsset(a.Path, a.Text));
        return new FuncEnumerableCache<TextAsset>(path => map[path], () => assets.Select(a => a.Path));
    }

    /// <summary>
    /// The star stands for one folder name: main, v2 and even an empty name pass, but main_v2,
    /// main-2 and a/b do not. A $ after the name marks a further part of the same definitions,
    /// while _old or 2 makes it another name. A pattern with a star may match below leading
    /// folders; one without must match from the start of the path. Dots and plus signs are literal,
    /// and case matters.
    /// </summary>
    public static TheoryData<string, string, bool> Matches => new()
    {
        { "Configs/*/minerals", "Configs/main/minerals", true },
        { "Configs/*/minerals", "Configs/main/minerals$2", true },
        { "Configs/*/minerals", "Configs/v2/minerals$extra", true },
        { "Configs/*/minerals", "Configs//minerals", true },
        { "Configs/*/minerals", "Packs/x/Configs/a/minerals", true },
        { "Configs/*/minerals", "Configs/main_v2/minerals", false },
        { "Configs/*/minerals", "Configs/main-2/minerals", false },
        { "Configs/*/minerals", "Configs/a/b/minerals", false },
        { "Configs/*/minerals", "Configs/main/minerals_old", false },
        { "Configs/*/minerals", "Configs/main/minerals2", false },
        { "Configs/*/minerals", "configs/main/minerals", false },
        { "Configs/main/minerals", "Configs/main/minerals", true },
        { "Configs/main/minerals", "Configs/main/minerals$2", true },
        { "Configs/main/minerals", "Configs/main/minerals_old", false },
        { "Configs/main/minerals", "x/Configs/main/minerals", false },
        { "Configs/m.n/minerals", "Configs/mXn/minerals", false },
        { "Configs/*/a+b", "Configs/q/a+b", true },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Path_matching(string pattern, string path, bool expected)
    {
        Assert.Equal(expected, DirtyDataCacheExtensions.Match(pattern)(path));
    }

    [Fact]
    public void Parts_are_read_in_ordinal_path_order_and_each_is_logged_with_the_running_count()
    {
        // The assets are listed out of order, and minerals sorts before minerals$2 because it is a
        // prefix of it. The two texts that are no definitions show that paths are filtered before
        // anything is parsed.
        var cache = Cache(
            ("Configs/b/minerals", "[{key: \"b1\"}]"),
            ("Configs/a/minerals$2", "---\nkey: \"a2\"\n---\nkey: \"a3\""),
            ("Configs/a/minerals", "[{key: \"a1\"}]"),
            ("Configs/a/minerals_old", "not even parsed"),
            ("Configs/a/powers", "not even parsed"));
        using var log = CaptureLogSink.Attach();
        var lookup = cache.GetLookup<RecordDef>("Configs/*/minerals", r => r.key);
        Assert.Equal(new[] { "a1", "a2", "a3", "b1" }, lookup.Items.Select(r => r.key));
        var lines = log.Messages(LogLevel.Info).Where(m => m.Contains("Configs/", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        // The count is the running total of the merged list, not the size of the part: 1, then 1 +
        // 2 = 3, then 3 + 1 = 4.
        Assert.Matches(@"^Parse Configs/a/minerals \(List<RecordDef>\) in \d+ ms \(1 items\)$", lines[0]);
        Assert.Matches(@"^Parse Configs/a/minerals\$2 \(List<RecordDef>\) in \d+ ms \(3 items\)$", lines[1]);
        Assert.Matches(@"^Parse Configs/b/minerals \(List<RecordDef>\) in \d+ ms \(4 items\)$", lines[2]);
    }

    [Fact]
    public void A_key_defined_in_two_folders_fails_the_load()
    {
        var cache = Cache(("Configs/a/minerals", "[{key: \"same\"}]"), ("Configs/b/minerals", "[{key: \"other\"}, {key: \"same\"}]"));
        // Keys must be unique across all merged parts, not just within one asset. The second load
        // uses the same folders with different keys and succeeds.
        Assert.Throws<ArgumentException>(() => cache.GetLookup<RecordDef>("Configs/*/minerals", r => r.key));
        var merged = Cache(("Configs/a/minerals", "[{key: \"a\"}]"), ("Configs/b/minerals", "[{key: \"b\"}]")).GetLookup<RecordDef>("Configs/*/minerals", r => r.key);
        Assert.Equal("b", merged.Get("b").key);
    }

    [Fact]
    public void An_empty_part_adds_nothing_and_is_still_logged()
    {
        var cache = Cache(("Configs/a/empty_parts", ""), ("Configs/a/empty_parts$2", "[{key: \"x\"}]"));
        using var log = CaptureLogSink.Attach();
        var lookup = cache.GetLookup<RecordDef>("Configs/*/empty_parts", r => r.key);
        Assert.Single(lookup.Items);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("Parse Configs/a/empty_parts (List<RecordDef>) in ", StringComparison.Ordinal) && m.EndsWith("(0 items)", StringComparison.Ordinal));
    }

    [Fact]
    public void No_matching_path_gives_an_empty_lookup_and_a_failing_part_fails_the_whole_load()
    {
        // The pattern matches none of the paths, which is not treated as an error.
        Assert.Empty(Cache(("Configs/a/x", "[]")).GetLookup<RecordDef>("Configs/*/nothing", r => r.key).Items);
        var cache = Cache(("Configs/a/broken", "[{key: \"a\"}]"), ("Configs/b/broken", "---\ncount: x1\n"));
        // The part in folder a is valid and is read first, yet the caller gets no lookup at all,
        // because the exception from folder b passes straight through.
        var error = Assert.Throws<DirtyDataParseException>(() => cache.GetLookup<RecordDef>("Configs/*/broken", r => r.key));
        Assert.StartsWith("Failed to parse 'count(Int32)' property of 'RecordDef': ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Single_values_come_from_one_asset()
    {
        var cache = Cache(("Configs/settings", "{x: 3}"));
        // The text of a single value is one object in braces, not a list.
        Assert.Equal(3, cache.GetSingle<ChildDef>("Configs/settings").x);
        Assert.Throws<KeyNotFoundException>(() => cache.GetSingle<ChildDef>("Configs/missing"));
    }

    [Fact]
    public void Loads_from_a_label_cache_over_the_asset_system()
    {
        // The last argument is the label that Preload asks for below; the path is matched
        // separately by the pattern.
        var assets = new InMemoryAssetCatalogue()
            .AddText("Configs/main/label_defs", "[{key: \"k1\", count: 4}]", "Configs")
            .AddText("Configs/main/label_defs$b", "---\nkey: \"k2\"", "Configs");
        var loop = new Korvane.Platform.Frame.FrameLoop();
        // The loop is made current before the preload starts, and one tick is enough to complete
        // it. The lookup is read only after that, once the cache holds the assets.
        using var bound = loop.MakeCurrent();
        var cache = new LabelAssetCache<TextAsset>(assets);
        var preload = cache.Preload("Configs");
        loop.Tick(0.016f);
        Assert.True(preload.IsCompletedSuccessfully);
        var lookup = cache.GetLookup<RecordDef>("Configs/*/label_defs", r => r.key);
        Assert.Equal(4, lookup.Get("k1").count);
        Assert.Equal(2, lookup.Count);
    }
}
