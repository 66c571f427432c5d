using Korvane.Platform.Assets;

namespace Korvane.Boot;

/// <summary>
/// Built-in-resource loading with one fallback: the text-rendering settings, when the built-in
/// resources lack them, come from the asset system under the address that equals the settings
/// type's name. Any other missing resource stays missing.
/// </summary>
public sealed class ResourcesApiOverride : ResourcesApi
{
    private readonly IAssetSystem assets;
    private readonly Type settingsType;

    public ResourcesApiOverride(BuiltInResources resources, IAssetSystem assets, Type? settingsType = null)
        : base(resources)
    {
        ArgumentNullException.ThrowIfNull(assets);
        this.assets = assets;
        this.settingsType = settingsType ?? typeof(TextRenderingSettings);
    }

    /// <summary>Set while the fallback's own load runs, so that a nested request gets the plain result.</summary>
    public bool Loading { get; private set; }

    /// <summary>Installs the override on the shared built-in resources over the process-wide asset system.</summary>
    public static ResourcesApiOverride Setup() => Setup(BuiltInResources.Shared, AssetSystem.Current);

    public static ResourcesApiOverride Setup(BuiltInResources resources, IAssetSystem assets)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var api = new ResourcesApiOverride(resources, assets);
        resources.OverrideApi = api;
        return api;
    }

    public override object? Load(string path, Type type)
    {
        var own = base.Load(path, type);
        if (own is not null || Loading)
        {
            return own;
        }

        if (type != settingsType)
        {
            return null;
        }

        Loading = true;
        try
        {
            var address = settingsType.Name;
            var locations = assets.LoadResourceLocations(address, settingsType);
            if (!locations.Succeeded || locations.Value is null || locations.Value.Count == 0)
            {
                throw new InvalidOperationException($"Asset '{address}' of type {settingsType.FullName} not found: {locations.Error ?? "no location"}");
            }

            var loaded = assets.Load(locations.Value[0], settingsType);
            if (!loaded.Succeeded)
            {
                throw new InvalidOperationException($"Asset '{address}' failed to load: {loaded.Error}");
            }

            return loaded.Value;
        }
        finally
        {
            Loading = false;
        }
    }
}
