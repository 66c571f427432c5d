using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Korvane.Analytics;
using Korvane.Collections;
using Korvane.Diagnostics;
using Korvane.DirtyDataEditor;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Localization;
using Korvane.Modules.Analytics;
using Korvane.Modules.Boosts;
using Korvane.Modules.Cheats;
using Korvane.Modules.Features;
using Korvane.Modules.Time;
using Korvane.Modules.CommandHandlers;
using Korvane.Modules.Diagnostics;
using Korvane.Modules.Ecs;
using Korvane.Modules.Services;
using Korvane.Modules.UiDynamicContext;
using Korvane.Platform.Assets;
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
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Names other code and the timing reports use.")]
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

#pragma warning disable CA1051, SA1401, IDE1006 // set up with the first scene, like the editor would
    /// <summary>Where the screen layer draws.</summary>
    public SceneObject? rootViewPanel;

    /// <summary>The parent under which the preloader is created.</summary>
    public SceneObject? preloaderRoot;

    public string preloaderResource = DefaultPreloaderResource;

    /// <summary>The configured version of the downloaded-asset cache.</summary>
    public int assetCacheVersion;

    /// <summary>The names of the game code units that the binder modules scan.</summary>
    public List<string> gameAssemblies = new();
#pragma warning restore CA1051, SA1401, IDE1006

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
#pragma warning disable CA1031 // the start-up's last line of defence: whatever failed is logged and the game waits
        catch (Exception exception)
