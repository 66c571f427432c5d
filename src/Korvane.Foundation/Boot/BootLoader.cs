using System.Reflection;
using Korvane.Analytics;
using Korvane.Diagnostics;
using Korvane.Install;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Korvane.Boot;

/// <summary>
/// Where the engine hands control to the system: shows the preloader, brings up assets, the services
/// scene, the definition format, the screen layer, the hub, localization, every module, the models,
/// the screen templates, the start-up flow and the world's systems groups, then hides the preloader
/// and runs the per-frame app loop. Every step is timed under the category "boot". A failing step
/// ends the start-up where it stands: logged, "APP LAUNCH FAILED", the preloader left on screen.
/// The class is split along its steps: this file holds the engine's calls and the outer frame of
/// the start-up; <c>BootLoader.Startup.cs</c> the ordered steps, <c>.AppInfo.cs</c> the platform
/// check and the app-info log, <c>.Localization.cs</c>, <c>.Modules.cs</c> (module installation),
/// <c>.Navigators.cs</c> (the navigator tree and screen templates), <c>.World.cs</c> (the systems
/// groups) and <c>.AppLoop.cs</c> the per-frame app loop that runs once the start-up is through.
/// </summary>
public partial class BootLoader : Component, IFrameStep, IDisposable
{
    public const string DEBUG_TIMER_BOOT = "boot";
    public const string BootTimerName = "Boot";
    public const string AppLaunchFailedMessage = "APP LAUNCH FAILED";
    public const string DefaultPreloaderResource = "PRELOADER";
    public const string AssetCacheVersionKey = "AssetBundlesCacheVersion";
    public const string ServicesScene = "scenes/Services";
    public const string BootTimeEvent = "boot_time";

    public const string InitAssetSystemTimer = "init_asset_system";
    public const string LoadServicesSceneTimer = "load_services_scene";
    public const string InitTypeModelTimer = "init_dirty_data_type_model";
    public const string InitParsersTimer = "init_dirty_data_parsers";
    public const string StartScreenLayerTimer = "start_screen_layer";
    public const string ConfigureLocalizationTimer = "configure_localization";
    public const string InstallModulesTimer = "install_modules";
    public const string InitAppContainerTimer = "init_app_container";
    public const string PreloadUiTimer = "preload_ui";
    public const string RunAppStartupFlowTimer = "run_app_startup_flow";
    public const string InstallWorldTimer = "install_world";

    /// <summary>The fixed number of frames the start-up waits before its first step.</summary>
    public const int FramesBeforeStartup = 5;

    /// <summary>The timed steps of a start-up, in the order they run (the "Boot" timer spans them all).</summary>
    public static readonly IReadOnlyList<string> TimedSteps =
    [
        InitAssetSystemTimer, LoadServicesSceneTimer, InitTypeModelTimer, InitParsersTimer, StartScreenLayerTimer,
        ConfigureLocalizationTimer, InstallModulesTimer, InitAppContainerTimer, PreloadUiTimer, RunAppStartupFlowTimer,
        InstallWorldTimer,
    ];

    public const string NoPlatformMessage = "Boot failed: no platform define found";
    public const string PreloaderMissingMessage = "Failed to load preloader prefab resource";
    public const string PreloaderWithoutUiMessage = "Preloader prefab resource does not contains PreloaderUI script";

    // Set up with the first scene, like the editor would.
    /// <summary>Where the screen layer draws.</summary>
    public SceneObject? rootViewPanel;

    /// <summary>The parent under which the preloader is created.</summary>
    public SceneObject? preloaderRoot;

    public string preloaderResource = DefaultPreloaderResource;

    /// <summary>The configured version of the downloaded-asset cache.</summary>
    public int assetCacheVersion;

    /// <summary>The names of the game code units that the binder modules scan.</summary>
    public List<string> gameAssemblies = new();

    private readonly GlobalKey<NavigatorState> rootNavigator = new("root");
    private readonly GlobalKey<NavigatorState> systemNavigator = new("system");
    private readonly LifetimeController lifetimeController = new();
    private readonly BootEngine engine;
    private PreloaderUI? preloaderUi;
    private FrameLoop? frameLoop;
    private Task? bootTask;

    // Working state of the start-up.
    private LifetimeController? modulesLifetimeController;
    private World? world;
    private SystemsGroupRegistration? systemsGroupRegistration;
    private Route? lastRootRoute;
    private ContentKinds? contentKinds;

    public BootLoader(BootEngine engine)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>The boot lifetime: everything the start-up opens for the rest of the run ends with it.</summary>
    public Lifetime Lifetime => lifetimeController.Lifetime;

    public BootEngine Engine => engine;

    public GlobalKey<NavigatorState> RootNavigatorKey => rootNavigator;

    public GlobalKey<NavigatorState> SystemNavigatorKey => systemNavigator;

    public PreloaderUI? PreloaderUi => preloaderUi;

    /// <summary>The running start-up, from the engine's start call on; it never faults.</summary>
    public Task? BootTask => bootTask;

    /// <summary>True once the start-up went through to the app loop.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>True once the start-up ended in "APP LAUNCH FAILED".</summary>
    public bool IsFailed { get; private set; }

    /// <summary>The error that ended the start-up in "APP LAUNCH FAILED", under the wrappers of the layers it passed, for a host that names it to the player; null while it has not failed.</summary>
    public Exception? FailureCause { get; private set; }

