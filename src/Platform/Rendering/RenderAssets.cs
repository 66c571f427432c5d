using Korvane.Platform.Assets;
using Korvane.Platform.Logging;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The materials and model meshes renderers name, loaded once by address from the content. One
/// that cannot be loaded is logged once with its reason and drawn with the default material (or
/// its built-in mesh) from then on: a missing picture never stops the game.
/// </summary>
public sealed class RenderAssets
{
    private readonly IAssetSystem assets;
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MeshData?> models = new(StringComparer.Ordinal);

    public RenderAssets(IAssetSystem assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        this.assets = assets;
    }

    /// <summary>Adds the "material", "model" and "texture" kinds to a catalogue's kinds.</summary>
    public static void RegisterKinds(AssetKindRegistry kinds)
    {
        Rendering.Material.RegisterKind(kinds);
        ObjModel.RegisterKind(kinds);
        TextureFile.RegisterKind(kinds);
    }

    /// <summary>The picture file at <paramref name="address"/>, or none (logged once by the caller's cache).</summary>
    public TextureFile? Texture(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return Load<TextureFile>(address, "texture");
    }

    public Material MaterialOf(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.Material is { } address ? MaterialAt(address) : Rendering.Material.Default;
    }

    public Material MaterialAt(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!materials.TryGetValue(address, out var material))
        {
            material = Load<Material>(address, "material") ?? Rendering.Material.Default;
            materials.Add(address, material);
        }

        return material;
    }

    /// <summary>The mesh <paramref name="renderer"/> draws, with its model loaded on first use.</summary>
    public MeshData MeshOf(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.Model is { } address)
        {
            if (!models.TryGetValue(address, out var model))
            {
                model = Load<MeshData>(address, "model");
                models.Add(address, model);
            }

            if (model != null && !ReferenceEquals(renderer.SharedMesh, model))
            {
                renderer.SharedMesh = model;
            }
        }

        return renderer.SharedMesh;
    }

    private T? Load<T>(string address, string what)
        where T : class
    {
        var locations = assets.LoadResourceLocations(address, typeof(T));
        if (!locations.Succeeded || locations.Value is not { Count: > 0 } found)
        {
            Log.Error($"No {what} at '{address}'" + (locations.Error is { } error ? ": " + error : string.Empty));
            return null;
        }

        try
        {
            var loaded = assets.Load(found[0], typeof(T));
            if (loaded.Succeeded && loaded.Value is T value)
            {
                return value;
            }

            Log.Error($"The {what} '{address}' did not load: {loaded.Error ?? "it is not a " + what}");
        }
        catch (Exception e) when (e is ContentFileException or InvalidDataException)
        {
            Log.Error($"The {what} '{address}' did not load: {e.Message}");
        }

        return null;
    }
}
