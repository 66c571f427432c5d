using Korvane.Platform.Scoping;

namespace Korvane.Platform.Assets;

/// <summary>
/// Assets addressed by path and grouped by label. A key is either an address or a label; a location
/// query answers the locations whose address equals the key or whose labels hold it, in catalogue
/// order, optionally restricted to assets of a given type.
/// </summary>
public interface IAssetSystem
{
    /// <summary>Answers the locations of <paramref name="key"/> at once; <paramref name="type"/> null means any type.</summary>
    AssetResult<IList<ResourceLocation>> LoadResourceLocations(string key, Type? type);

    Task<AssetResult<IList<ResourceLocation>>> LoadResourceLocationsAsync(string key, Type? type);

    /// <summary>Loads the asset of a location synchronously; fails when it is not of <paramref name="type"/>.</summary>
    AssetResult<object> Load(ResourceLocation location, Type type);

    /// <summary>Opens the scene of a location; the task answers whether it opened.</summary>
    Task<bool> LoadSceneAsync(ResourceLocation location, SceneLoadMode mode, bool activateOnLoad, int priority);

    /// <summary>The open scenes, oldest first.</summary>
    IReadOnlyList<LoadedScene> LoadedScenes { get; }

    /// <summary>Raised after a scene has been opened.</summary>
    event Action<LoadedScene>? SceneLoaded;
}

/// <summary>
/// The process-wide asset system that framework code without an explicit one reads. The host sets it
/// once at start-up; tests prefer passing their own catalogue to the types that take one.
/// </summary>
public static class AssetSystem
{
    private static readonly ProcessWide<IAssetSystem> CurrentSystem = new(static () => new InMemoryAssetCatalogue());

    public static IAssetSystem Current
    {
        get => CurrentSystem.Value;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CurrentSystem.Value = value;
        }
    }
}
