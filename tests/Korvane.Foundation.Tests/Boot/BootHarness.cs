using Korvane.Analytics;
using Korvane.Boot;
using Korvane.Foundation.Tests.Hub;
using Korvane.Collections;
using Korvane.FeatureToggles;
using Korvane.Modules.Features;
using Korvane.Modules.GameDef;
using Korvane.Foundation.Tests.Fixtures;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Localization;
using Korvane.Modules.Services;
using Korvane.Modules.UserData;
using Korvane.Platform.Preferences;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Korvane.UserStats;
using Korvane.Modules.Diagnostics;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.Platform.Sdk;
using Xunit;

namespace Korvane.Foundation.Tests.Boot;

/// <summary>
/// What the test's flows, handlers and modules see and do. The boot builds the runners by injection,
/// and they find the script through the container, so each test steers its own boot.
/// </summary>
public sealed class BootScript
{
    public List<string?> StartupLinks { get; } = new();

    public List<bool> UpdateRuns { get; } = new();

    public List<string> DeeplinkRuns { get; } = new();

    public int QuitRuns { get; set; }

    public Func<Task>? OnStartup { get; set; }

    public Func<AppUpdateFlow, Task>? OnUpdate { get; set; }

    public Func<string, Task>? OnDeeplink { get; set; }

    /// <summary>Installers registered with the world by the script module, in order.</summary>
    public int WorldInstallers { get; set; }

    /// <summary>Thrown by the script module's install when set.</summary>
    public Exception? InstallFailure { get; set; }

    public List<string> Events { get; } = new();

    /// <summary>The analytics adapter the script module registers with the dispatcher.</summary>
    public RecordingAnalyticsAdapter Analytics { get; } = new();
}

/// <summary>The test game's saved root: the framework's records and a coin counter.</summary>
public sealed class BootGameData : UdObject
{
    public BootGameData(UdArgs args)
        : base(args)
    {
        Properties = new UdGamePropertiesData(Child("properties"));
        Features = new UdFeaturesRepo(Child("features"));
        UserStats = new UdUserStatsRepo(Child("user_stats"));
        Coins = new UdValue<int>(Child("coins"));
    }

    public UdGamePropertiesData Properties { get; }

    public UdFeaturesRepo Features { get; }

    public UdUserStatsRepo UserStats { get; }

    public UdValue<int> Coins { get; }
}

/// <summary>The test game's definitions: no feature is defined.</summary>
public sealed class BootDef
{
    public LookupCollection<FeatureDef> Features = new(new List<FeatureDef>(), d => d.key);
}

public sealed class BootDefModule : GameDefBaseModule<BootDef>
{
    protected override BootDef CreateDef(IEnumerableCache<TextAsset> cache) => new();
}

/// <summary>The test game's user-data module, over storage in memory.</summary>
public sealed class BootUserDataModule : UserDataModuleBase<BootGameData>
{
    protected override BootGameData CreateUserData(UdArgs handle) => new(handle);
}

/// <summary>
/// A game module of label "Modules": hands the hub its user data, provides the test script and the
/// analytics, registers world installers and records its lifetime's end.
/// </summary>
public sealed class BootScriptModule : ScriptableModule
{
    public BootScript Script { get; set; } = new();

    public override void Setup(ModuleSetup setup)
    {
        setup.Provides<BootScript>();
    }

    public override async Task Install(Resolver resolver)
    {
        if (Script.InstallFailure is { } failure)
        {
            throw failure;
        }

        resolver.Register<BootScript>().To(Script);
        (await resolver.Get<IAnalyticsRegistration>()).RegisterAdapter(Script.Analytics);
        var lifetime = await resolver.Get<Lifetime>();
        lifetime.Register(() => Script.Events.Add("modules lifetime ended"));
        var registration = await resolver.Get<IWorldRegistration>();
        for (var i = 0; i < Script.WorldInstallers; i++)
        {
            var index = i;
            registration.RegisterInstaller(group =>
            {
                if (index == 0)
                {
                    // The binder built the scanned system; the group takes that one instance.
                    group.AddExistingSystem(typeof(ScannedProbeSystem));
                }

                group.AddSystem(new ProbeSystem(Script, "group " + index));
            });
        }
    }
}

