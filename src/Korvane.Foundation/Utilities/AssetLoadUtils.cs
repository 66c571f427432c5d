using Korvane.Platform.Assets;

namespace Korvane.Utilities;

/// <summary>Asset-key resolution over the asset system.</summary>
public static partial class AssetLoadUtils
{
    /// <summary>The locations of <paramref name="key"/> holding assets of <typeparamref name="T"/>, from the process-wide asset system.</summary>
    public static IList<ResourceLocation> LoadResourceLocations<T>(string key) =>
        LoadResourceLocations<T>(AssetSystem.Current, key);

    /// <summary>Asks synchronously; a failed query throws "LoadResourceLocations failed".</summary>
    public static IList<ResourceLocation> LoadResourceLocations<T>(IAssetSystem assets, string key)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(key);
        var result = assets.LoadResourceLocations(key, typeof(T));
        if (!result.Succeeded || result.Value == null)
        {
            throw new InvalidOperationException("LoadResourceLocations failed");
        }

        return result.Value;
    }
}
