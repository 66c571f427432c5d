using Game.Domain;
using Game.Domain.Modules;
using Game.Domain.Startup;
using Korvane.Analytics;
using Korvane.Install;
using Korvane.Modules.Analytics;
using Korvane.Modules.Boosts;
using Korvane.Modules.Cheats;
using Korvane.Modules.CommandHandlers;
using Korvane.Modules.Ecs;
using Korvane.Modules.Features;
using Korvane.Modules.Services;
using Korvane.Notifications;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scoping;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Xunit;

namespace Korvane.TestSupport;

/// <summary>
/// The game domain installed headless as the boot installs it: the framework's services, the game's
/// definition and user-data modules and the handlers found in the domain's code, by the real module
/// installer, into the hub's container. The definitions come from the default content or from texts
/// the test gives; the saved game lives in memory (and may be given as bytes, to test a load). Commands
/// run top-level through the hub, each in its own transaction; models are read after it committed.
/// Later packages add their modules through <see cref="Options.Modules"/> and their handler types
/// through <see cref="Options.HandlerTypes"/>. <see cref="Economy"/> installs the mining economy's
/// models alone, over definitions the test builds. The hub, the world and the rest the host sets
/// process-wide stay with the test's own scope.
/// </summary>
public sealed partial class DomainHost : IDisposable, IStartupCommandRunner
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = ProcessScope.Enter();
    private readonly App? previousApp = App.Current;
    private readonly IAssetSystem previousAssets = AssetSystem.Current;
    private readonly IDisposable loopScope;
    private readonly LifetimeController modulesLifetime = new();
    private readonly EconomyUserData? economyUserData;
    private bool sharedValuesRegistered;

    private DomainHost(Options options)
    {
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        Storage = options.Storage ?? new InMemoryStorage();
        Clock = options.Clock ?? new FakeClock();
        Catalogue = new InMemoryAssetCatalogue();
        foreach (var (address, text) in options.Configs ?? DefaultConfigs())
        {
            Catalogue.AddText(address, text, "Configs");
        }

        AssetSystem.Current = Catalogue;
        App = new App(GamePlatform.ANDROID_PROD, options.RootNavigatorKey ?? new GlobalKey<NavigatorState>("root"), options.SystemNavigatorKey ?? new GlobalKey<NavigatorState>("system"));
        App.Current = App;
        World = new World("Domain test");
        UserDataModule = new GameUserDataModule { Storage = Storage, ApplicationEvents = null };
        Install(options);
        foreach (var model in App.Container.OfType<Model>().ToList())
        {
            model.Initialize();
        }
    }

    /// <summary>What a test changes about the host; everything is optional.</summary>
    public sealed class Options
    {
        /// <summary>The keys of the navigators the hub's flows show their screens on, when a screen tree of the test holds them.</summary>
        public GlobalKey<NavigatorState>? RootNavigatorKey { get; init; }

        public GlobalKey<NavigatorState>? SystemNavigatorKey { get; init; }

        /// <summary>Definition texts by address ("Configs/base/minerals" ...) in place of the default content.</summary>
        public IReadOnlyList<(string Address, string Text)>? Configs { get; init; }

        /// <summary>False for a test of what a model does over definitions the game refuses at start-up.</summary>
        public bool CheckDefinitions { get; init; } = true;

        /// <summary>The storage of the save file; give one holding a save to test a load.</summary>
        public InMemoryStorage? Storage { get; init; }

        /// <summary>The device's clock under the game's time service.</summary>
        public FakeClock? Clock { get; init; }

        /// <summary>Further modules, installed after the core ones in list order.</summary>
        public IReadOnlyList<IScriptableModule> Modules { get; init; } = [];

        /// <summary>Further types scanned for command handlers and flow runners.</summary>
        public IReadOnlyList<Type> HandlerTypes { get; init; } = [];

        /// <summary>The debug console the cheat registries bind to; by default the process's own (disabled in tests).</summary>
        public Korvane.Cheats.DebugConsole? Console { get; init; }
    }

    public App App { get; }

    public FrameLoop Loop { get; }

    public World World { get; }

    public InMemoryStorage Storage { get; }

    /// <summary>
    /// The clock: the device's clock under the game's time service, or, for the economy alone, the
    /// game clock and the device-local clock themselves.
    /// </summary>
    public FakeClock Clock { get; }

    public InMemoryAssetCatalogue Catalogue { get; }

    /// <summary>The user-data module of the installed domain; null for the economy alone, which keeps its save in memory.</summary>
    public GameUserDataModule? UserDataModule { get; }

    public RecordingAnalyticsAdapter Analytics { get; } = new();

    public GameData Data => Get<GameData>();

    public GameDef Def => Get<GameDef>();

    public IUserDataService UserData => economyUserData ?? Get<IUserDataService>();

    /// <summary>The recording notification service the game schedules its notifications with.</summary>
    public PendingGameNotifications Notifications => (PendingGameNotifications)Get<IGameNotifications>();

    public AppSharedFormulaContext IntContext => Get<AppSharedFormulaContext>();

    public AppSharedNumberFormulaContext NumberContext => Get<AppSharedNumberFormulaContext>();

    /// <summary>The lifetime of the installed modules; it ends when the host is disposed.</summary>
    public Lifetime Lifetime => modulesLifetime.Lifetime;

    /// <summary>The number of save-file writes so far (asked saves, for the economy alone).</summary>
    public int Saves => economyUserData?.Saves
        ?? Storage.Calls.Count(c => c.Operation == StorageOperation.WriteAllBytes && c.Path.EndsWith(UserDataStatics.UserDataTempFilePath, StringComparison.Ordinal));

    /// <summary>Installs the domain over the default content.</summary>
    public static DomainHost Start() => new(new Options());

    public static DomainHost Start(Options options) => new(options ?? throw new ArgumentNullException(nameof(options)));

    /// <summary>The default content with some collections replaced (key: collection name, value: its text).</summary>
    public static IReadOnlyList<(string Address, string Text)> DefaultConfigsWith(params (string Collection, string Text)[] replaced)
    {
        var result = DefaultConfigs().ToDictionary(c => c.Address, c => c.Text);
        foreach (var (collection, text) in replaced)
        {
            result["Configs/base/" + collection] = text;
        }

        return result.Select(p => (p.Key, p.Value)).ToList();
    }

    /// <summary>The default content with <paramref name="records"/> added to one collection.</summary>
    public static IReadOnlyList<(string Address, string Text)> DefaultWith(string collection, string records) =>
        DefaultConfigs()
            .Select(c => c.Address == "Configs/base/" + collection ? (c.Address, c.Text + "\n" + records) : c)
            .ToList();

    public static IReadOnlyList<(string Address, string Text)> DefaultConfigs() =>
        TextCache.DefaultContentFiles().Select(f => (f.Address, File.ReadAllText(f.File))).ToList();

    public T Get<T>() => (T)App.Container.Get(typeof(T));

    /// <summary>
    /// Runs <paramref name="command"/> as a top-level command in its own transaction, then one frame
    /// (the economy alone runs no frame after it).
    /// </summary>
    public void Execute<TCommand>(TCommand command)
        where TCommand : struct, ICommand
    {
        App.ExecuteWithTransaction(command);
        if (economyUserData is null)
        {
            Tick();
        }
    }

    public TResult Execute<TCommand, TResult>(TCommand command)
        where TCommand : struct, ICommand<TResult>
    {
        var result = App.ExecuteWithTransaction<TCommand, TResult>(command);
        Tick();
        return result;
    }

    /// <summary>
    /// The domain's part of the start-up flow: the shared values, then the configuration commands
    /// (those <paramref name="include"/> accepts, all by default), each top-level and followed by a frame.
    /// Registers the shared values once per host.
    /// </summary>
    public void StartUp(Func<Type, bool>? include = null)
    {
        if (!sharedValuesRegistered)
        {
            DomainStartup.RegisterSharedValues(modulesLifetime.Lifetime, Get<AppSharedFormulaContext>(), Data, Get<Korvane.GameProperties.GamePropertiesModel>(), Get<Game.Domain.Currencies.CurrenciesModel>());
            sharedValuesRegistered = true;
        }

        DomainStartup.Configure(this, include ?? (static _ => true));
    }

    /// <summary>Writes directly inside a transaction of its own, as a command would.</summary>
    public void Write(Action<GameData> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using (UserData.Root.BeginTransactionScope("test"))
        {
            write(Data);
        }
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(1f / 60);
        }
    }

    public void Dispose()
    {
        modulesLifetime.Dispose();
        App.Current = previousApp;
        AssetSystem.Current = previousAssets;
        loopScope.Dispose();
        processScope.Dispose();
    }

    private void Install(Options options)
    {
        var handlerTypes = typeof(GameData).Assembly.GetTypes()
            .Concat(typeof(App).Assembly.GetTypes())
            .Concat(options.HandlerTypes)
            .ToList();
        var modules = new List<IScriptableModule>
        {
            ScriptableModuleFactory.Service<Lifetime>(modulesLifetime.Lifetime),
            ScriptableModuleFactory.Service<AppSharedFormulaContext, AppSharedFormulaContext>(),
            ScriptableModuleFactory.Service<AppSharedNumberFormulaContext, AppSharedNumberFormulaContext>(),
            new EcsWorldModule(World, new SystemsGroupRegistration()),
            new AnalyticsModule(),
            new Korvane.GameProperties.GamePropertiesModule(),
            new FeaturesModule(),
            new FeatureToggleDummyVariantsProviderModule(),
            options.Console is null ? new DebugConsoleModule() : new DebugConsoleModule(options.Console),
            new BoostsModule(),
            new FakeTimeModule(Clock),
            UserDataModule!,
            new GameDefModule { CheckDefinitions = options.CheckDefinitions },
            new GameMainModule(),
            ScriptableModuleFactory.Service<IGameNotifications, PendingGameNotifications>(),
            ScriptableModuleFactory.Service<ILocalClock, SystemLocalClock>(),
            new Korvane.Modules.CoreAchievements.CoreAchievementsModule(),
        };
        modules.AddRange(options.Modules);
        modules.Add(new HandlersModule(() => [handlerTypes], new StateProvider()));

        var installer = ScriptableModuleInstaller.Create(modules, GamePlatform.ANDROID_PROD, new Progress<float>(), App.Container);
        var task = installer.SetupAndInstall();
        for (var i = 0; i < 600 && !task.IsCompleted; i++)
        {
            Tick();
        }

        Assert.True(task.IsCompleted, "the domain's modules did not install in 600 frames");
        task.GetAwaiter().GetResult();
        Get<IAnalyticsRegistration>().RegisterAdapter(Analytics);
    }
}
