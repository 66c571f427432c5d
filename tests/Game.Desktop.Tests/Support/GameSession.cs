using System.Numerics;
using Game.Desktop;
using Game.ECS.Input;
using Game.UI.Flows;
using Korvane;
using Korvane.Boot;
using Korvane.Cheats;
using Korvane.Localization;
using Korvane.Modules.Diagnostics;
using Korvane.Modules.UserData;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Engine;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Preferences;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.Platform.Sdk;
using Korvane.Platform.Storage;
using Korvane.Platform.Tweening;
using Korvane.UI;
using Xunit;

namespace Game.Desktop.Tests.Support;

/// <summary>
/// The whole game booted headless as the desktop program boots it: the content folder it ships
/// with (or a copy a test changed), the saved game and preferences in a data folder that outlives
/// the session, so a second session over the same folder is a restart. Only drawing is left out.
/// Frames are stepped by hand at a fixed rate; the player's hands are the joystick (offsets, as the
/// on-screen stick sends them) and the input state's keys. Sessions share process-wide state
/// (the default world, the hub): tests that use them must not run in parallel.
/// </summary>
public sealed class GameSession : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public const float FrameTime = 1f / 60;

    private readonly IDisposable loopScope;
    private readonly IDisposable worldAttachment;
    private readonly SceneManager previousScenes;
    private readonly IAssetSystem previousAssets;
    private readonly LogLevel previousLevel;
    private readonly LocalizationEnvironment previousEnvironment;
    private readonly IMobileAnalyticsSdk previousSdk;
    private readonly IPreferences previousPreferences;
    private readonly IPersistentStorage? previousStorage;
    private readonly IAppLifecycleEvents? previousEvents;
    private readonly bool previousConsole;
    private readonly SceneObject bootObject;

    /// <param name="storage">Wraps the data folder's storage, for a test whose disk misbehaves; the folder as it is when null.</param>
    public GameSession(string contentFolder, string dataFolder, Func<FileStorage, IPersistentStorage>? storage = null)
    {
        previousScenes = SceneManager.Default;
        previousAssets = AssetSystem.Current;
        previousLevel = Log.MinimumLevel;
        previousEnvironment = LocalizationService.Environment;
        previousSdk = MobileAnalyticsSdk.Current;
        previousPreferences = Preferences.Current;
        previousStorage = UserDataPlatform.Storage;
        previousEvents = UserDataPlatform.ApplicationEvents;
        previousConsole = DebugConsole.EnabledInThisProcess;
        MobileAnalyticsSdk.Current = new RecordingMobileAnalyticsSdk(true);
        ResetAppFlowRunners();
        LinkedFlows.Reset();
        Logs = CaptureLogSink.Attach();

        Input = new InputState();
        Platform = new AppPlatform(new AppInfo { ProductName = DesktopHost.ProductName, Version = "1.0.0" }, Input);
        var kinds = DesktopHost.CreateContentKinds();
        var catalogue = kinds.Open(registry => FolderAssetCatalogue.Open(contentFolder, registry));

        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        DebugConsole.EnabledInThisProcess = true;
        Game.UI.Views.CardScreenViewTypes.Register();
        Game.UI.Views.GameViewTypes.Register();

        var folderStorage = new FileStorage(dataFolder);
        var dataStorage = storage?.Invoke(folderStorage) ?? folderStorage;
        var preferences = new FilePreferences(dataStorage);
        Preferences.Current = preferences;
        UserDataPlatform.Storage = dataStorage;
        UserDataPlatform.ApplicationEvents = new PlatformLifecycleEvents(Platform);
        LocalizationService.Environment = LocalizationEnvironment.FromPlatform(Platform, preferences);

        Scenes = new SceneManager();
        SceneManager.Default = Scenes;
        var assets = new SceneLoadingAssetSystem(catalogue, Scenes);
        Assets = assets;
        AssetSystem.Current = assets;

        var resources = new BuiltInResources();
        var preloader = new SceneObject("Preloader");
        new SceneObject("Panel", preloader).AddComponent(new PreloaderUI());
        resources.Register(BootLoader.DefaultPreloaderResource, preloader);

        LoadTimeHooks.BeforeFirstSceneLoads();
        LoadTimeHooks.AfterFirstSceneLoads(Loop, resources, assets);
        worldAttachment = EngineSteps.Attach(Loop, Scenes, World.Default, TweenManager.Default);

        var engine = new BootEngine(Loop, Scenes, assets, resources, Platform, Dialogs)
        {
            DebugLogsEnabled = true,
            Preferences = preferences,
            ContentKinds = kinds,
        };

        bootObject = new SceneObject("Boot", Scenes.ActiveScene);
        bootObject.AddComponent(new AppMetricaErrorReporter([dataFolder]));
        var canvas = new SceneObject("Canvas", bootObject);
        Boot = new BootLoader(engine)
        {
            rootViewPanel = new SceneObject("RootViewPanel", canvas),
            preloaderRoot = new SceneObject("PreloaderRoot", canvas),
            gameAssemblies = [.. DesktopHost.GameAssemblies],
        };
        Boot.Engine.Screens.Views = new AutoViewBinder(ViewAssetLoader.Over(catalogue).CreateView);
        bootObject.AddComponent(Boot);
    }

    /// <summary>The window size the screens are laid out for.</summary>
    public static Vector2 ScreenSize { get; } = new(1280, 720);

    /// <summary>The content folder the program ships with, next to the tests.</summary>
    public static string ShippedContent => DesktopHost.ContentFolder;

    public CaptureLogSink Logs { get; }

    /// <summary>The native dialogs the game showed, as the desktop would draw them.</summary>
    public ScriptedNativeDialogPlatform Dialogs { get; } = new();

    public InputState Input { get; }

    public AppPlatform Platform { get; }

    public FrameLoop Loop { get; }

    public SceneManager Scenes { get; }

    public SceneLoadingAssetSystem Assets { get; }

    public BootLoader Boot { get; }

    public App App => App.Current ?? throw new InvalidOperationException("The boot has made no hub yet");

    public World World => World.Default;

    /// <summary>The route names of the root navigator, bottom first.</summary>
    public IReadOnlyList<string> Routes =>
        Boot.RootNavigatorKey.CurrentState?.Routes.Select(r => r.Name ?? string.Empty).ToList() ?? [];

    /// <summary>The name of the active scene: a scene asset's address, or the name of a built-in scene.</summary>
    public string SceneAddress => Scenes.ActiveScene.Name;

    /// <summary>Starts the boot and steps until it is through (or failed), then lets the first update passes run.</summary>
    public GameSession Start(int settleFrames = 30)
    {
        Boot.Start();
        for (var i = 0; i < 900 && !Boot.IsStarted && !Boot.IsFailed; i++)
        {
            Tick();
        }

        Assert.True(Boot.IsStarted, "the boot did not go through:\n" + string.Join("\n", Logs.Errors));
        Tick(settleFrames);
        return this;
    }

    public T Get<T>()
        where T : class => (T)App.Container.Get(typeof(T));

    /// <summary>
    /// The popups a player taps away as soon as they show (a tutorial's hint, a reward's claim); true
    /// by default, so that a test's walk is not held up by them.
    /// </summary>
    public bool TapsPopups { get; set; } = true;

    /// <summary>The taps on popups made so far, by the popup's path.</summary>
    public List<string> TappedPopups { get; } = new();

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Boot.Engine.Screens.Tree is { } tree && tree.Canvas.Get<CanvasScaler>() is { } scaler)
            {
                tree.CanvasSize = scaler.CanvasSize(ScreenSize);
            }

            Loop.Tick(FrameTime);
            if (TapsPopups && Loop.FrameCount % 15 == 0)
            {
                TapPopup();
            }
        }
    }

    private static readonly string[] Popups = ["TutorialWidget/Tutorial View", "Drop Congratulations Screen/Claim"];

    // Split once: the look for popups runs between frames of tests that count every byte a frame allocates.
    private static readonly string[][] PopupNames = [.. Popups.Select(static p => p.Split('/'))];

    private void TapPopup()
    {
        if (Boot.Engine.Screens.Tree?.Canvas is not { } canvas || Boot.Engine.Screens.Input is not { } input)
        {
            return;
        }

        for (var p = 0; p < PopupNames.Length; p++)
        {
            if (FindShown(canvas, PopupNames[p]) is { } node)
            {
                TappedPopups.Add(Popups[p]);
                var at = node.ComputedRect.Center;
                input.PointerDown(at);
                input.PointerUp(at);
                return;
            }
        }
    }

    private static ViewNode? FindShown(ViewNode node, string[] names)
    {
        if (EndsWith(node, names) && node.ActiveInHierarchy)
        {
            return node;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindShown(children[i], names) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The screen nodes whose path ends with <paramref name="path"/> ("Location Finished/Continue"), depth first.</summary>
    public IEnumerable<ViewNode> FindAll(string path)
    {
        var names = path.Split('/');
        var canvas = Boot.Engine.Screens.Tree?.Canvas;
        return canvas is null ? [] : canvas.DescendantsAndSelf().Where(node => EndsWith(node, names));
    }

    /// <summary>The names of the shown nodes that take taps (buttons), for failure messages.</summary>
    public string ShownButtons()
    {
        var canvas = Boot.Engine.Screens.Tree?.Canvas;
        if (canvas is null)
        {
            return "(no screens)";
        }

        return string.Join(", ", canvas.DescendantsAndSelf()
            .Where(static n => n.ActiveInHierarchy && n.Get<ButtonComponent>() is not null)
            .Select(static n => (n.Parent?.Name ?? string.Empty) + "/" + n.Name));
    }

    /// <summary>Whether a node at <paramref name="path"/> is on screen and shown.</summary>
    public bool IsShown(string path) => FindAll(path).Any(static n => n.ActiveInHierarchy);

    /// <summary>Presses and releases at the centre of the shown node at <paramref name="path"/>, as a finger would.</summary>
    public void Tap(string path)
    {
        // A popup in front takes the tap; a player taps it away first.
        for (var i = 0; i < 120 && TapsPopups && Array.IndexOf(Popups, path) < 0 && Popups.Any(IsShown); i++)
        {
            Tick();
        }

        var node = FindAll(path).FirstOrDefault(static n => n.ActiveInHierarchy)
            ?? throw new InvalidOperationException("No node '" + path + "' on screen; routes: " + string.Join(",", Routes));
        var at = node.ComputedRect.Center;
        var input = Boot.Engine.Screens.Input ?? throw new InvalidOperationException("The screens take no input");
        input.PointerDown(at);
        input.PointerUp(at);
        Tick();
    }

    /// <summary>Taps away every tutorial popup that is up or comes up within half a second, as a player reads and taps it.</summary>
    public void TapThroughTutorials()
    {
        for (var i = 0; i < 20; i++)
        {
            if (!TickUntil(() => IsShown("Tutorial View"), 30))
            {
                return;
            }

            Tap("Tutorial View");
            Tick(30);
        }
    }

    /// <summary>Taps "Claim" on every reward screen that opens over the main menu, as a player taps through them.</summary>
    public void TapThroughRewards()
    {
        for (var i = 0; i < 20 && Routes.Count > 1; i++)
        {
            if (IsShown("Tutorial View"))
            {
                Tap("Tutorial View");
            }

            if (IsShown("Drop Congratulations Screen/Claim"))
            {
                Tap("Drop Congratulations Screen/Claim");
            }

            Tick(30);
        }
    }

    private static bool EndsWith(ViewNode node, string[] names)
    {
        var current = node;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (current is null || !string.Equals(current.Name, names[i], StringComparison.Ordinal))
            {
                return false;
            }

            current = current.Parent;
        }

        return true;
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool TickUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Tick();
        }

        return done();
    }

    /// <summary>Holds the on-screen joystick at <paramref name="offset"/> (length up to 1) from now on.</summary>
    public void HoldJoystick(Vector2 offset) => Get<IJoystickInput>().OnJoystickMove(offset);

    public void ReleaseJoystick() => Get<IJoystickInput>().OnJoystickDrop();

    /// <summary>Presses the debug console's button of that label, as a tester would.</summary>
    public void PressConsole(string label) => Assert.True(Get<DebugConsole>().Press(label), "no console button " + label);

    public void Dispose()
    {
        Boot.Dispose();
        SceneObject.Destroy(bootObject);
        Scenes.LoadScene("Empty", SceneDocument.Empty, SceneLoadMode.Single);
        Tick();
        worldAttachment.Dispose();

        // A process runs one game: the next session's boot builds its systems into the default world anew.
        lock (SystemsWorldExtensions.Registries)
        {
            SystemsWorldExtensions.Registries.Remove(World.Default);
        }

        Korvane.Ticker.Instance?.Destroy();
        loopScope.Dispose();
        Logs.Dispose();
        ResetAppFlowRunners();
        LinkedFlows.Reset();
        App.Current = null;
        MobileAnalyticsSdk.Current = previousSdk;
        Log.MinimumLevel = previousLevel;
        LocalizationService.Environment = previousEnvironment;
        AssetSystem.Current = previousAssets;
        SceneManager.Default = previousScenes;
        Preferences.Current = previousPreferences;
        UserDataPlatform.Storage = previousStorage;
        UserDataPlatform.ApplicationEvents = previousEvents;
        DebugConsole.EnabledInThisProcess = previousConsole;
        processScope.Dispose();
    }

    private static void ResetAppFlowRunners()
    {
        FlowRunnerCache<AppStartupFlow>.Handler = null;
        FlowRunnerCache<AppUpdateFlow>.Handler = null;
        FlowRunnerCache<AppDeeplinkFlow>.Handler = null;
        FlowRunnerCache<AppQuitFlow>.Handler = null;
    }
}
