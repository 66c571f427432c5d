namespace Korvane.Platform.Assets;

/// <summary>
/// Where one asset can be loaded from. <see cref="PrimaryKey"/> is the asset's address (its path);
/// <see cref="InternalId"/> is what the catalogue that made the location needs to load it.
/// </summary>
public sealed class ResourceLocation
{
    public ResourceLocation(string primaryKey, Type resourceType, string internalId, IReadOnlyList<string> labels)
    {
        ArgumentNullException.ThrowIfNull(primaryKey);
        ArgumentNullException.ThrowIfNull(resourceType);
        ArgumentNullException.ThrowIfNull(internalId);
        ArgumentNullException.ThrowIfNull(labels);
        PrimaryKey = primaryKey;
        ResourceType = resourceType;
        InternalId = internalId;
        Labels = labels;
    }

    public string PrimaryKey { get; }

    /// <summary>The run-time type of the asset this location loads.</summary>
    public Type ResourceType { get; }

    public string InternalId { get; }

    public IReadOnlyList<string> Labels { get; }

    public override string ToString() => PrimaryKey;
}

/// <summary>The outcome of an asset-system operation: a success flag, the value, and why it failed.</summary>
public readonly record struct AssetResult<T>(bool Succeeded, T? Value, string? Error)
{
    public static AssetResult<T> Success(T value) => new(true, value, null);

    public static AssetResult<T> Failure(string error) => new(false, default, error);
}

public enum SceneLoadMode
{
    /// <summary>Replaces every open scene.</summary>
    Single = 0,

    /// <summary>Adds the scene to the open ones.</summary>
    Additive = 1,
}

/// <summary>A scene the asset system has opened.</summary>
public readonly record struct LoadedScene(string Address, SceneLoadMode Mode, bool Activated, int Priority);
