using System.Reflection;
using Korvane.Collections;
using Korvane.Install;
using Korvane.Localization;
using Korvane.Platform.Animation;
using Korvane.Platform.Assets;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scene;

namespace Korvane.Boot;

/// <summary>
/// Every kind of entry a content catalogue may name, in one registry: "text" and "scene", "module"
/// (module assets), "localization" (localization tables), "scenefile" and "template" (scene and
/// template files), "animator" (animator controllers) and "navarea" (walkable areas). The desktop host opens its catalogue with it, the boot reads its labels with it
/// and tests build theirs from it, so a kind the content documents is a kind the program opens.
/// Scene and template files instance templates by address from the catalogue opened with these
/// kinds: <see cref="Open{TCatalogue}"/> (or <see cref="ReadTemplatesFrom"/>) wires that look-up.
/// </summary>
public sealed class ContentKinds
{
    private readonly Lazy<ModuleAssetReader> modules;

    private ContentKinds(Func<IEnumerable<Assembly>> gameAssemblies, ComponentRegistry components)
    {
        // The module classes are looked up when the first module asset is read: a host opens its
        // catalogue before the game's code units are loaded.
        modules = new Lazy<ModuleAssetReader>(() => new ModuleAssetReader(gameAssemblies().Append(typeof(ContentKinds).Assembly).Distinct()));
        Registry = AssetKindRegistry.CreateDefault();
        ModuleAssetReader.RegisterKind(Registry, () => modules.Value);
        LocalizationTable.RegisterKind(Registry);
        SceneReading = new SceneReadContext(components);
        SceneAssets.RegisterKinds(Registry, SceneReading);
        AnimatorControllerReader.RegisterKind(Registry);
        NavAreaReader.RegisterKind(Registry);
        Korvane.Platform.Rendering.RenderAssets.RegisterKinds(Registry);
    }

    /// <summary>The registry to open a catalogue with.</summary>
    public AssetKindRegistry Registry { get; }

    /// <summary>How scene and template files are read: their component types, presets and the template look-up.</summary>
    public SceneReadContext SceneReading { get; }

    /// <summary>The reader of module assets; it knows the module classes of the game's code units and the framework's.</summary>
    public ModuleAssetReader Modules => modules.Value;

    /// <summary>
    /// The kinds for a program whose module assets name classes of <paramref name="gameAssemblies"/>
    /// (or of the framework) and whose scene and template files name components of <paramref name="components"/>.
    /// </summary>
    public static ContentKinds Create(Func<IEnumerable<Assembly>> gameAssemblies, ComponentRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(gameAssemblies);
        return new ContentKinds(gameAssemblies, components ?? new ComponentRegistry());
    }

    /// <summary>Opens a catalogue with <see cref="Registry"/> whose scene and template files instance templates from it.</summary>
    public TCatalogue Open<TCatalogue>(Func<AssetKindRegistry, TCatalogue> open)
        where TCatalogue : IAssetSystem
    {
        ArgumentNullException.ThrowIfNull(open);
        var catalogue = open(Registry);
        ReadTemplatesFrom(catalogue);
        return catalogue;
    }

    /// <summary>Scene and template files read from now on instance templates found by address in <paramref name="catalogue"/>.</summary>
    public void ReadTemplatesFrom(IAssetSystem catalogue) => SceneReading.Templates = SceneAssets.TemplatesFrom(catalogue);

    /// <summary>
    /// An asset of a label whose entries come ready-made (of the label's own <paramref name="kind"/>)
    /// or as plain text: a text is read as the kind would read its file. Anything else fails naming
    /// the asset.
    /// </summary>
    public T Read<T>(string path, object asset, string kind)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        switch (asset)
        {
            case T ready:
                return ready;
            case TextAsset text when Registry.TryGet(kind, out _, out var load):
                return load(new AssetFile(path, path, () => text.Bytes.ToArray())) as T
                    ?? throw new InvalidOperationException("Asset '" + path + "' read as kind '" + kind + "' is not a " + typeof(T).Name);
            default:
                throw new InvalidOperationException("Asset '" + path + "' is neither a " + typeof(T).Name + " nor a text but " + asset.GetType().Name);
        }
    }

    /// <summary>The assets of <paramref name="assets"/> through <see cref="Read{T}"/>, each read once on its first request.</summary>
    public ICache<T> ReadyOrText<T>(ICache<object> assets, string kind)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(assets);
        return new ReadCache<T>(this, assets, kind);
    }

    private sealed class ReadCache<T>(ContentKinds kinds, ICache<object> assets, string kind) : ICache<T>
        where T : class
    {
        private readonly Dictionary<string, T> read = new(StringComparer.Ordinal);

        public T Get(string path)
        {
            ArgumentNullException.ThrowIfNull(path);
            if (!read.TryGetValue(path, out var value))
            {
                value = kinds.Read<T>(path, assets.Get(path), kind);
                read[path] = value;
            }

            return value;
        }
    }
}
