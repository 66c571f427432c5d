using System.Reflection;
using Game.UI.Views;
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
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Audio;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.Tweening;

namespace Game.Desktop;

/// <summary>
/// Starts the game on a desktop: the data folder and its log, the application platform, the
/// window, sound and fonts, then the frame loop until the window closes.
/// </summary>
public static class DesktopHost
{
    public const string ProductName = "Korvane";

    /// <summary>Logged once the window, fonts and first frame are up; the CI smoke test looks for it.</summary>
    public const string StartCompleteMessage = "Desktop start complete";

    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitDataFolder = 4;

    /// <summary>Another copy of the game holds the data folder; this one touched nothing in it.</summary>
    public const int ExitAlreadyRunning = 5;

    /// <summary>The fonts in fallback order: Latin and Cyrillic first, then Japanese, then Korean.</summary>
    public static readonly IReadOnlyList<string> FontFiles =
    [
        "fonts/Inter-Regular.ttf",
        "fonts/NotoSansJP-Regular.ttf",
        "fonts/NotoSansKR-Regular.ttf",
    ];

    public static int Run(string[] args)
    {
        StartupTimeline.Mark("host/main");
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Log.Error(e.Message);
            Log.Error(CommandLine.Usage);
            return ExitUsage;
        }

        // The data folder and its log come first, so that every later message is in the log; a
        // folder that cannot be written is told in one sentence, without a stack trace. The folder
        // is taken before its log is opened: a second copy must leave the first one's files, the
        // log among them, as they are.
        string dataFolder;
        FileLogSink fileLog;
        DataFolderLock? hold = null;
        try
        {
            dataFolder = DataFolder.Ensure();
            hold = DataFolderLock.TryAcquire(dataFolder);
            if (hold is null)
            {
                return SecondCopy(options, dataFolder);
            }

            fileLog = OpenLog(dataFolder);
        }
        catch (DataFolderException e)
        {
            hold?.Dispose();
            Log.Error(e.Message);
            return ExitDataFolder;
        }

