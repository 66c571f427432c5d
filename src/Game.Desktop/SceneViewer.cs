using Game.ECS.Core;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Engine;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Utilities;

namespace Game.Desktop;

/// <summary>
/// Shows one scene of a content folder in the window without the rest of the game: the engine
/// with the core world systems (nodes, world views, the camera rig) and the world pass. The scene
/// is loaded before the window's loop starts, so its first frame already shows it.
/// </summary>
public static class SceneViewer
{
    public const string SceneShownMessage = "Scene shown";

    /// <summary>The content folder named on the command line: as given, else under the program's own content.</summary>
    public static string ResolveContentFolder(string? named, string programContent)
    {
        if (named is null)
        {
            return programContent;
        }

        return Directory.Exists(named) ? Path.GetFullPath(named) : Path.Combine(programContent, named);
    }

    public static int Run(DesktopWindow window, AppPlatform platform, CommandLine options, string programContent)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(options);
        var address = options.SceneAddress ?? throw new ArgumentException("No scene was named", nameof(options));
        var folder = ResolveContentFolder(options.ContentFolder, programContent);
        using var engine = Open(folder);
        if (!Load(engine, address))
        {
            return DesktopHost.ExitFailed;
        }

        using var pass = new WorldPass(new RenderAssets(engine.Assets), new CurvedWorldBend()) { Lighting = LightingOf(engine, address) };
        Log.Info(SceneShownMessage + ": " + address);
        var exit = window.Run(engine.Loop, platform, _ => pass.Draw(engine.Scenes), options.Frames, options.ScreenshotPath);
        Log.Info($"Window loop ended ({exit}) after {window.FrameCount} frames; the last drew {pass.DrawList.Items.Count} objects and left out {pass.DrawList.Culled}");
        return DesktopHost.ExitOk;
    }

    /// <summary>An engine over <paramref name="contentFolder"/> with the core world systems in a group of their own.</summary>
    public static EngineHost Open(string contentFolder)
    {
        // The viewer runs none of the game's systems, so a location's installer is read and left idle.
        var components = CoreComponentTypes.Register(new ComponentRegistry())
            .Register<IdleInstaller>("SimulationInstaller", static (_, f) => f.GetInt("order", 0));
        var engine = new EngineHost(
            kinds => FolderAssetCatalogue.Open(contentFolder, kinds),
            components,
            new World("Location"));
        var group = engine.World.CreateSystemsGroup();
        group.AddSystem(new SyncPositionAndRotationFromSceneNodeSystem());
        group.AddSystem(new ApplySceneNodeFromPositionAndRotationSystem());
        group.AddSystem(new WorldViewUpdateSystem { Scenes = engine.Scenes });
        group.AddSystem(new CameraRigUpdateSystem());
        engine.World.AddSystemsGroup(100, group);
        return engine;
    }

    /// <summary>Loads the scene and steps the engine until it is in; a failure is logged with its reason.</summary>
    public static bool Load(EngineHost engine, string address)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var load = AssetLoadUtils.LoadSceneAsync(engine.Assets, address);
        if (!engine.StepUntil(() => load.IsCompleted, deltaSeconds: 1f / 60f))
        {
            Log.Error($"The scene '{address}' did not finish loading");
            return false;
        }

        if (load.Exception is { } failed)
        {
            Log.Error($"The scene '{address}' could not be shown: {failed.GetBaseException().Message}");
            return false;
        }

        // One more frame so that the world has placed what the scene's objects follow (the camera rig).
        engine.Step(1f / 60f);
        return true;
    }

    private static SceneLighting LightingOf(EngineHost engine, string address)
    {
        var locations = engine.Assets.LoadResourceLocations(address, typeof(SceneDocument));
        if (locations.Succeeded && locations.Value is { Count: > 0 } found && engine.Assets.Load(found[0], typeof(SceneDocument)).Value is SceneDocument document)
        {
            return SceneLighting.FromEnvironment(document.Environment, address);
        }

        return SceneLighting.Default;
    }

    /// <summary>Stands in for the location's systems installer: the viewer shows the scene without the game.</summary>
    private sealed class IdleInstaller : Component
    {
    }
}
