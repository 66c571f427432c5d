using Korvane.Diagnostics;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Utilities;

namespace Korvane.Collections;

/// <summary>
/// The assets of one label, kept by path for synchronous reads. <see cref="Preload"/> lists the
/// label's locations and loads them (all, or only the first when loading on demand); every other
/// asset of the label loads, blocking, on its first request. Loaded assets are never released.
/// </summary>
public class LabelAssetCache<T> : IEnumerableCache<T>, ICache<T>
    where T : class
{
    public const string DEBUG_TIMER_CATEGORY = "asset_cache";

    private readonly IAssetSystem? assets;
    private readonly OrderedDictionary<string, ResourceLocation> locationsCache = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, T> assetsCache = new(StringComparer.Ordinal);

    /// <summary>A cache over the process-wide asset system.</summary>
    public LabelAssetCache()
    {
    }

    public LabelAssetCache(IAssetSystem assets) => this.assets = assets ?? throw new ArgumentNullException(nameof(assets));

    private IAssetSystem Assets => assets ?? AssetSystem.Current;

    /// <summary>
    /// Lists the label's locations, loads them (only the first with <paramref name="loadOnDemand"/>),
    /// then waits one frame. Timed under <see cref="DEBUG_TIMER_CATEGORY"/> and the label.
    /// </summary>
    public async Task Preload(string key, bool loadOnDemand = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        var timer = DebugTimer.Create(DEBUG_TIMER_CATEGORY, key);
        try
        {
            var locations = AssetLoadUtils.LoadResourceLocations<T>(Assets, key);
            foreach (var location in locations)
            {
                locationsCache.Add(location.PrimaryKey, location);
            }

            var loadNow = loadOnDemand ? Math.Min(1, locations.Count) : locations.Count;
            for (var i = 0; i < loadNow; i++)
            {
                Load(locations[i]);
            }

            await Frames.NextFrame();
        }
        finally
        {
            timer.Dispose();
        }
    }

    public T Get(string path)
    {
        if (TryGet(path, out var asset))
        {
            return asset;
        }

        throw new InvalidOperationException("Asset '" + path + "' not preloaded");
    }

    /// <summary>A loaded asset, or the label's asset of that path loaded now; false for a path outside the label.</summary>
    public bool TryGet(string path, out T asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (assetsCache.TryGetValue(path, out asset!))
        {
            return true;
        }

        if (locationsCache.TryGetValue(path, out var location))
        {
            asset = Load(location);
            return true;
        }

        return false;
    }

    /// <summary>Every path of the label, loaded or not, in the order the asset system listed them.</summary>
    public IEnumerable<string> EnumeratePaths() => locationsCache.Keys;

    /// <summary>The paths loaded so far, in the order they were first loaded.</summary>
    public IEnumerable<string> EnumerateCachedPaths() => assetsCache.Keys;

    private T Load(ResourceLocation location)
    {
        var result = Assets.Load(location, typeof(T));
        if (!result.Succeeded || result.Value is not T asset)
        {
            // The exception's text is fixed; the log says which asset failed and why (a malformed
            // module or table file names itself there).
            Log.Error(result.Error ?? ("Asset '" + location.PrimaryKey + "' is not a " + typeof(T).Name));
            throw new InvalidOperationException("LabelAssetCache Preload failed");
        }

        assetsCache[location.PrimaryKey] = asset;
        return asset;
    }
}