        Log.AddSink(fileLog);
        var signals = QuitSignals.Register();
        try
        {
            // A value that names nothing is refused first: it is wrong with a display or without.
            if (StartChecks.OptionRefusal(options, ContentFolder, OpenContent) is { } refusal)
            {
                Log.Error(refusal);
                return ExitUsage;
            }

            // Before the display: an entry the game cannot use is the same sentence with or without a window.
            if (DataFolderCheck.Check(dataFolder) is { } unusable)
            {
                Log.Error(unusable);
                return ExitDataFolder;
            }

            // Checked before any window: raylib kills the process when it opens a window with no display.
            if (!DisplayCheck.HasDisplay())
            {
                Log.Error(DisplayCheck.NoDisplayMessage);
                return ExitNoDisplay;
            }

            Log.Info($"{ProductName} {Version} starting; data folder: {dataFolder}");
            if (options.LaunchAddress.Length > 0)
            {
                // The address may carry tokens, so only its presence is logged.
                Log.Info("Launched with an address");
            }

            // The game's view types, before any view asset loads.
            Game.UI.Views.CardScreenViewTypes.Register();
            return options.UiAddress is not null ? UiReview.Run(options, signals) : RunWindow(options, dataFolder, signals);
        }
        catch (Exception e) when (e is ScreenshotException or AssetCatalogueException or StartRefusedException)
        {
            // The quit path has run by now; what stopped the run is said in its one sentence.
            Log.Error(e.Message);
            return ExitFailed;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("The game stopped because of an error");
            return ExitFailed;
        }
        finally
        {
            signals.Dispose();
            Log.RemoveSink(fileLog);
            fileLog.Dispose();
            hold?.Dispose();
        }
    }

    private static int SecondCopy(CommandLine options, string dataFolder)
    {
        using var signals = QuitSignals.Register();
        try
        {
            return SecondCopyNotice.Run(options, dataFolder, signals);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // The sentence is on standard error already; a window that cannot open takes nothing from it.
            Log.Warning("The notice window could not be shown: " + e.Message);
            return ExitAlreadyRunning;
        }
    }

    /// <summary>The program's own content with the desktop program's catalogue kinds.</summary>
    public static FolderAssetCatalogue OpenContent() => CreateContentKinds().Open(registry => FolderAssetCatalogue.Open(ContentFolder, registry));

    // The reason the start-up stopped, in the words of the error underneath whatever carried it.
    internal static string BootFailure(BootLoader boot)
    {
        var failure = boot.FailureCause;
        while (failure is AggregateException or TargetInvocationException && failure.InnerException is not null)
        {
            failure = failure.InnerException;
        }

        return failure?.Message ?? "the log above says why";
    }

    private static FileLogSink OpenLog(string dataFolder)
    {
        try
        {
            return FileLogSink.Open(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The runtime's words for a folder in the log's place ("access denied") send the player the wrong way.
            var entry = DataFolderCheck.ProblemOfFile(Path.Combine(dataFolder, FileLogSink.FileName))
                ?? DataFolderCheck.ProblemOfFile(Path.Combine(dataFolder, FileLogSink.PreviousFileName));
            throw entry is null ? new DataFolderException(dataFolder, e.Message, e) : DataFolderException.ForEntry(dataFolder, entry, e);
        }
    }

    public static string Version =>
        typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Logged once the boot went through to the app loop; the CI smoke test looks for it.</summary>
    public const string BootCompleteMessage = "Boot complete";

    /// <summary>The game code units the binder modules scan, besides the framework's own.</summary>
    public static readonly IReadOnlyList<string> GameAssemblies = ["Game.Domain", "Game.ECS", "Game.Scripts", "Game.UI", "Game.Desktop"];

    private static readonly object GameAssemblyGate = new();
    private static IReadOnlyList<Assembly>? loadedGameAssemblies;

    private static int RunWindow(CommandLine options, string dataFolder, QuitSignals signals)
    {
#if DEBUG
        const bool debugBuild = true;
#else
        const bool debugBuild = false;
#endif
        StartupJitProfile.Begin(dataFolder);
        StartupWarmUp.Begin();
        var input = new InputState();
        var platform = new AppPlatform(AppInfo.FromProcess(ProductName, Version, options.LaunchAddress, debugBuild), input);
        platform.PauseChanged += paused => Log.Info(paused ? "Application paused (window lost focus)" : "Application resumed (window has focus)");
        platform.Quitting += () => Log.Info("Application quitting");
        signals.Route(platform);

        // The content and the fonts the first screens need are read while the window opens.
        var fonts = FontFiles.Select(f => Path.Combine(ContentFolder, f)).ToArray();
        var content = options.SceneAddress is null ? StartupContent.Begin(ContentFolder, fonts) : null;
        using var window = DesktopWindow.Open(new WindowOptions { Title = ProductName });
        using var runStats = RunStatsReport.Attach(window, options);
        StartupTimeline.Mark("host/window");
        if (options.SceneAddress is not null)
        {
            return SceneViewer.Run(window, platform, options, ContentFolder);
        }

        using var audio = new RaylibAudioBackend();
        if (audio.IsAudible)
        {
            Log.Info("Audio device ready");
        }

        Korvane.Sound.SoundPlatform.Audio = audio;
        StartupTimeline.Mark("host/audio");

        var (kinds, catalogue, localizedTexts) = content!.Catalogue();
        if (StartChecks.MissingView(catalogue) is { } missing)
        {
            // Without it the first screen would fail halfway through the start-up and leave the preloader up.
            throw new StartRefusedException(missing);
        }

        StartupTimeline.Mark("host/catalogue");
        using var preloaderView = content.Preloader();
        StartupTimeline.Mark("host/fonts");
        Log.Info($"Fonts loaded; device language {platform.DeviceLanguage}, culture {(platform.CurrentCulture.Name.Length == 0 ? "invariant" : platform.CurrentCulture.Name)}");

        var loop = new FrameLoop();
        using var loopScope = loop.MakeCurrent();
        loop.AddStep(FramePhase.Tweens, audio);
        using var analyticsLog = AnalyticsLog.Install(dataFolder);
        DebugConsole.EnabledInThisProcess = debugBuild || options.Debug;
        GameViewTypes.Register();
        var boot = CreateBoot(loop, platform, catalogue, kinds, dataFolder, debugBuild, out var dialogs, out var worldAttachment);
        StartupTimeline.Mark("host/boot_created");
        using (worldAttachment)
        {
            loop.AddStep(FramePhase.UiInput, new DialogInput(dialogs, input));
            loop.AddStep(FramePhase.UiInput, new DebugConsoleKeys(boot, input));
            using var screens = ScreenLayerView.Open(boot, dialogs, content.ScreenFonts(fonts), ContentFolder, catalogue);
            loop.AddStep(FramePhase.UiInput, screens);
            StartupTimeline.Mark("host/screens");
            if (options.ScreenAddress is not null)
            {
                ScreenLayerView.ShowAfterBoot(boot, options.ScreenAddress);
            }

            if (options.Language is not null)
            {
                ScreenLayerView.SelectLanguageAfterBoot(boot, options.Language);
            }

            // The chosen location is handed to the start-up flow, which makes it current through the game's commands.
            Game.UI.Flows.StartLocation.Key = options.Location;

            // The start's frame waits are counted in frames, not in display refreshes: until the
            // start-up flow sets the game's frame rate, a frame lasts as long as its work.
            loop.TargetFrameRate = 0;
            boot.Start();

            // From here every way out, a thrown error and a failed screenshot among them, takes the quit path.
            using var quitPath = new QuitPath(platform, boot, signals, window);

            // The location is drawn first and the screens over it; the pair is made once, not every frame.
            using var world = new GameWorldView(Korvane.Platform.Assets.AssetSystem.Current);
            Action<Korvane.Platform.Raylib.Drawing.Canvas> drawGame = c =>
            {
                world.Draw();
                screens.Draw(c);
            };
            StartupTimeline.Mark("host/set_up");
            var started = false;
            var reportedBoot = false;
            var exit = window.Run(
                loop,
                platform,
                canvas =>
                {
                    preloaderView.Draw(canvas, boot, dialogs, drawGame);
                    runStats.NoteFrame(boot);
                    if (options.LogObjects && window.FrameCount == options.Frames - 1)
                    {
                        WorldObjectsReport.Write(World.Default, SceneManager.Default, screens.Canvas, screens.Scale, canvas.Width, canvas.Height);
                    }

                    if (Game.UI.Flows.StartLocation.Refusal is not null)
                    {
                        platform.Quit();
                    }

                    if (!started)
                    {
                        started = true;
                        StartupTimeline.Mark("host/first_frame");
                        Log.Info(StartCompleteMessage);
                    }

                    if (boot.IsFailed && loop.TargetFrameRate == 0)
                    {
                        loop.TargetFrameRate = -1; // a failed start keeps its preloader at the window's rate
                    }

                    if (!reportedBoot && boot.IsStarted)
                    {
                        reportedBoot = true;
                        StartupTimeline.Mark("host/boot_complete");
                        Log.Info(BootCompleteMessage + " after " + window.FrameCount + " frames");
                    }
                },
                options.Frames,
                options.ScreenshotPath);

            quitPath.Close(exit);
            if (boot.IsFailed)
            {
                Log.Error("The game could not start: " + BootFailure(boot));
            }

            if (Game.UI.Flows.StartLocation.Refusal is not null)
            {
                return ExitUsage;
            }

            return boot.IsFailed ? ExitFailed : ExitOk;
        }
    }

    /// <summary>
    /// Every text of the localization tables, so the fonts carry the glyphs of whatever a screen or
    /// dialog shows in any language. A table that does not read is skipped here: the boot reports it.
    /// </summary>
    public static IEnumerable<string> LocalizedTexts(string contentFolder)
    {
        var kinds = CreateContentKinds();
        return LocalizedTexts(FolderAssetCatalogue.Open(contentFolder, kinds.Registry), kinds);
    }

    /// <summary>
    /// The catalogue kinds of the desktop program; module assets name classes of the game's code
    /// units, which the engine loads before the first scene, referenced or not.
    /// </summary>
    public static ContentKinds CreateContentKinds() => ContentKinds.Create(LoadGameAssemblies, Game.ECS.Core.CoreComponentTypes.Register(new ComponentRegistry()));

    internal static IEnumerable<string> LocalizedTexts(FolderAssetCatalogue assets, ContentKinds kinds)
    {
        var locations = assets.LoadResourceLocations(LocalizationTable.Label, null);
        if (!locations.Succeeded || locations.Value is null)
        {
            yield break;
        }

        foreach (var location in locations.Value)
        {
            if (assets.Load(location, typeof(object)).Value is not { } asset)
            {
                continue;
            }

            LocalizationTable table;
            try
            {
                table = kinds.Read<LocalizationTable>(location.PrimaryKey, asset, LocalizationTable.Kind);
            }
            catch (InvalidDataException)
            {
                continue;
            }

            foreach (var value in table.Values)
            {
                if (!string.IsNullOrEmpty(value))
                {
                    yield return value;
                }
            }
        }
    }

    /// <summary>The game's code units of this build, loaded once; a unit the build lacks is logged and left out.</summary>
    internal static IReadOnlyList<Assembly> LoadGameAssemblies()
    {
        lock (GameAssemblyGate)
        {
            if (loadedGameAssemblies is null)
            {
                var loaded = new List<Assembly>();
                foreach (var name in GameAssemblies)
                {
                    try
                    {
                        loaded.Add(Assembly.Load(new AssemblyName(name)));
                    }
                    catch (FileNotFoundException)
                    {
                        Log.Warning("Game code unit '" + name + "' is not part of this build");
                    }
                }

                loadedGameAssemblies = loaded;
            }

            return loadedGameAssemblies;
        }
    }

    /// <summary>
    /// Lays out the first scene the way the engine would load it (the boot object with its screen
    /// panel and preloader parent, and the engine-error forwarder), after the load-time hooks.
    /// </summary>
    private static BootLoader CreateBoot(FrameLoop loop, AppPlatform platform, FolderAssetCatalogue catalogue, ContentKinds kinds, string dataFolder, bool debugBuild, out DesktopDialogs dialogs, out IDisposable worldAttachment)
    {
        var storage = new FileStorage(dataFolder);
        var preferences = new FilePreferences(storage);
        Preferences.Current = preferences;

        // A value kept in memory after a refused write would otherwise wait for a change that never comes.
        platform.Quitting += preferences.WritePending;
        UserDataPlatform.Storage = storage;
        UserDataPlatform.ApplicationEvents = new PlatformLifecycleEvents(platform);
        LocalizationService.Environment = LocalizationEnvironment.FromPlatform(platform, preferences);

        // The engine loads every code unit of the game before the first scene, referenced or not.
        LoadGameAssemblies();

        var scenes = SceneManager.Default;
        var assets = new SceneLoadingAssetSystem(catalogue, scenes);
        AssetSystem.Current = assets;

        var resources = BuiltInResources.Shared;
        var preloader = new SceneObject("Preloader");
        new SceneObject("Panel", preloader).AddComponent(new PreloaderUI());
        resources.Register(BootLoader.DefaultPreloaderResource, preloader);

        LoadTimeHooks.BeforeFirstSceneLoads();
        LoadTimeHooks.AfterFirstSceneLoads(loop, resources, assets);
        worldAttachment = EngineSteps.Attach(loop, scenes, World.Default, TweenManager.Default);

        dialogs = new DesktopDialogs();
        var engine = new BootEngine(loop, scenes, assets, resources, platform, dialogs)
        {
            DebugLogsEnabled = debugBuild,
            Preferences = preferences,
            ContentKinds = kinds,
        };

        var bootObject = new SceneObject("Boot", scenes.ActiveScene);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        bootObject.AddComponent(new AppMetricaErrorReporter([dataFolder, home]));
        var canvas = new SceneObject("Canvas", bootObject);
        var boot = new BootLoader(engine)
        {
            rootViewPanel = new SceneObject("RootViewPanel", canvas),
            preloaderRoot = new SceneObject("PreloaderRoot", canvas),
            gameAssemblies = [.. GameAssemblies],
        };
        bootObject.AddComponent(boot);
        return boot;
    }
}