public sealed class ProbeSystem(BootScript script, string label) : SystemBase
{
    public string Label => label;

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void Dispose()
    {
        script.Events.Add(label + " disposed");
        base.Dispose();
    }
}

/// <summary>A world system found by the scan and built by injection.</summary>
public sealed class ScannedProbeSystem(BootScript script) : SystemBase
{
    public int Updates { get; private set; }

    public BootScript Script => script;

    public override void OnUpdate(float deltaTime) => Updates++;
}

public sealed class StartupRunner(BootScript script) : IFlowRunner<AppStartupFlow>
{
    public Task Execute(FlowContext context, AppStartupFlow flow)
    {
        script.StartupLinks.Add(flow.Deeplink);
        return script.OnStartup?.Invoke() ?? Task.CompletedTask;
    }
}

public sealed class UpdateRunner(BootScript script) : IFlowRunner<AppUpdateFlow>
{
    public Task Execute(FlowContext context, AppUpdateFlow flow)
    {
        script.UpdateRuns.Add(flow.IsFirstRun);
        return script.OnUpdate?.Invoke(flow) ?? Task.CompletedTask;
    }
}

public sealed class DeeplinkRunner(BootScript script) : IFlowRunner<AppDeeplinkFlow>
{
    public Task Execute(FlowContext context, AppDeeplinkFlow flow)
    {
        script.DeeplinkRuns.Add(flow.Deeplink);
        return script.OnDeeplink?.Invoke(flow.Deeplink) ?? Task.CompletedTask;
    }
}

public sealed class QuitRunner(BootScript script) : IFlowRunner<AppQuitFlow>
{
    public Task Execute(FlowContext context, AppQuitFlow flow)
    {
        script.QuitRuns++;
        return Task.CompletedTask;
    }
}

public readonly record struct AddCoinsCommand(int Amount, bool FailAfterChange) : ICommand;

public sealed class AddCoinsCommandHandler(BootGameData data) : ICommandHandler<AddCoinsCommand>
{
    public void Execute(CommandContext context, AddCoinsCommand command)
    {
        data.Coins.Value += command.Amount;
        if (command.FailAfterChange)
        {
            throw new InvalidOperationException("coins handler failed");
        }
    }
}

/// <summary>
/// The whole framework booted headless: an in-memory catalogue with the services scene and the test
/// modules, the preloader as a built-in resource, a scene with the boot object, a frame loop driven by
/// hand and recorders of analytics, log and native dialogs. Disposing puts every process-wide setting
/// back (hub, analytics client, log filter, flow runner slots, text lookup, ticker).
/// </summary>
public sealed class BootHarness : IDisposable
{
    public const float FrameTime = 1f / 60;

    private readonly IDisposable loopScope;
    private readonly SdkScope sdk;
    private readonly App? previousApp;
    private readonly LogLevel previousLevel;
    private readonly Func<string, string?>? previousLookup;
    private readonly LocalizationEnvironment previousEnvironment;
    private readonly IAssetSystem previousAssets;

