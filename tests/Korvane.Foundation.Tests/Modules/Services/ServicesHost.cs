/*
 * Builds the surroundings in which service modules can be installed and run in a test: saved data,
 * an App with command handlers, a frame loop, a clock and recorders. Creating a ServicesHost
 * replaces the current App and frame loop, so it has to be disposed. Install puts a provider
 * module in front of the modules under test and ticks the loop until the task ends; InstallAsync
 * only starts the work, for tests that act halfway through. Events, log entries and data can then
 * be read from the host's properties, which are the same objects the modules received.
 */
using Korvane.Analytics;
using Korvane.Cheats;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Support;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Numerics;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Playtime;
using Korvane.UserData;
using Korvane.UserStats;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.Services;

/// <summary>A saved game of the statistics and the game properties, under their usual keys.</summary>
public sealed class StatsGameData : UdObject
{
    public StatsGameData(UdArgs args)
        : base(args)
    {
        UserStats = new UdUserStatsRepo(Child("user_stats"));
        Properties = new UdGamePropertiesData(Child("properties"));
    }

    public UdUserStatsRepo UserStats { get; }

    public UdGamePropertiesData Properties { get; }
}

/// <summary>
/// Keeps the data in memory alone: saving does nothing, so each new service starts from empty data.
/// </summary>
public sealed class StatsUserDataService : IUserDataService
{
    private readonly UdRoot<StatsGameData> root = new(a => new StatsGameData(a));

    public UdRoot Root => root;

    public StatsGameData Data => root.Value;

    public void SaveUserData()
    {
    }
}