    /// <summary>Set for tests: the type lists the binder modules scan in place of whole code units.</summary>
    internal IReadOnlyList<IReadOnlyList<Type>>? CodeUnitTypes { get; set; }

    /// <summary>Set for tests: the modules to install in place of the built-in list (the game modules still follow).</summary>
    internal Func<BootLoader, IEnumerable<IScriptableModule>>? BuiltInModules { get; set; }

    /// <summary>The nested lifetime handed to the modules; null before step 6.</summary>
    public Lifetime? ModulesLifetime => modulesLifetimeController?.Lifetime;

    public SystemsGroupRegistration? SystemsGroupRegistration => systemsGroupRegistration;

    /// <summary>The catalogue kinds the labels are read with: the host's, or else those over the game's code units.</summary>
    public ContentKinds Kinds => contentKinds ??= engine.ContentKinds ?? ContentKinds.Create(GetGameAssemblies);

    protected virtual bool IsDebugLogsEnabled() => engine.DebugLogsEnabled;

    /// <summary>The build's platform names: this build runs as "ANDROID_PROD".</summary>
    protected virtual IReadOnlyList<string> FetchPlatforms() => [GamePlatform.ANDROID_PROD];

    /// <summary>Completes at once; a derived boot may do its own start-up work here.</summary>
    protected virtual Task Init() => Task.CompletedTask;

    /// <summary>The engine's wake call: clears the downloaded-asset cache when its configured version changed.</summary>
    protected override void Awake()
    {
        var stored = engine.Preferences.GetInt(AssetCacheVersionKey, 0);
        if (stored != assetCacheVersion)
        {
            engine.Preferences.SetInt(AssetCacheVersionKey, assetCacheVersion);
            engine.ClearAssetBundleCache();
        }
    }

    protected override void OnEnable()
    {
        frameLoop = engine.Loop;
        frameLoop.AddStep(FramePhase.Components, this);
    }

    protected override void OnDisable()
    {
        frameLoop?.RemoveStep(FramePhase.Components, this);
        frameLoop = null;
    }

    /// <summary>The engine's start call: the start-up runs on by itself.</summary>
    public void Start()
    {
        if (bootTask is not null)
        {
            return;
        }

        bootTask = Boot();
        bootTask.Forget();
    }

    /// <summary>Ends the boot lifetime and everything it holds.</summary>
    public void Dispose()
    {
        lifetimeController.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The engine's destroy call: the hub goes; only in the editor does the boot lifetime end here.</summary>
    protected override void OnDestroy()
    {
        if (engine.Platform.IsEditor)
        {
            lifetimeController.Dispose();
        }

        App.Current = null;
        if (NativeDialog.Current == engine.Dialogs)
        {
            NativeDialog.Current = null;
        }
    }

    /// <summary>The engine's per-frame call: the back key.</summary>
    public void Run(in FrameTime time)
    {
        if (App.Current is not null && engine.Platform.BackKeyPressed)
        {
            HandleBack().Forget();
        }
    }

    /// <summary>The outer frame of the start-up; never throws.</summary>
    public async Task Boot()
    {
        try
        {
            var timer = DebugTimer.Create(DEBUG_TIMER_BOOT, BootTimerName);
            try
            {
                var template = engine.Resources.Load<SceneObject>(preloaderResource)
                    ?? throw new InvalidOperationException(PreloaderMissingMessage);
                var instance = SceneObject.Instantiate(template, preloaderRoot);
                preloaderUi = instance.GetComponentInChildren<PreloaderUI>(includeInactive: true)
                    ?? throw new InvalidOperationException(PreloaderWithoutUiMessage);

                if (IsAttached && SceneObject.Parent is null)
                {
                    engine.Scenes.DontDestroyOnLoad(SceneObject);
                }

                ConfigureApp();
                await Startup();

                var analytics = (IAnalytics)App.Current!.Container.Get(typeof(IAnalytics));
                analytics.Send(
                    BootTimeEvent,
                    new AnalyticsArg("seconds", (int)timer.Elapsed.TotalSeconds),
                    new AnalyticsArg("installer", engine.Platform.InstallerName ?? string.Empty));
            }
            finally
            {
                timer.Dispose();
            }

            IsStarted = true;
        }
        // The start-up's last line of defence: whatever failed is logged and the game waits.
        catch (Exception exception)
        {
            IsFailed = true;
            FailureCause = BootFailure.Cause(exception);

            // What to mend comes first; a fault of the content is told by its message alone.
            if (FailureCause is IContentFault)
            {
                Log.Error(FailureCause.Message);
            }
            else
            {
                if (!ReferenceEquals(FailureCause, exception))
                {
                    Log.Error(FailureCause.Message);
                }

                Log.Exception(exception);
            }

            Log.Error(AppLaunchFailedMessage);
        }
    }

    /// <summary>Release builds keep errors only; debug logs keep everything.</summary>
    public void ConfigureApp()
    {
        if (!IsDebugLogsEnabled())
        {
            Log.MinimumLevel = LogLevel.Error;
        }
    }

    /// <summary>The loaded code units named in <see cref="gameAssemblies"/>, in load order.</summary>
    public Assembly[] GetGameAssemblies() =>
        engine.LoadedAssemblies.Where(a => gameAssemblies.Contains(a.GetName().Name ?? string.Empty, StringComparer.Ordinal)).ToArray();

    private void OnLinkActivated(string link) => App.Current?.QueueDeeplink(link);
}
