namespace Korvane.Platform.Assets;

/// <summary>
/// The headless asset system: assets added in code, in order, each with its labels. Tests inject
/// failures per key or address and read how often each asset was loaded.
/// </summary>
public sealed class InMemoryAssetCatalogue : AssetCatalogueBase
{
    private readonly Dictionary<ResourceLocation, Func<object>> factories = new();
    private readonly Dictionary<string, int> loadCounts = new(StringComparer.Ordinal);
    private readonly List<string> loadOrder = new();
    private readonly object gate = new();

    /// <summary>Location queries for these keys fail.</summary>
    public ISet<string> FailingQueries { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Loads of these addresses fail.</summary>
    public ISet<string> FailingLoads { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Scene loads of these addresses fail.</summary>
    public ISet<string> FailingScenes { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Every location query asked so far, as (key, type) pairs.</summary>
    public List<(string Key, Type? Type)> Queries { get; } = new();

    /// <summary>The addresses loaded so far, one entry per load.</summary>
    public IReadOnlyList<string> LoadOrder
    {
        get
        {
            lock (gate)
            {
                return loadOrder.ToArray();
            }
        }
    }

    /// <summary>Adds an asset; its type is the asset's run-time type.</summary>
    public InMemoryAssetCatalogue Add(string address, object asset, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Add(address, asset.GetType(), () => asset, labels);
    }

    /// <summary>Adds a text asset.</summary>
    public InMemoryAssetCatalogue AddText(string address, string text, params string[] labels) =>
        Add(address, new TextAsset(address, text), labels);

    /// <summary>Adds a scene entry.</summary>
    public InMemoryAssetCatalogue AddScene(string address, params string[] labels) =>
        Add(address, new SceneAsset(address), labels);

    /// <summary>Adds an asset made by <paramref name="factory"/> at each load.</summary>
    public InMemoryAssetCatalogue Add(string address, Type assetType, Func<object> factory, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(labels);
        var location = new ResourceLocation(address, assetType, address, labels.ToArray());
        lock (gate)
        {
            factories[location] = factory;
        }

        AddLocation(location);
        return this;
    }

    public int LoadCount(string address)
    {
        lock (gate)
        {
            return loadCounts.GetValueOrDefault(address);
        }
    }

    public override AssetResult<IList<ResourceLocation>> LoadResourceLocations(string key, Type? type)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Queries.Add((key, type));
        }

        return FailingQueries.Contains(key)
            ? AssetResult<IList<ResourceLocation>>.Failure($"Location query of '{key}' failed")
            : base.LoadResourceLocations(key, type);
    }

    protected override AssetResult<object> LoadAsset(ResourceLocation location)
    {
        Func<object>? factory;
        lock (gate)
        {
            loadCounts[location.PrimaryKey] = loadCounts.GetValueOrDefault(location.PrimaryKey) + 1;
            loadOrder.Add(location.PrimaryKey);
            factories.TryGetValue(location, out factory);
        }

        if (factory == null)
        {
            return AssetResult<object>.Failure($"Asset '{location.PrimaryKey}' is not in this catalogue");
        }

        if (FailingLoads.Contains(location.PrimaryKey))
        {
            return AssetResult<object>.Failure($"Load of '{location.PrimaryKey}' failed");
        }

        return AssetResult<object>.Success(factory());
    }

    protected override bool CanLoadScene(ResourceLocation location) =>
        base.CanLoadScene(location) && !FailingScenes.Contains(location.PrimaryKey);
}
