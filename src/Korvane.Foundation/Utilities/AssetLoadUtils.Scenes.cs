using Korvane.Platform.Assets;

namespace Korvane.Utilities;

/// <summary>Scene loading by asset key.</summary>
public static partial class AssetLoadUtils
{
    /// <summary>The load priority of every scene load.</summary>
    public const int SceneLoadPriority = 100;

    /// <summary>Loads the scene of <paramref name="key"/> through the process-wide asset system.</summary>
    public static Task LoadSceneAsync(string key, SceneLoadMode mode = SceneLoadMode.Single) =>
        LoadSceneAsync(AssetSystem.Current, key, mode);

    /// <summary>
    /// Resolves <paramref name="key"/> to exactly one location of any asset type and opens that
    /// scene with <paramref name="mode"/>, activated on load. A key that resolves to no location
    /// or to several fails before anything loads; a load that does not succeed fails after.
    /// </summary>
    public static async Task LoadSceneAsync(IAssetSystem assets, string key, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(key);
        var locations = await assets.LoadResourceLocationsAsync(key, null);
        if (!locations.Succeeded || locations.Value is not { Count: 1 } found)
        {
            throw new InvalidOperationException("Failed to load scene '" + key + "'");
        }

        if (!await assets.LoadSceneAsync(found[0], mode, activateOnLoad: true, SceneLoadPriority))
        {
            throw new InvalidOperationException("LoadSceneAsync failed");
        }
    }
}
