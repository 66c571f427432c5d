using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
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
    public static void RegisterKinds(AssetKindRegistry kinds, ComponentRegistry components) =>
        RegisterKinds(kinds, new SceneReadContext(components));

    /// <summary>Teaches a content catalogue the scene and template kinds, read with <paramref name="context"/>.</summary>
    public static void RegisterKinds(AssetKindRegistry kinds, SceneReadContext context)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        ArgumentNullException.ThrowIfNull(context);
        kinds.Register(SceneKind, typeof(SceneDocument), file => ReadScene(file, context));
        kinds.Register(TemplateKind, typeof(SceneObject), file => ReadTemplate(file, context));
    }

    /// <summary>Reads a scene file of the catalogue; a malformed one fails with an <see cref="InvalidDataException"/> naming file and place.</summary>
    public static SceneDocument ReadScene(AssetFile file, SceneReadContext context)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(context);
        return (SceneDocument)Read(file, bytes => SceneDocument.ParseScene(file.Address, bytes, context));
    }

    /// <summary>Reads a template file of the catalogue into a detached object (see <see cref="ReadScene"/> for failures).</summary>
    public static SceneObject ReadTemplate(AssetFile file, SceneReadContext context)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(context);
        return (SceneObject)Read(file, bytes => SceneDocument.ParseTemplate(file.Address, bytes, context));
    }

    /// <summary>Template look-up by address through <paramref name="assets"/>, for <see cref="SceneReadContext.Templates"/>: null when the address names no template.</summary>
    /// <remarks>
    /// A template read once is kept by its address: a location instances the same few props hundreds
    /// of times, and reading the file anew for each (its bytes, its document, a built object) was
    /// most of a scene load's time and memory. Only the read data of the template is used, never
    /// changed, so one copy serves every instance. A template that does not load is asked for again.
    /// </remarks>
    public static Func<string, SceneObject?> TemplatesFrom(IAssetSystem assets)
    {
        var lookUp = LookUpIn<SceneObject>(assets);
        var read = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        return address =>
        {
            lock (read)
            {
                if (read.TryGetValue(address, out var kept))
                {
                    return kept;
                }
            }

            var template = lookUp(address);
            if (template is not null)
            {
                lock (read)
                {
                    read[address] = template;
                }
            }

            return template;
        };
    }

    /// <summary>Look-up of assets of <typeparamref name="T"/> by address through <paramref name="assets"/>: null when the address names none, or it does not load.</summary>
    public static Func<string, T?> LookUpIn<T>(IAssetSystem assets)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(assets);
        return address =>
        {
            var locations = assets.LoadResourceLocations(address, typeof(T));
            if (!locations.Succeeded || locations.Value is not { Count: > 0 } found)
            {
                return null;
            }

            foreach (var location in found)
            {
                if (string.Equals(location.PrimaryKey, address, StringComparison.Ordinal))
                {
                    var loaded = assets.Load(location, typeof(T));
                    return loaded.Succeeded ? loaded.Value as T : null;
                }
            }

            return null;
        };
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
/// entry (one without a file) opens an empty scene of that name. Animators of its scenes find their
/// controllers in the inner asset system. Every other operation is the inner asset system's. A scene whose file cannot be read fails to load, with the reason logged.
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

        // The animated models of the scenes it builds play controllers of the same catalogue.
        Animation.AnimationPlayer.UseControllers(scenes, SceneAssets.LookUpIn<Animation.AnimatorController>(inner));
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

        // The scene is built and enabled now; the load completes at the next pump, as an engine's
        // scene load ends on a later frame than the one that started it.
        if (FrameLoop.CurrentOrNull is { } loop)
        {
            await loop.NextFrame();
        }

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