/// <summary>
/// The services the start-up modules resolve, behind one provider module, over a published hub
/// with the play-time and property handlers bound, a frame loop on the test's thread, a manual
/// game clock and a recording analytics client. Process-wide state: classes using it belong to
/// the hub-state collection.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public const float FrameSeconds = 0.1f;

    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the App that was
    /// current before the host replaced it.
    /// </summary>
    private readonly App? previousApp = App.Current;
    private readonly IDisposable loopScope;
    private readonly SdkScope sdkScope = new();

    public ServicesHost()
    {
        // Made current before the App and the models are built, so what they schedule goes to the
        // loop that the test ticks.
        loopScope = Loop.MakeCurrent();
        // The App is made for Android even when Install is given another platform; that argument
        // goes to the module installer alone.
        App = new App(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>("root"), new GlobalKey<NavigatorState>("system"));
        App.SetUserDataService(UserData);
        // On the left App names the type, on the right the property of this host.
        App.Current = App;
        var ints = new AppSharedFormulaContext();
        // The number context is built over the same integer context that the model receives, so
        // formulas of both kinds share it.
        Properties = new GamePropertiesModel(Owner.Lifetime, UserData.Data.Properties, ints, new AppSharedNumberFormulaContext(ints));
        // The handlers work on the host's own Properties and Stats, so the effect of a command can
        // be read straight from the host.
        App.RegisterCommandHandler(typeof(SyncGamePropertiesCommand), new SyncGamePropertiesCommandHandler(Properties));
        App.RegisterCommandHandler(typeof(AddPlayTimeMinutesCommand), new AddPlayTimeMinutesCommandHandler(Stats, Analytics));
        App.RegisterCommandHandler(typeof(CheatSetPlaytimeMinutesCommand), new CheatSetPlaytimeMinutesCommandHandler(Stats));
    }

    public FrameLoop Loop { get; } = new();

    public App App { get; }

    public LifetimeController Owner { get; } = new();

    public StatsUserDataService UserData { get; } = new();

    public UdUserStatsRepo Stats => UserData.Data.UserStats;

    public GamePropertiesModel Properties { get; }

    /// <summary>
    /// A fixed start keeps time-dependent results the same on each run; time moves when the test
    /// changes it.
    /// </summary>
    public FakeClock Clock { get; } = new() { Now = At("2026-03-01 10:00") };

    public RecordingAnalytics Analytics { get; } = new();

    public FakeCheatRegistry Cheats { get; } = new();

    public SystemsGroupRegistration World { get; } = new();

    /// <summary>
    /// Attached by an initialiser, so log entries written in the constructor body are captured too.
    /// </summary>
    public CaptureLogSink Logs { get; } = CaptureLogSink.Attach();

    public Platform.Sdk.RecordingMobileAnalyticsSdk RawSdk => sdkScope.Sdk;

    /// <summary>
    /// Throws on malformed text, so a mistyped time stops the test at once and does not pass as a
    /// default value.
    /// </summary>
    public static GameTime At(string text) => GameTime.TryParse(text, out var time) ? time : throw new FormatException(text);

    /// <summary>Sets up and installs the modules after the provider of the host's services; ticks the loop until done.</summary>
    public void Install(string platform, params IScriptableModule[] modules) => RunFrames(InstallAsync(platform, modules));

    public Task InstallAsync(string platform, params IScriptableModule[] modules)
    {
        var all = new List<IScriptableModule> { ProviderModule() };
        all.AddRange(modules);
        // Each call gets a new container, but the provider registers the same host objects again,
        // so state carries over between two installs on one host.
        return ScriptableModuleInstaller.Create(all, platform, new ProgressLog(), new ServicesContainer(), () => Task.CompletedTask).SetupAndInstall();
    }

    public void Install(params IScriptableModule[] modules) => Install(GamePlatform.ANDROID_PROD, modules);

    /// <summary>Ticks frames of <see cref="FrameSeconds"/> until the task ends; rethrows its failure.</summary>
    public void RunFrames(Task task, int maxFrames = 200)
    {
        // A task that is already finished costs no tick. The default limit of 200 frames of 0.1
        // seconds allows 20 seconds of loop time.
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            Tick();
        }

        // Has to precede GetResult, which would block on an unfinished task the very thread that
        // ticks the loop.
        Assert.True(task.IsCompleted, "The task did not end within " + maxFrames + " frames");
        // Rethrows the task's own exception and not an AggregateException, so tests can assert on
        // its type.
        task.GetAwaiter().GetResult();
    }

    public void Tick(float seconds = FrameSeconds) => Loop.Tick(seconds);

    public void Dispose()
    {
        // Capturing ends first, so messages logged during the teardown below are not recorded.
        Logs.Dispose();
        // The lifetime ends while this host's App and loop are still current, so what it cleans up
        // can still reach them.
        Owner.Dispose();
        App.Current = previousApp;
        sdkScope.Dispose();
        loopScope.Dispose();
        processScope.Dispose();
    }

    /// <summary>
    /// The very low priority and the first place in the list put these services ahead of the
    /// modules that resolve them.
    /// </summary>
    private TestModule ProviderModule() => new("host services", -1000)
    {
        OnSetup = s =>
        {
            // Each type declared here has its registration in OnInstall below; a new service has
            // to be added in both places.
            s.Provides<UdUserStatsRepo>();
            s.Provides<IUserDataService>();
            s.Provides<ITimeService>();
            s.Provides<IAnalytics>();
            s.Provides<IAnalyticsRegistration>();
            s.Provides<GamePropertiesModel>();
            s.Provides<Lifetime>();
            s.Provides<IWorldRegistration>();
            s.Provides<ICheatGamePropertiesRegistry>();
        },
        OnInstall = r =>
        {
            r.Register<UdUserStatsRepo>().To(Stats);
            r.Register<IUserDataService>().To(UserData);
            r.Register<ITimeService>().To(Clock);
            // One recorder serves both analytics interfaces, so sent events and registered
            // adapters can be read from the same object.
            r.Register<IAnalytics>().To(Analytics);
            r.Register<IAnalyticsRegistration>().To(Analytics);
            r.Register<GamePropertiesModel>().To(Properties);
            r.Register<Lifetime>().To(Owner.Lifetime);
            r.Register<IWorldRegistration>().To(World);
            r.Register<ICheatGamePropertiesRegistry>().To(Cheats);
            return Task.CompletedTask;
        },
    };
}
