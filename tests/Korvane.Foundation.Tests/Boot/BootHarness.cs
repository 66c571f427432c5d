using Korvane.Analytics;
using Korvane.Boot;
using Korvane.Collections;
using Korvane.FeatureToggles;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Diagnostics;
using Korvane.Modules.Features;
using Korvane.Modules.GameDef;
using Korvane.Modules.Services;
using Korvane.Modules.UserData;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Preferences;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Sdk;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Korvane.UserStats;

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
        AdAchievements = new Korvane.AdAchievements.UdAdAchievementsRepo(Child("ad_achievements"));
        Coins = new UdValue<int>(Child("coins"));
    }

    public UdGamePropertiesData Properties { get; }

    public UdFeaturesRepo Features { get; }

    public UdUserStatsRepo UserStats { get; }

    public Korvane.AdAchievements.UdAdAchievementsRepo AdAchievements { get; }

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
                    group.AddExistingSystem<ScannedProbeSystem>();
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
/// The framework booted headless (<see cref="BootHost"/>) with the test game: its saved data over
/// storage in memory, its definitions, the feature variants, the script module that steers flows and
/// records what happens, two screen templates and the test's commands, runners and systems to scan.
/// </summary>
public sealed class BootHarness : IDisposable
{
    public const float FrameTime = BootHost.FrameTime;

    private BootHost host = null!;

    public BootHarness(Action<BootHarness>? configure = null, bool withRunners = true, bool withPreloaderUi = true, bool withPreloader = true)
    {
        UserDataModule.Storage = Storage;
        UserDataModule.ApplicationEvents = null;
        host = new BootHost(
            h =>
            {
                // The configure step of the test below reads the host through this harness.
                host = h;
                h.Catalogue.Add("Modules/GameUserData", UserDataModule, ModuleAssetReader.Label);
                h.Catalogue.Add("Modules/GameDef", new BootDefModule(), ModuleAssetReader.Label);
                h.Catalogue.Add("Modules/FeatureVariants", new FeatureToggleDummyVariantsProviderModule(), ModuleAssetReader.Label);
                h.Catalogue.Add("Modules/BootScript", ScriptModule, ModuleAssetReader.Label);
                h.Catalogue.Add("UI/MainMenu", new SceneObject("MainMenu"), "UI");
                h.Catalogue.Add("UI/Shop", new SceneObject("Shop"), "UI");
                configure?.Invoke(this);
            },
            withPreloaderUi,
            withPreloader);

        var types = new List<Type> { typeof(AddCoinsCommandHandler), typeof(ScannedProbeSystem) };
        if (withRunners)
        {
            types.AddRange([typeof(StartupRunner), typeof(UpdateRunner), typeof(DeeplinkRunner), typeof(QuitRunner)]);
        }

        host.Scan(types);
    }

    public BootHost Host => host;

    public BootScriptModule ScriptModule { get; } = new();

    public BootUserDataModule UserDataModule { get; } = new();

    public InMemoryStorage Storage { get; } = new();

    /// <summary>The localization tables of label "Localizations", in catalogue order.</summary>
    public void AddLocalization(string page, string[] keys, string[] english) => host.AddLocalization(page, keys, english);

    public BootScript Script => ScriptModule.Script;

    public string LaunchAddress
    {
        get => host.LaunchAddress;
        set => host.LaunchAddress = value;
    }

    public InMemoryPreferences Preferences => host.Preferences;

    public CaptureLogSink Logs => host.Logs;

    public FrameLoop Loop => host.Loop;

    public SceneManager Scenes => host.Scenes;

    public InMemoryAssetCatalogue Catalogue => host.Catalogue;

    public SceneLoadingAssetSystem Assets => host.Assets;

    public BuiltInResources Resources => host.Resources;

    public InputState Input => host.Input;

    public AppPlatform Platform => host.Platform;

    public ScriptedNativeDialogPlatform Dialogs => host.Dialogs;

    public World World => host.World;

    public IDisposable WorldAttachment => host.WorldAttachment;

    public BootEngine Engine => host.Engine;

    public SceneObject BootObject => host.BootObject;

    public BootLoader Boot => host.Boot;

    /// <summary>The engine-error forwarder, placed beside the boot as the first scene holds it.</summary>
    public AppMetricaErrorReporter ErrorReporter => host.ErrorReporter;

    public RecordingMobileAnalyticsSdk Sdk => host.Sdk;

    public App App => host.App;

    /// <summary>The "boot" timers reported so far, in order.</summary>
    public IReadOnlyList<string> BootTimers => host.BootTimers;

    /// <summary>Places the boot component on its object, which wakes it, and starts it.</summary>
    public BootHarness Start()
    {
        host.Start();
        return this;
    }

    public void Tick(int frames = 1) => host.Tick(frames);

    /// <summary>One frame in which the back key goes down, then it is released.</summary>
    public void PressBack() => host.PressBack();

    /// <summary>Boots and lets the loop's first pass run (its update flow with first run).</summary>
    public BootHarness Started()
    {
        host.Started();
        return this;
    }

    public BootGameData Data => host.Get<BootGameData>();

    public void AddCoins(int amount, bool fail = false) => host.Execute(new AddCoinsCommand(amount, fail));

    /// <summary>Ticks until the start-up ended one way or the other (at most 600 frames).</summary>
    public BootHarness RunBoot()
    {
        host.RunBoot();
        return this;
    }

    public void Dispose() => host.Dispose();
}