#pragma warning restore CA1031
        {
            IsFailed = true;
            Log.Exception(exception);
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

    public string GetPlatformWithVerify()
    {
        var platforms = FetchPlatforms();
        if (platforms.Count == 0)
        {
            throw new InvalidOperationException(NoPlatformMessage);
        }

        if (platforms.Count > 1)
        {
            throw new InvalidOperationException(
                "Boot failed: multiple platform defines found: " + string.Join(", ", platforms) + "\n"
                + "Remove all platform specific defines from ScriptingDefineSymbols" + "\n"
                + "If you catch this exception, also check that there are no unnecessary defines like BOOTLOADER_ENABLE_DEBUG_LOGS, USER_DATA_SHOW_SELECTOR_UI and so on");
        }

        return platforms[0];
    }

    /// <summary>The loaded code units named in <see cref="gameAssemblies"/>, in load order.</summary>
    public Assembly[] GetGameAssemblies() =>
        engine.LoadedAssemblies.Where(a => gameAssemblies.Contains(a.GetName().Name ?? string.Empty, StringComparer.Ordinal)).ToArray();

    /// <summary>The ordered start-up steps.</summary>
    public async Task Startup()
    {
        var loop = engine.Loop;
        for (var i = 0; i < 5; i++)
        {
            await loop.NextFrame();
        }

        await loop.NextFrame();
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitAssetSystemTimer))
        {
            await engine.InitializeAssetSystem();
        }

        await loop.NextFrame();
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, LoadServicesSceneTimer))
        {
            await LoadSceneThroughAssets(ServicesScene);
        }

        await loop.NextFrame();
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitTypeModelTimer))
        {
            DirtyDataTypeModel.Initialize();
        }

        await loop.NextFrame();
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitParsersTimer))
        {
            DirtyDataParsers.Initialize();
        }

        modulesLifetimeController = Lifetime.CreateNested();

        await loop.NextFrame();
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, StartScreenLayerTimer))
        {
            engine.Screens.Run(Lifetime, StateProvider.Shared, rootViewPanel ?? throw new InvalidOperationException("The boot has no root view panel"), BuildSystemNavigator);
        }

        while (systemNavigator.CurrentState is null)
        {
            await loop.NextFrame();
        }

        var app = new App(GetPlatformWithVerify(), rootNavigator, systemNavigator);
        App.Current = app;
        if (Log.IsInfoEnabled)
        {
            Log.Info(BuildAppInfo(app.Platform));
        }

        lastRootRoute = rootNavigator.CurrentState?.TopmostRoute;
        Reactive.Reaction(Lifetime, () => rootNavigator.CurrentState?.TopmostRoute, NoteRootRoute, fireImmediately: false);

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, ConfigureLocalizationTimer))
        {
            await ConfigureLocalization();
        }

        BringToFront(rootViewPanel);
        await Init();

        await loop.NextFrame();
        world = engine.World;
        systemsGroupRegistration = new SystemsGroupRegistration();

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InstallModulesTimer))
        {
            await InstallModules(app);
        }

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitAppContainerTimer))
        {
            foreach (var model in app.Container.OfType<Model>().ToList())
            {
                model.Initialize();
            }
        }

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, PreloadUiTimer))
        {
            var templates = new LabelAssetCache<SceneObject>(engine.Assets);
            await templates.Preload("UI", loadOnDemand: true);
            var adapter = new ScreenAssetLoaderAdapter(templates);
            engine.Screens.RegisterTemplateLoader(Lifetime, adapter.Load);
        }

        BringToFront(preloaderRoot);
        var launchAddress = engine.Platform.LaunchAddress;
        if (!string.IsNullOrEmpty(launchAddress))
        {
            app.QueueDeeplink(launchAddress);
        }

        var startupLink = app.TryConsumeDeeplink(out var pending) ? pending : null;
        SyncGameProperties(app);

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, RunAppStartupFlowTimer))
        {
            if (app.IsFlowHandlerExist<AppStartupFlow>())
            {
                await app.InitiateFlow(new AppStartupFlow(startupLink), true);
            }
            else
            {
                Log.Warning("No runner of AppStartupFlow is registered; the game starts without its start-up flow");
            }
        }

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InstallWorldTimer))
        {
            InstallRegistrationsToWorld(Lifetime, world, systemsGroupRegistration);
        }

        await preloaderUi!.AnimateHide();
        SceneObject.Destroy(preloaderRoot);
        preloaderUi = null;

        AppUpdateFlowLoop(lifetimeController, Lifetime).Forget();

        engine.Platform.LinkActivated += OnLinkActivated;
    }

    /// <summary>
    /// Gives each registered installer a systems group of its own, ordered from 10001 in registration
    /// order and kept in the world until <paramref name="lifetime"/> ends.
    /// </summary>
    public static void InstallRegistrationsToWorld(Lifetime lifetime, World world, SystemsGroupRegistration systemsGroupRegistration)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(systemsGroupRegistration);
        var installers = systemsGroupRegistration.ActionInstallers;
        for (var i = 0; i < installers.Count; i++)
        {
            var group = world.CreateSystemsGroup();
            installers[i](group);
            var order = SystemsGroupRegistration.FirstGroupOrder + i;
            lifetime.Bracket(() => world.AddSystemsGroup(order, group), () => world.RemoveSystemsGroup(group));
        }
    }

    /// <summary>The navigator tree: the system navigator, whose one page holds the root navigator on an empty page.</summary>
    public Widget BuildSystemNavigator() =>
        new Navigator(systemNavigator, "system", name => name == "system"
            ? new PageRoute(new RouteSettings("system"), () => new Navigator(rootNavigator, "empty", RootRoute))
            : throw new ArgumentException("The system navigator has no route '" + name + "'", nameof(name)));

    private static PageRoute RootRoute(string name) => name == "empty"
        ? new PageRoute(new RouteSettings("loader"), static () => new Empty())
        : throw new ArgumentException("The root navigator has no route '" + name + "'", nameof(name));

    /// <summary>The modules the boot builds in code, in the order the installer breaks priority ties.</summary>
    protected virtual IEnumerable<IScriptableModule> CreateBuiltInModules()
    {
        yield return ScriptableModuleFactory.Service<Lifetime>(modulesLifetimeController!.Lifetime);
        yield return ScriptableModuleFactory.Service<AppSharedFormulaContext, AppSharedFormulaContext>();
        yield return ScriptableModuleFactory.Service<AppSharedNumberFormulaContext, AppSharedNumberFormulaContext>();
        yield return new UserTrackingModule();
        yield return new EcsWorldModule(world!, systemsGroupRegistration!);
        yield return new UiDynamicContextModule();
        yield return new AnalyticsModule();
        yield return new DebugLogAnalyticsModule();
        yield return new GamePropertiesModule();
        yield return new FeaturesModule();
        yield return new PlaytimeModule();
        yield return new DebugConsoleModule();
        yield return new FrameRateJitterModule();
        yield return new BoostsModule();
        yield return new TimeModule();
        yield return new UserStatsModule();
    }

    private async Task InstallModules(App app)
    {
        // Module assets come ready-made or as the text of a module asset; the text names a module class
        // of the scanned code units.
        var assemblies = GetGameAssemblies().Append(typeof(BootLoader).Assembly).ToArray();
        var moduleAssets = new LabelAssetCache<object>(engine.Assets);
        await moduleAssets.Preload(ModuleAssetReader.Label);
        var readModules = Kinds.ReadyOrText<IScriptableModule>(moduleAssets, ModuleAssetReader.Kind);
        var gameModules = moduleAssets.EnumerateCachedPaths().Select(readModules.Get).ToList();

        if (Log.IsInfoEnabled)
        {
            foreach (var assembly in assemblies)
            {
                Log.Info("Registered game assembly: " + assembly.FullName);
            }
        }

        var modules = new List<IScriptableModule>();
        modules.AddRange(BuiltInModules?.Invoke(this) ?? CreateBuiltInModules());
        modules.AddRange(gameModules);
        if (CodeUnitTypes is { } types)
        {
            modules.Add(new EcsSystemsBinderModule(() => types, world!));
            modules.Add(new HandlersModule(() => types, StateProvider.Shared));
        }
        else
        {
            modules.Add(new EcsSystemsBinderModule(assemblies, world!));
            modules.Add(new HandlersModule(assemblies, StateProvider.Shared));
        }

        await engine.Loop.NextFrame();

        using (ModelSafety.EnterModulesInstallPhase())
        {
            var preloader = preloaderUi!;
            var progress = new Progress<float>(preloader.UpdateProgress);
            var installer = ScriptableModuleInstaller.Create(modules, app.Platform, progress, app.Container);
            await installer.SetupAndInstall();
        }
    }

    /// <summary>Loads every localization table at once and configures the localization service with them.</summary>
    private async Task ConfigureLocalization()
    {
        // Tables come ready-made or as the text of a table file.
        var assets = new LabelAssetCache<object>(engine.Assets);
        await assets.Preload(LocalizationTable.Label);
        LocalizationService.Configure(Kinds.ReadyOrText<LocalizationTable>(assets, LocalizationTable.Kind), assets.EnumerateCachedPaths().ToList());
    }

    /// <summary>Brings the game properties in step with the saved data, as a transaction of its own.</summary>
    private static void SyncGameProperties(App app) => app.ExecuteWithTransaction(default(SyncGamePropertiesCommand));

    private async Task LoadSceneThroughAssets(string key)
    {
        var locations = engine.Assets.LoadResourceLocations(key, null);
        if (!locations.Succeeded || locations.Value is not { Count: > 0 } found)
        {
            throw new InvalidOperationException("Scene '" + key + "' not found");
        }

        if (!await engine.Assets.LoadSceneAsync(found[0], SceneLoadMode.Single, activateOnLoad: true, priority: 100))
        {
            throw new InvalidOperationException("Failed to load scene '" + key + "'");
        }
    }

    private void OnLinkActivated(string link) => App.Current?.QueueDeeplink(link);

    private static void BringToFront(SceneObject? obj)
    {
        if (obj?.Parent is not { } parent || ReferenceEquals(parent.Children[^1], obj))
        {
            return;
        }

        // Re-entering the parent puts the object last among its siblings, which are drawn in order.
        var scene = parent.Scene;
        if (scene is null)
        {
            return;
        }

        obj.SetParent(null, worldPositionStays: false);
        obj.SetParent(parent, worldPositionStays: false);
    }

    private string BuildAppInfo(string platform)
    {
        var text = new StringBuilder();
        text.Append("Product = ").Append(engine.Platform.ProductName).Append('\n');
        text.Append("Platform = ").Append(platform).Append('\n');
        text.Append("Version = ").Append(engine.Platform.Version).Append('\n');
        text.Append("Runtime = ").Append(RuntimeInformation.FrameworkDescription);
        if (engine.BuildManifestJson is { } manifest)
        {
            AppendManifest(text, manifest);
        }

        return text.ToString();
    }

    private static void AppendManifest(StringBuilder text, string manifest)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(manifest);
        }
        catch (JsonException)
        {
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                text.Append('\n');
                if (entry.Name == "buildStartTime" && TryReadUnixSeconds(entry.Value, out var seconds))
                {
                    var local = DateTimeOffset.FromUnixTimeSeconds(seconds).ToLocalTime();
                    text.Append("buildStartTime = ")
                        .Append(local.ToString("d", CultureInfo.CurrentCulture)).Append(' ')
                        .Append(local.ToString("t", CultureInfo.CurrentCulture));
                    continue;
                }

                text.Append(entry.Name).Append(" = ").Append(entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : entry.Value.GetRawText());
            }
        }
    }

    private static bool TryReadUnixSeconds(JsonElement value, out long seconds)
    {
        seconds = 0;
        var valid = value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt64(out seconds),
            JsonValueKind.String => long.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seconds),
            _ => false,
        };
        return valid && seconds >= DateTimeOffset.MinValue.ToUnixTimeSeconds() && seconds <= DateTimeOffset.MaxValue.ToUnixTimeSeconds();
    }

    /// <summary>Answers the screen library's template requests from the preloaded "UI" templates.</summary>
    public sealed class ScreenAssetLoaderAdapter
    {
        private readonly LabelAssetCache<SceneObject> cache;

        public ScreenAssetLoaderAdapter(LabelAssetCache<SceneObject> cache)
        {
            this.cache = cache ?? throw new ArgumentNullException(nameof(cache));
        }

        public object? Load(string path) => cache.TryGet(path, out var template) ? template : null;
    }
}
