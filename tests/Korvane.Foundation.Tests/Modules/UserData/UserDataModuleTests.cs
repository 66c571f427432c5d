/*
 * Installs TestUserDataModule through an InstallHarness and checks what it offers to other modules
 * and when it saves. A helper module supplies the analytics and world registration that the
 * install asks for, and the storage is held in memory so that its calls can be counted. The
 * constructor publishes an App as App.Current, which the install requires, and Dispose restores
 * the former one. Save tests then raise pause and quit through a fake lifecycle and look at the
 * storage.
 */
using Korvane.Analytics;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Support;
using Korvane.Foundation.Tests.UserData;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Korvane.UserStats;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.UserData;

[Collection(GlobalStateCollection.Name)]
public sealed class UserDataModuleTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    /// <summary>
    /// Remembered before the constructor publishes the test's own hub, so that Dispose can put it
    /// back.
    /// </summary>
    private readonly App? previousApp = App.Current;
    private readonly App app = new(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>(), new GlobalKey<NavigatorState>());
    private readonly InMemoryStorage storage = new();
    private readonly FakeLifecycle lifecycle = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly SystemsGroupRegistration world = new();
    private readonly InstallHarness harness = new();
    private readonly TestUserDataModule module;

    public UserDataModuleTests()
    {
        // The hub has to be published before any install, which fails without one.
        App.Current = app;
        module = new TestUserDataModule { Storage = storage, ApplicationEvents = lifecycle };
    }

    public void Dispose()
    {
        App.Current = previousApp;
        processScope.Dispose();
    }

    /// <summary>
    /// Setup declares the two services and install registers them. Both steps are needed so that
    /// the user data module can ask for them while it is being installed.
    /// </summary>
    private TestModule Services() => new("services", ScriptableModulePriority.LATE)
    {
        OnSetup = s =>
        {
            s.Provides<IAnalytics>();
            s.Provides<IWorldRegistration>();
        },
        OnInstall = r =>
        {
            r.Register<IAnalytics>().To(analytics);
            r.Register<IWorldRegistration>().To(world);
            return Task.CompletedTask;
        },
    };

    /// <summary>
    /// The install awaits other modules, so it is run by a frame loop until its task ends. Extra
    /// modules come after the two standard ones.
    /// </summary>
    private Task Install(params IScriptableModule[] more) => FrameLoopRunner.Run(() => harness.Install([module, Services(), .. more]));

    /// <summary>
    /// Counts writes to the temporary file alone, one for each save, so that other storage calls
    /// made by a save do not distort the number.
    /// </summary>
    private int Saves => storage.Calls.Count(c => c.Operation == StorageOperation.WriteAllBytes && c.Path == UserDataStatics.UserDataTempFilePath);

    [Fact]
    public async Task Install_loads_the_tree_and_offers_the_service_the_root_record_and_its_sub_records_by_type()
    {
        await Install();

        Assert.Equal(-100, module.Priority);
        var service = harness.Get<IUserDataService>();
        var data = harness.Get<TestGameData>();
        Assert.Same(module.UserData, service.Root);
        Assert.Same(module.UserData!.Value, data);
        Assert.Same(service, app.UserDataService);
        Assert.Same(data.Properties, harness.Get<UdGamePropertiesData>());
        Assert.Same(data.UserStats, harness.Get<UdUserStatsRepo>());
        // WalletData is handed out as Wallet, which stands before SpareWallet in the list of
        // provided properties below.
        Assert.Same(data.Wallet, harness.Get<WalletData>());
        Assert.Equal(new[] { data }, module.HookCalls);
        Assert.Equal(new[] { "Properties", "UserStats", "Wallet", "SpareWallet" }, TestUserDataModule.GetAutoProvidedProperties().Select(p => p.Name));
        // A type without a matching provided property gives null and not an exception, and the
        // general base type UdObject does not match the records derived from it.
        Assert.Null(module.ResolveAutoProvidedProperty(typeof(UdDict<MineralData>)));
        Assert.Null(module.ResolveAutoProvidedProperty(typeof(UdObject)));
        // Delegates are equal when target and method are equal, so a newly made Action can be
        // compared with the registered one.
        Assert.Equal(new Action<Platform.Ecs.SystemsGroup>(module.InstallSystems), Assert.Single(world.ActionInstallers));
        Assert.Equal(UserDataEvents.ObjectName, module.EventsObject!.Name);
    }

    [Fact]
    public async Task Analytics_is_resolved_before_the_world_registration()
    {
        var order = new List<string>();
        var analyticsModule = new TestModule("analytics", ScriptableModulePriority.LATE)
        {
            OnSetup = s => s.Provides<IAnalytics>(),
            OnInstall = r =>
            {
                order.Add("analytics");
                r.Register<IAnalytics>().To(analytics);
                return Task.CompletedTask;
            },
        };
        var worldModule = new TestModule("world", ScriptableModulePriority.LATE)
        {
            OnSetup = s => s.Provides<IWorldRegistration>(),
            OnInstall = r =>
            {
                order.Add("world");
                r.Register<IWorldRegistration>().To(world);
                return Task.CompletedTask;
            },
        };

        // The world module is passed first and both have the same priority, so neither list order
        // nor priority explains analytics coming first; the order in which the user data module
        // asks for them does.
        await FrameLoopRunner.Run(() => harness.Install(worldModule, module, analyticsModule));

        Assert.Equal(new[] { "analytics", "world" }, order);
        Assert.Single(module.HookCalls);
    }

    [Fact]
    public async Task A_module_asking_for_a_sub_record_installs_the_user_data_module_first()
    {
        UdUserStatsRepo? stats = null;
        // The consumer awaits the record inside its own install, so it can finish only once the
        // user data module has registered it.
        var consumer = new TestModule("consumer", ScriptableModulePriority.EARLY - 50)
        {
            OnInstall = async r => stats = await r.Get<UdUserStatsRepo>(),
        };

        await Install(consumer);

        Assert.Same(harness.Get<TestGameData>().UserStats, stats);
    }

    [Fact]
    public async Task Pause_resume_and_quit_each_save_while_no_transaction_is_open()
    {
        await Install();
        var data = harness.Get<TestGameData>();
        var root = module.UserData!;
        // Drops the calls made by the install, so that the counts below start from zero.
        storage.ClearCalls();

        // The scope must be closed before the lifecycle events, since an open transaction would
        // keep them from saving.
        using (root.BeginTransactionScope("play"))
        {
            data.Level.Value = 7;
        }

        lifecycle.Pause(true);
        Assert.Equal(1, Saves);
        lifecycle.Pause(false);
        Assert.Equal(2, Saves);
        lifecycle.Quit();
        Assert.Equal(3, Saves);

        // A second service loads from the same storage, which proves that the 7 was really written
        // and not just held in memory.
        var loaded = new UserDataService<TestGameData>(analytics, a => new TestGameData(a), storage, _ => Task.CompletedTask);
        await loaded.LoadOrCreateUserData();
        Assert.Equal(7, loaded.UserData.Value.Level.Value);
    }

    [Fact]
    public async Task Nothing_is_written_or_logged_while_a_transaction_is_open()
    {
        await Install();
        // Started without a scope and left open on purpose, like a command that broke off halfway.
        module.UserData!.BeginTransaction("failed command");
        storage.ClearCalls();
        using var log = CaptureLogSink.Attach();

        lifecycle.Pause(true);
        lifecycle.Quit();

        Assert.Empty(storage.Calls);
        // Skipping the save is silent: half-changed data must not reach storage, and the skip is
        // not reported as a warning or error.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Install_without_storage_or_hub_fails_with_a_clear_message()
    {
        // The hub is in place here, so the missing storage is the sole cause of the failure. A
        // separate harness keeps this failed install away from the shared one.
        var noStorage = new TestUserDataModule();
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => FrameLoopRunner.Run(() => new InstallHarness().Install(noStorage, Services())));
        Assert.Equal(UserDataModuleBase<TestGameData>.NoStorageMessage, error.Message);

        // Now the storage is present and the hub is missing, which has a message of its own.
        App.Current = null;
        error = await Assert.ThrowsAsync<InvalidOperationException>(() => Install());
        Assert.Equal(UserDataModuleBase<TestGameData>.NoHubMessage, error.Message);
    }

    [Fact]
    public void The_events_object_without_application_events_warns_and_saves_only_when_told()
    {
        var service = new TestCountingService();
        using var log = CaptureLogSink.Attach();

        // Passing null means there is nothing to subscribe to. That costs one warning, but the
        // object still works when its methods are called directly, as the pause and the quit below
        // show with two saves.
        var events = UserDataModuleBase<TestGameData>.CreateUserDataEventsObject(service, null);
        events.OnApplicationPause(true);
        events.OnApplicationQuit();

        Assert.Equal(2, service.Saves);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Counts the saves and writes nothing, so the events object can be tested without storage or
    /// an install.
    /// </summary>
    private sealed class TestCountingService : IUserDataService
    {
        public UdRoot Root { get; } = TestGameData.NewRoot();

        public int Saves { get; private set; }

        public void SaveUserData() => Saves++;
    }
}
