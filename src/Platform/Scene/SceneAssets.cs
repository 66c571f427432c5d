using Korvane.Platform.Assets;
using Korvane.Platform.Logging;

namespace Korvane.Platform.Scene;

/// <summary>The catalogue kinds of scene and template files.</summary>
public static class SceneAssets
{
    /// <summary>A scene file: loading the asset gives a <see cref="SceneDocument"/>; opening it as a scene builds its objects.</summary>
    public const string SceneKind = "scenefile";

    /// <summary>A template file: loading the asset gives a detached <see cref="SceneObject"/> to copy from.</summary>
    public const string TemplateKind = "template";

    /// <summary>Teaches a content catalogue the scene and template kinds, read with <paramref name="components"/>.</summary>
    public static void RegisterKinds(AssetKindRegistry kinds, ComponentRegistry components)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        ArgumentNullException.ThrowIfNull(components);
        kinds.Register(SceneKind, typeof(SceneDocument), file => Read(file, bytes => SceneDocument.ParseScene(file.Address, bytes, components)));
        kinds.Register(TemplateKind, typeof(SceneObject), file => Read(file, bytes => SceneDocument.ParseTemplate(file.Address, bytes, components)));
    }

    // The catalogue turns these into failed loads with the message.
    private static object Read(AssetFile file, Func<byte[], object> parse)
    {
        try
        {
            return parse(file.ReadAllBytes());
        }
        catch (SceneFormatException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}

/// <summary>
/// An asset system whose scene loads build scenes in a <see cref="SceneManager"/>: a location of a
/// scene file loads its <see cref="SceneDocument"/> and builds it with the load mode; a plain scene
/// entry (one without a file) opens an empty scene of that name. Every other operation is the
/// inner asset system's. A scene whose file cannot be read fails to load, with the reason logged.
/// </summary>
public sealed class SceneLoadingAssetSystem : IAssetSystem
{
    private readonly IAssetSystem inner;
    private readonly List<LoadedScene> loaded = new();

    public SceneLoadingAssetSystem(IAssetSystem inner, SceneManager scenes)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        Scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public event Action<LoadedScene>? SceneLoaded;

    public SceneManager Scenes { get; }

    public IReadOnlyList<LoadedScene> LoadedScenes => loaded.ToArray();

    public AssetResult<IList<ResourceLocation>> LoadResourceLocations(string key, Type? type) => inner.LoadResourceLocations(key, type);

    public Task<AssetResult<IList<ResourceLocation>>> LoadResourceLocationsAsync(string key, Type? type) => inner.LoadResourceLocationsAsync(key, type);

    public AssetResult<object> Load(ResourceLocation location, Type type) => inner.Load(location, type);

    public async Task<bool> LoadSceneAsync(ResourceLocation location, SceneLoadMode mode, bool activateOnLoad, int priority)
    {
        ArgumentNullException.ThrowIfNull(location);
        SceneDocument document;
        if (typeof(SceneDocument).IsAssignableFrom(location.ResourceType))
        {
            var result = inner.Load(location, typeof(SceneDocument));
            if (!result.Succeeded || result.Value is not SceneDocument read)
            {
                Log.Error("Scene '" + location.PrimaryKey + "' could not be loaded: " + (result.Error ?? "not a scene file"));
                return false;
            }

            document = read;
        }
        else if (location.ResourceType == typeof(SceneAsset))
        {
            if (!await inner.LoadSceneAsync(location, mode, activateOnLoad, priority))
            {
                return false;
            }

            document = SceneDocument.Empty;
        }
        else
        {
            Log.Error("Asset '" + location.PrimaryKey + "' is not a scene");
            return false;
        }

        if (mode == SceneLoadMode.Single)
        {
            loaded.Clear();
        }

        Scenes.LoadScene(location.PrimaryKey, document, mode, activateOnLoad);
        var record = new LoadedScene(location.PrimaryKey, mode, activateOnLoad, priority);
        loaded.Add(record);
        SceneLoaded?.Invoke(record);
        return true;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        var index = loaded.FindIndex(s => string.Equals(s.Address, scene.Name, StringComparison.Ordinal));
        if (index >= 0)
        {
            loaded.RemoveAt(index);
        }
    }
}
