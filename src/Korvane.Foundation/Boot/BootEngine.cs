using System.Reflection;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Preferences;
using Korvane.Platform.Scene;
using Korvane.Platform.Sdk;
using Korvane.UI;

namespace Korvane.Boot;

/// <summary>
/// What the engine around the boot gives it: the frame loop, scenes, assets and built-in resources,
/// the application platform, the native dialog, the screen layer and the world. The desktop host
/// fills it with the real window's pieces; tests with headless ones.
/// </summary>
public sealed class BootEngine
{
    public BootEngine(FrameLoop loop, SceneManager scenes, IAssetSystem assets, BuiltInResources resources, IAppPlatform platform, INativeDialogPlatform dialogs)
    {
        Loop = loop ?? throw new ArgumentNullException(nameof(loop));
        Scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        Assets = assets ?? throw new ArgumentNullException(nameof(assets));
        Resources = resources ?? throw new ArgumentNullException(nameof(resources));
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Dialogs = new DialogManager(dialogs ?? throw new ArgumentNullException(nameof(dialogs)));
    }

    public FrameLoop Loop { get; }

    public SceneManager Scenes { get; }

    /// <summary>The asset system; scene loads through it open scenes in <see cref="Scenes"/>.</summary>
    public IAssetSystem Assets { get; }

    public BuiltInResources Resources { get; }

    public IAppPlatform Platform { get; }

    public DialogManager Dialogs { get; }

    public BootScreenLayer Screens { get; } = new();

    /// <summary>The entity library's default world; tests give each boot a world of its own.</summary>
    public World World { get; init; } = World.Default;

    /// <summary>The loaded code units, in load order; the boot picks the game's among them by name.</summary>
    public IReadOnlyList<Assembly> LoadedAssemblies { get; init; } = AppDomain.CurrentDomain.GetAssemblies();

    /// <summary>
    /// Keeps the info and warning lines the boot would otherwise filter out; the equivalent of a
    /// build with debug logs switched on.
    /// </summary>
    public bool DebugLogsEnabled { get; init; }

    /// <summary>Brings up the asset system; the content catalogues here are ready once opened.</summary>
    public Func<Task> InitializeAssetSystem { get; init; } = static () => Task.CompletedTask;

    /// <summary>Empties the cache of downloaded asset bundles; there is none on the desktop.</summary>
    public Action ClearAssetBundleCache { get; init; } = static () => { };

    /// <summary>The key-value preferences (the asset-cache version is kept there).</summary>
    public IPreferences Preferences { get; init; } = Korvane.Platform.Preferences.Preferences.Current;

    /// <summary>The catalogue kinds the host opened its content with; without them the boot builds its own.</summary>
    public ContentKinds? ContentKinds { get; init; }

    /// <summary>The build-manifest text, when the build carries one.</summary>
    public string? BuildManifestJson { get; init; }

    /// <summary>Replaces every open scene by an empty built-in one of that name.</summary>
    public void LoadBuiltInScene(string name) => Scenes.LoadScene(name, SceneDocument.Empty, SceneLoadMode.Single);
}
