namespace Korvane.Platform.Assets;

/// <summary>One file of the content folder as a loader sees it.</summary>
public sealed class AssetFile
{
    private readonly Func<byte[]> read;

    public AssetFile(string address, string relativePath, Func<byte[]> read)
    {
        Address = address ?? throw new ArgumentNullException(nameof(address));
        RelativePath = relativePath ?? throw new ArgumentNullException(nameof(relativePath));
        this.read = read ?? throw new ArgumentNullException(nameof(read));
    }

    public string Address { get; }

    /// <summary>The file's path inside the content folder, with "/" separators.</summary>
    public string RelativePath { get; }

    public byte[] ReadAllBytes() => read();
}

/// <summary>
/// The kinds of asset a content catalogue may name, each with the run-time type it yields and the
/// loader that makes the asset from its file. "text", "scene" and "sound" are known by default; other layers
/// register their own kinds before the catalogue is opened.
/// </summary>
public sealed class AssetKindRegistry
{
    private readonly Dictionary<string, (Type Type, Func<AssetFile, object> Load)> kinds = new(StringComparer.Ordinal);

    public static AssetKindRegistry CreateDefault()
    {
        var registry = new AssetKindRegistry();
        registry.Register("text", typeof(TextAsset), file => new TextAsset(file.Address, file.ReadAllBytes()));
        registry.Register("scene", typeof(SceneAsset), file => new SceneAsset(file.Address));
        registry.Register(Audio.SoundAsset.Kind, typeof(Audio.SoundAsset), Audio.SoundAsset.Load);
        return registry;
    }

    /// <summary>Adds or replaces a kind.</summary>
    public AssetKindRegistry Register(string kind, Type assetType, Func<AssetFile, object> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(load);
        kinds[kind] = (assetType, load);
        return this;
    }

    public bool TryGet(string kind, out Type assetType, out Func<AssetFile, object> load)
    {
        if (kinds.TryGetValue(kind, out var entry))
        {
            (assetType, load) = entry;
            return true;
        }

        assetType = typeof(object);
        load = static _ => throw new InvalidOperationException("Unknown asset kind");
        return false;
    }

    public IEnumerable<string> Kinds => kinds.Keys;
}
