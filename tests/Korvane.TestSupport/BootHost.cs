using Korvane.Boot;
using Korvane.Localization;
using Korvane.Modules.Diagnostics;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Preferences;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.Platform.Sdk;
using Xunit;

namespace Korvane.TestSupport;

/// <summary>
/// The whole framework booted headless, with no game of its own: an in-memory catalogue with the
/// services scene, the preloader as a built-in resource, a scene with the boot object, a frame loop
/// driven by hand and recorders of analytics, log and native dialogs. A test (or a test harness of a
/// game) adds its modules and content to <see cref="Catalogue"/> in the configure step, names the
/// classes the boot scans with <see cref="Scan"/>, then boots and plays frame by frame: <see cref="Started"/>,
/// <see cref="Tick"/>, <see cref="PressBack"/>. What the boot sets process-wide (hub, analytics client,
/// log, flow runner slots, text lookup, localization, asset system) stays in the host's scope, so tests
/// that use it run side by side; disposing puts every setting back.
/// </summary>
public sealed class BootHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public const float FrameTime = 1f / 60;

    private readonly IDisposable loopScope;
    private readonly App? previousApp;
    private readonly LogLevel previousLevel;
    private readonly Func<string, string?>? previousLookup;
    private readonly LocalizationEnvironment previousEnvironment;
    private readonly IAssetSystem previousAssets;
    private readonly IMobileAnalyticsSdk previousSdk;

    /// <param name="configure">Runs once the catalogue, resources and world exist, before the platform and the boot are made.</param>
    public BootHost(Action<BootHost>? configure = null, bool withPreloaderUi = true, bool withPreloader = true)
    {
        previousApp = App.Current;
        previousLevel = Log.MinimumLevel;
        previousLookup = TextLookup.Localize;
        previousEnvironment = LocalizationService.Environment;
        LocalizationService.Environment = LocalizationEnvironment.InMemory();
        ResetAppFlowRunners();
        previousSdk = MobileAnalyticsSdk.Current;
        Sdk = new RecordingMobileAnalyticsSdk(true);
        MobileAnalyticsSdk.Current = Sdk;
        Logs = CaptureLogSink.Attach();
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        Scenes = new SceneManager();
        Catalogue = new InMemoryAssetCatalogue();
        Catalogue.AddScene(BootLoader.ServicesScene);
        Assets = new SceneLoadingAssetSystem(Catalogue, Scenes);
        previousAssets = AssetSystem.Current;
        AssetSystem.Current = Assets;
        Resources = new BuiltInResources();
        if (withPreloader)
        {
            var template = new SceneObject("Preloader");
            var panel = new SceneObject("Panel", template);
            if (withPreloaderUi)
            {
                panel.AddComponent(new PreloaderUI());
            }

            Resources.Register(BootLoader.DefaultPreloaderResource, template);
        }

        Input = new InputState();
        Dialogs = new ScriptedNativeDialogPlatform();
        World = new World("Boot test");
        WorldAttachment = World.AttachTo(Loop);

        configure?.Invoke(this);
        Platform = new AppPlatform(new AppInfo { ProductName = ProductName, Version = "1.2.3", LaunchAddress = LaunchAddress }, Input);
        Engine = new BootEngine(Loop, Scenes, Assets, Resources, Platform, Dialogs) { World = World, Preferences = Preferences };

        LoadTimeHooks.BeforeFirstSceneLoads();
        LoadTimeHooks.AfterFirstSceneLoads(Loop, Resources, Assets);

        var first = Scenes.ActiveScene;
        BootObject = new SceneObject("Boot", first);
        ErrorReporter = BootObject.AddComponent(new AppMetricaErrorReporter());
        var canvas = new SceneObject("Canvas", BootObject);
        var rootViewPanel = new SceneObject("RootViewPanel", canvas);
        var preloaderRoot = new SceneObject("PreloaderRoot", canvas);
        Boot = new BootLoader(Engine)
        {
            rootViewPanel = rootViewPanel,
            preloaderRoot = preloaderRoot,
        };
        Scan([]);
    }

    /// <summary>The product name the platform reports (the fatal dialog's title).</summary>
    public const string ProductName = "Korvane Test";

    /// <summary>The launch address the platform reports; set it in the configure step.</summary>
    public string LaunchAddress { get; set; } = string.Empty;

    public InMemoryPreferences Preferences { get; } = new();

    public CaptureLogSink Logs { get; }

    public FrameLoop Loop { get; }

    public SceneManager Scenes { get; }

    public InMemoryAssetCatalogue Catalogue { get; }

    public SceneLoadingAssetSystem Assets { get; }

    public BuiltInResources Resources { get; }

    public InputState Input { get; }

    public AppPlatform Platform { get; }

    public ScriptedNativeDialogPlatform Dialogs { get; }

    public World World { get; }

    public IDisposable WorldAttachment { get; }

    public BootEngine Engine { get; }

    public SceneObject BootObject { get; }

    public BootLoader Boot { get; }

    /// <summary>The engine-error forwarder, placed beside the boot as the first scene holds it.</summary>
    public AppMetricaErrorReporter ErrorReporter { get; }

    /// <summary>The analytics client the boot reports to.</summary>
    public RecordingMobileAnalyticsSdk Sdk { get; }

    public App App => App.Current ?? throw new InvalidOperationException("The boot has made no hub yet");

    /// <summary>The "boot" timers reported so far, in order.</summary>
    public IReadOnlyList<string> BootTimers => Sdk.EventsNamed("debug_timer")
        .Select(e => System.Text.Json.JsonDocument.Parse(e.Json).RootElement)
        .Where(e => e.TryGetProperty("boot", out _))
        .Select(e => e.GetProperty("boot").GetString()!)
        .ToList();

    /// <summary>
    /// The classes the boot's scans (handlers, flow runners, screen states, world systems) look at, in
    /// place of whole code units; the framework's own classes are always scanned after them.
    /// </summary>
    public BootHost Scan(params IReadOnlyList<Type>[] codeUnits)
    {
        ArgumentNullException.ThrowIfNull(codeUnits);
        Boot.CodeUnitTypes = [.. codeUnits, typeof(BootLoader).Assembly.GetTypes()];
        return this;
    }

    /// <summary>Runs <paramref name="command"/> as a tap would: in a transaction of its own, committed when it returns.</summary>
    public void Execute<TCommand>(TCommand command)
        where TCommand : struct, ICommand => App.ExecuteWithTransaction(command);

    /// <summary>The service of type <typeparamref name="T"/> the modules installed.</summary>
    public T Get<T>()
        where T : class => (T)App.Container.Get(typeof(T));

    /// <summary>A localization page: its key table and its English table, of label "Localizations", in catalogue order.</summary>
    public void AddLocalization(string page, string[] keys, string[] english)
    {
        Catalogue.Add("Localizations/" + page + "_KEY", new LocalizationTable(page + "_KEY", page, "KEY", keys), LocalizationTable.Label);
        Catalogue.Add("Localizations/" + page + "_EN", new LocalizationTable(page + "_EN", page, "EN", english), LocalizationTable.Label);
    }

    /// <summary>Places the boot component on its object, which wakes it, and starts it.</summary>
    public BootHost Start()
    {
        BootObject.AddComponent(Boot);
        Boot.Start();
        return this;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(FrameTime);
        }
    }

    /// <summary>One frame in which the back key goes down, then it is released.</summary>
    public void PressBack()
    {
        Input.BeginFrame();
        Input.SetKey(InputKey.Back, true);
        Input.EndFrame();
        Tick();
        Input.BeginFrame();
        Input.SetKey(InputKey.Back, false);
        Input.EndFrame();
    }

    /// <summary>
    /// Ticks until the start-up ended one way or the other: at most 600 frames, and beyond them, while
    /// work the boot handed to other threads is still out, more frames a millisecond apart for up to 20
    /// seconds (a machine busy with tests side by side may be slow to run it).
    /// </summary>
    public BootHost RunBoot()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; !Boot.IsStarted && !Boot.IsFailed && (i < 600 || started.Elapsed < TimeSpan.FromSeconds(20)); i++)
        {
            if (i >= 600)
            {
                Thread.Sleep(1);
            }

            Tick();
        }

        Assert.True(Boot.IsStarted || Boot.IsFailed, "the boot neither finished nor failed in 600 frames and 20 seconds");
        return this;
    }

    /// <summary>Boots and lets the loop's first pass run (its update flow with first run).</summary>
    public BootHost Started()
    {
        Start().RunBoot();
        Assert.True(Boot.IsStarted, string.Join("\n", Logs.Errors));
        Tick(2);
        return this;
    }

    public void Dispose()
    {
        Boot.Dispose();
        SceneObject.Destroy(BootObject);
        WorldAttachment.Dispose();
        Korvane.Ticker.Instance?.Destroy();
        Engine.Dialogs.Dispose();
        loopScope.Dispose();
        Logs.Dispose();
        MobileAnalyticsSdk.Current = previousSdk;
        ResetAppFlowRunners();
        App.Current = previousApp;
        Log.MinimumLevel = previousLevel;
        TextLookup.Localize = previousLookup;
        LocalizationService.Environment = previousEnvironment;
        AssetSystem.Current = previousAssets;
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