    public BootHarness(Action<BootHarness>? configure = null, bool withRunners = true, bool withPreloaderUi = true, bool withPreloader = true)
    {
        previousApp = App.Current;
        previousLevel = Log.MinimumLevel;
        previousLookup = TextLookup.Localize;
        previousEnvironment = LocalizationService.Environment;
        LocalizationService.Environment = LocalizationEnvironment.InMemory();
        ResetAppFlowRunners();
        sdk = new SdkScope();
        Logs = CaptureLogSink.Attach();
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        Scenes = new SceneManager();
        Catalogue = new InMemoryAssetCatalogue();
        Catalogue.AddScene(BootLoader.ServicesScene);
        UserDataModule.Storage = Storage;
        UserDataModule.ApplicationEvents = null;
        Catalogue.Add("Modules/GameUserData", UserDataModule, ModuleAssetReader.Label);
        Catalogue.Add("Modules/GameDef", new BootDefModule(), ModuleAssetReader.Label);
        Catalogue.Add("Modules/FeatureVariants", new FeatureToggleDummyVariantsProviderModule(), ModuleAssetReader.Label);
        Catalogue.Add("Modules/BootScript", ScriptModule, ModuleAssetReader.Label);
        Catalogue.Add("UI/MainMenu", new SceneObject("MainMenu"), "UI");
        Catalogue.Add("UI/Shop", new SceneObject("Shop"), "UI");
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
        Platform = new AppPlatform(new AppInfo { ProductName = "Korvane Test", Version = "1.2.3", LaunchAddress = LaunchAddress }, Input);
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

        var types = new List<Type> { typeof(AddCoinsCommandHandler), typeof(ScannedProbeSystem) };
        if (withRunners)
        {
            types.AddRange([typeof(StartupRunner), typeof(UpdateRunner), typeof(DeeplinkRunner), typeof(QuitRunner)]);
        }

        Boot.CodeUnitTypes = [types, typeof(BootLoader).Assembly.GetTypes()];
    }

    public BootScriptModule ScriptModule { get; } = new();

    public BootUserDataModule UserDataModule { get; } = new();

    public InMemoryStorage Storage { get; } = new();

    /// <summary>The localization tables of label "Localizations", in catalogue order.</summary>
    public void AddLocalization(string page, string[] keys, string[] english)
    {
        Catalogue.Add("Localizations/" + page + "_KEY", new LocalizationTable(page + "_KEY", page, "KEY", keys), LocalizationTable.Label);
        Catalogue.Add("Localizations/" + page + "_EN", new LocalizationTable(page + "_EN", page, "EN", english), LocalizationTable.Label);
    }

    public BootScript Script => ScriptModule.Script;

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

    public RecordingMobileAnalyticsSdk Sdk => sdk.Sdk;

    public App App => App.Current!;

    /// <summary>The "boot" timers reported so far, in order.</summary>
    public IReadOnlyList<string> BootTimers => Sdk.EventsNamed("debug_timer")
        .Select(e => System.Text.Json.JsonDocument.Parse(e.Json).RootElement)
        .Where(e => e.TryGetProperty("boot", out _))
        .Select(e => e.GetProperty("boot").GetString()!)
        .ToList();

    /// <summary>Places the boot component on its object, which wakes it, and starts it.</summary>
    public BootHarness Start()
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

    /// <summary>Boots and lets the loop's first pass run (its update flow with first run).</summary>
    public BootHarness Started()
    {
        Start().RunBoot();
        Assert.True(Boot.IsStarted, string.Join("\n", Logs.Errors));
        Tick(2);
        return this;
    }

    public BootGameData Data => (BootGameData)App.Container.Get(typeof(BootGameData));

    public void AddCoins(int amount, bool fail = false) => App.ExecuteWithTransaction(new AddCoinsCommand(amount, fail));

    /// <summary>Ticks until the start-up ended one way or the other (at most 600 frames).</summary>
    public BootHarness RunBoot()
    {
        for (var i = 0; i < 600 && !Boot.IsStarted && !Boot.IsFailed; i++)
        {
            Tick();
        }

        Assert.True(Boot.IsStarted || Boot.IsFailed, "the boot neither finished nor failed in 600 frames");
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
        sdk.Dispose();
        ResetAppFlowRunners();
        App.Current = previousApp;
        Log.MinimumLevel = previousLevel;
        TextLookup.Localize = previousLookup;
        LocalizationService.Environment = previousEnvironment;
        AssetSystem.Current = previousAssets;
    }

    private static void ResetAppFlowRunners()
    {
        FlowRunnerCache<AppStartupFlow>.Handler = null;
        FlowRunnerCache<AppUpdateFlow>.Handler = null;
        FlowRunnerCache<AppDeeplinkFlow>.Handler = null;
        FlowRunnerCache<AppQuitFlow>.Handler = null;
    }
}
