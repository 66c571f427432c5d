/*
 * Exercises LabelAssetCache<TextAsset> against an in-memory catalogue that records its queries,
 * load order and load counts. The constructor binds the test's own FrameLoop and fills the
 * catalogue; a test then calls Preload, steps the loop through Frame, and reads the cache, the
 * catalogue's records or the captured log. A successful preload stays pending until a frame has
 * passed, so Frame must come before its task is checked for success, whereas the failing preloads
 * are read without one. xUnit builds a new instance for each test, so the catalogue's records
 * start empty.
 */
using Korvane.Collections;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Collections;

public sealed class LabelAssetCacheTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly FrameLoop loop = new();
    private readonly IDisposable bound;
    private readonly InMemoryAssetCatalogue assets = new();

    public LabelAssetCacheTests()
    {
        // Under UI the catalogue holds three texts with a scene between the second and third, so a
        // cache that ignored the asset type would show up in the load order. The entry other/d
        // exists under another label only.
        bound = loop.MakeCurrent();
        assets.AddText("ui/a", "A", "UI")
            .AddText("ui/b", "B", "UI")
            .AddScene("ui/scene", "UI")
            .AddText("ui/c", "C", "UI")
            .AddText("other/d", "D", "Other");
    }

    public void Dispose()
    {
        // Released in reverse order: the loop was bound inside the process scope, so its binding
        // goes before the scope closes.
        bound.Dispose();
        processScope.Dispose();
    }

    private void Frame() => loop.Tick(0.016f);

    [Fact]
    public void Preload_loads_the_whole_label_of_the_asked_type_then_waits_one_frame()
    {
        var cache = new LabelAssetCache<TextAsset>(assets);
        using var log = CaptureLogSink.Attach();
        var preload = cache.Preload("UI");
        // Checked before any frame has run: the loads all happen inside the Preload call, and only
        // its completion is held back.
        Assert.Equal(new[] { "ui/a", "ui/b", "ui/c" }, assets.LoadOrder);
        Assert.False(preload.IsCompleted);
        // The timer covers the wait as well, so its line may not appear until the frame has
        // passed.
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.StartsWith("[DT] asset_cache/UI", StringComparison.Ordinal));
        Frame();
        Assert.True(preload.IsCompletedSuccessfully);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("[DT] asset_cache/UI done in ", StringComparison.Ordinal));
        Assert.Equal(new[] { "ui/a", "ui/b", "ui/c" }, cache.EnumeratePaths());
        Assert.Equal(new[] { "ui/a", "ui/b", "ui/c" }, cache.EnumerateCachedPaths());
        Assert.Equal("B", cache.Get("ui/b").Text);
        Assert.Equal(1, assets.LoadCount("ui/b"));
        // Single also proves that the catalogue was asked just once, with both the label and the
        // asset type; the scene is left out by that query.
        Assert.Equal(("UI", (Type?)typeof(TextAsset)), assets.Queries.Single());
    }

    [Fact]
    public void On_demand_loads_the_first_asset_up_front_and_each_other_on_first_use()
    {
        var cache = new LabelAssetCache<TextAsset>(assets);
        var preload = cache.Preload("UI", loadOnDemand: true);
        Frame();
        Assert.True(preload.IsCompletedSuccessfully);
        // Preload has loaded ui/a alone, yet all three paths are already known, because the paths
        // come from the label query and not from the loads.
        Assert.Equal(new[] { "ui/a" }, cache.EnumerateCachedPaths());
        Assert.Equal(new[] { "ui/a", "ui/b", "ui/c" }, cache.EnumeratePaths());
        Assert.Equal("C", cache.Get("ui/c").Text);
        // The second Get must come from the cache, which is why the load count below stays at 1.
        // As ui/b is never asked for, it stays out of the cached paths.
        Assert.Equal("C", cache.Get("ui/c").Text);
        Assert.Equal(1, assets.LoadCount("ui/c"));
        Assert.Equal(new[] { "ui/a", "ui/c" }, cache.EnumerateCachedPaths());
    }

    [Fact]
    public void A_path_outside_the_label_is_not_looked_for()
    {
        var cache = new LabelAssetCache<TextAsset>(assets);
        _ = cache.Preload("UI");
        Frame();
        // The asset other/d is in the catalogue, so a lookup that fell through to it would
        // succeed. An unchanged load count and a single query show that the cache answers from its
        // own paths.
        var loads = assets.LoadOrder.Count;
        Assert.False(cache.TryGet("other/d", out _));
        Assert.Equal("Asset 'other/d' not preloaded", Assert.Throws<InvalidOperationException>(() => cache.Get("other/d")).Message);
        Assert.Equal(loads, assets.LoadOrder.Count);
        Assert.Single(assets.Queries);
    }

    [Fact]
    public void An_empty_label_still_waits_a_frame_and_ends_its_timer()
    {
        var cache = new LabelAssetCache<TextAsset>(assets);
        using var log = CaptureLogSink.Attach();
        var preload = cache.Preload("Nothing");
        Assert.False(preload.IsCompleted);
        Frame();
        Assert.True(preload.IsCompletedSuccessfully);
        Assert.Empty(cache.EnumeratePaths());
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("[DT] asset_cache/Nothing done in ", StringComparison.Ordinal));
    }

    [Fact]
    public void Failures_end_the_preload_with_their_messages_and_still_end_the_timer()
    {
        using var log = CaptureLogSink.Attach();
        // Three points of failure follow: the label query, a load during Preload, and a load on
        // first use. The first two surface through the returned task.
        assets.FailingQueries.Add("UI");
        var query = new LabelAssetCache<TextAsset>(assets).Preload("UI");
        Assert.Equal("LoadResourceLocations failed", Assert.Throws<InvalidOperationException>(() => query.GetAwaiter().GetResult()).Message);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("[DT] asset_cache/UI done in ", StringComparison.Ordinal));

        // The query has to work again, or the failing load of ui/b would never be reached.
        assets.FailingQueries.Clear();
        assets.FailingLoads.Add("ui/b");
        var load = new LabelAssetCache<TextAsset>(assets).Preload("UI");
        Assert.Equal("LabelAssetCache Preload failed", Assert.Throws<InvalidOperationException>(() => load.GetAwaiter().GetResult()).Message);
        Assert.Contains(log.Errors, e => e.Contains("'ui/b'", StringComparison.Ordinal));

        // Preload loads only ui/a here, so the bad asset ui/b goes unnoticed until Get asks for it
        // and throws the same message synchronously.
        var onDemand = new LabelAssetCache<TextAsset>(assets);
        _ = onDemand.Preload("UI", loadOnDemand: true);
        Frame();
        Assert.Equal("LabelAssetCache Preload failed", Assert.Throws<InvalidOperationException>(() => onDemand.Get("ui/b")).Message);
    }

    [Fact]
    public void Two_locations_with_one_path_and_a_second_preload_are_refused()
    {
        // A path is the cache's key, so a second ui/a under the same label makes the preload fail.
        assets.AddText("ui/a", "again", "UI");
        var duplicate = new LabelAssetCache<TextAsset>(assets).Preload("UI");
        Assert.Throws<ArgumentException>(() => duplicate.GetAwaiter().GetResult());

        var cache = new LabelAssetCache<TextAsset>(assets);
        _ = cache.Preload("Other");
        Frame();
        // The path other/d is already held from the first preload, so loading the label again into
        // the same cache collides with it.
        var again = cache.Preload("Other");
        Assert.Throws<ArgumentException>(() => again.GetAwaiter().GetResult());
    }

    [Fact]
    public void The_default_cache_reads_the_process_wide_asset_system()
    {
        var previous = AssetSystem.Current;
        var own = new InMemoryAssetCatalogue().AddText("g/x", "X", "Global");
        // The parameterless constructor takes no catalogue, so the process-wide one is swapped for
        // the test and put back in the finally block, even if an assertion fails.
        AssetSystem.Current = own;
        try
        {
            var cache = new LabelAssetCache<TextAsset>();
            _ = cache.Preload("Global");
            Frame();
            Assert.Equal("X", cache.Get("g/x").Text);
        }
        finally
        {
            AssetSystem.Current = previous;
        }
    }
}
