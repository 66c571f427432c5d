/*
 * Keeps an ordered list of asset locations and a list of loaded scenes, and answers queries and
 * loads over them. A subclass fills the catalogue through `AddLocation` and makes assets in
 * `LoadAsset`; callers find a location by key, then pass it to `Load` or `LoadSceneAsync`. One
 * lock guards both lists, and readers get copies. Asset making and the `SceneLoaded` event run
 * outside that lock.
 */
namespace Korvane.Platform.Assets;

/// <summary>
/// What both catalogues share: the ordered entry list, the location query by address or label, and
/// the scene bookkeeping. A subclass says how an entry's asset is made.
/// </summary>
public abstract class AssetCatalogueBase : IAssetSystem
{
    private readonly List<ResourceLocation> entries = new();
    private readonly List<LoadedScene> loadedScenes = new();
    private readonly object gate = new();

    public event Action<LoadedScene>? SceneLoaded;

    public IReadOnlyList<LoadedScene> LoadedScenes
    {
        get
        {
            lock (gate)
            {
                // A copy, so a caller can enumerate it while another thread loads a scene; it does
                // not follow later changes.
                return loadedScenes.ToArray();
            }
        }
    }

    /// <summary>Every location of the catalogue, in catalogue order.</summary>
    public IReadOnlyList<ResourceLocation> Locations
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public virtual AssetResult<IList<ResourceLocation>> LoadResourceLocations(string key, Type? type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var result = new List<ResourceLocation>();
        lock (gate)
        {
            foreach (var location in entries)
            {
                // A null type means no filter. Otherwise the entry's type must be the requested
                // one or derive from it, so asking for `object` lets every entry through.
                if (type != null && !type.IsAssignableFrom(location.ResourceType))
                {
                    continue;
                }

                // One test joins key and label, so an entry matching by both is added once. Case
                // matters in both.
                if (string.Equals(location.PrimaryKey, key, StringComparison.Ordinal) || ContainsLabel(location, key))
                {
                    result.Add(location);
                }
            }
        }

        // No match is still a success, with an empty list.
        return AssetResult<IList<ResourceLocation>>.Success(result);
    }

    /// <summary>
    /// The query runs before the task is returned, so a null key throws at the call instead of
    /// faulting the task.
    /// </summary>
    public Task<AssetResult<IList<ResourceLocation>>> LoadResourceLocationsAsync(string key, Type? type) =>
        Task.FromResult(LoadResourceLocations(key, type));

    public AssetResult<object> Load(ResourceLocation location, Type type)
    {
        ArgumentNullException.ThrowIfNull(location);
        ArgumentNullException.ThrowIfNull(type);
        // Checked against the declared type first, so a mismatch is reported without making the
        // asset.
        if (!type.IsAssignableFrom(location.ResourceType))
        {
            return AssetResult<object>.Failure($"Asset '{location.PrimaryKey}' is a {location.ResourceType.Name}, not a {type.Name}");
        }

        AssetResult<object> loaded;
        try
        {
            // Runs without the lock, so a slow load does not block queries.
            loaded = LoadAsset(location);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            // Only these I/O, access and format errors become a failed result; other exceptions
            // reach the caller.
            return AssetResult<object>.Failure($"Asset '{location.PrimaryKey}' could not be loaded: {e.Message}");
        }

        // The object made may differ from the type its entry declares, so it is checked again.
        // Failures and null values pass through unchanged.
        if (loaded.Succeeded && loaded.Value != null && !type.IsInstanceOfType(loaded.Value))
        {
            return AssetResult<object>.Failure($"Asset '{location.PrimaryKey}' loaded as {loaded.Value.GetType().Name}, not {type.Name}");
        }

        return loaded;
    }

    public virtual Task<bool> LoadSceneAsync(ResourceLocation location, SceneLoadMode mode, bool activateOnLoad, int priority)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (!CanLoadScene(location))
        {
            return Task.FromResult(false);
        }

        var scene = new LoadedScene(location.PrimaryKey, mode, activateOnLoad, priority);
        lock (gate)
        {
            // Clearing and adding share one lock, so a reader never sees the list empty between
            // them. Other modes add to the scenes already listed.
            if (mode == SceneLoadMode.Single)
            {
                loadedScenes.Clear();
            }

            loadedScenes.Add(scene);
        }

        // Raised after the lock is released and the scene is listed, so handlers already find it
        // in `LoadedScenes`. They run on the caller's thread before the task is returned.
        SceneLoaded?.Invoke(scene);
        return Task.FromResult(true);
    }

    protected void AddLocation(ResourceLocation location)
    {
        lock (gate)
        {
            // Duplicates are kept, and the order of calls is the order of query results.
            entries.Add(location);
        }
    }

    /// <summary>Makes the asset of one of this catalogue's locations.</summary>
    protected abstract AssetResult<object> LoadAsset(ResourceLocation location);

    protected virtual bool CanLoadScene(ResourceLocation location) => location.ResourceType == typeof(SceneAsset);

    private static bool ContainsLabel(ResourceLocation location, string key)
    {
        foreach (var label in location.Labels)
        {
            if (string.Equals(label, key, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The asset of a scene entry: the scene itself is built by whoever listens to scene loads.</summary>
public sealed class SceneAsset
{
    public SceneAsset(string address) => Address = address ?? throw new ArgumentNullException(nameof(address));

    public string Address { get; }

    public override string ToString() => Address;
}
