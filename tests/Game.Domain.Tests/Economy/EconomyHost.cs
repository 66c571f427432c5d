using System.Reflection;
using Game.Domain.Currencies;
using Game.Domain.Modules;
using Game.Domain.Startup;
using Game.Domain.Notifications;
using Game.Domain.Tests.Host;
using Korvane;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Notifications;
using Korvane.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UserData;

namespace Game.Domain.Tests.Economy;

/// <summary>The game clock of a test: it stands still until the test moves it, and moving it makes time-reading values stale.</summary>
public sealed class TestGameClock : ITimeService
{
    public GameTime Current { get; private set; } = new() { time = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc) };

    public GameTime Now
    {
        get
        {
            Ticker.TickEveryFrame();
            return Current;
        }
    }

    public bool InPast(GameTime time) => time < Now;

    public bool InFuture(GameTime time) => time > Now;

    public void Advance(double seconds) => Set(Current.Add(TimeSpan.FromSeconds(seconds)));

    public void Set(GameTime time)
    {
        Current = time;
        Ticker.FrameTicker.Invalidate();
    }
}

/// <summary>The device clock of a test.</summary>
public sealed class TestLocalClock : ILocalClock
{
    public DateTime Now { get; set; } = new(2025, 6, 1, 14, 0, 0, DateTimeKind.Local);
}

/// <summary>
/// A hub over a fresh saved game and the given definitions, with the economy's models installed by
/// the framework's installer as the boot does, their handlers bound, and every model initialised.
/// Commands run top-level, each in its own transaction; item models of new records appear at commit.
/// Tests that use it publish the hub as the current one, so they run one after another.
/// </summary>
public sealed class EconomyHost : IDisposable, IStartupCommandRunner
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    // Declared before the handler list, which reads it when the type is first used.
    private static readonly string[] EconomyNamespaces =
    [
        "Game.Domain.Currencies", "Game.Domain.GlobalVars", "Game.Domain.Notifications", "Game.Domain.Configuration",
    ];

    /// <summary>The models of the mining economy, by module name; the biomes come lazily, as in the main module.</summary>
    private static readonly HashSet<string> EconomyModels =
    [
        "CurrentModel", "GlobalVarModel", "CurrencyModel", "BiomeModel", "MineralModel", "AliveMineralModel",
        "MineralExtraModel", "PowerModel", "LocationModel", "HeroModel", "PowerMultModel",
    ];

    /// <summary>The command handlers the economy's commands need, the game-property ones included.</summary>
    private static readonly Type[] HandlerTypes =
    [
        .. typeof(CurrencyModel).Assembly.GetTypes().Where(IsEconomyHandler),
        typeof(SyncGamePropertiesCommandHandler),
        typeof(IncrementGamePropertyIntCommandHandler),
        typeof(SetBoolGamePropertyCommandHandler),
        typeof(SetIntGamePropertyCommandHandler),
    ];

    private readonly App? previousApp;
    private readonly IDisposable loopScope;
    private readonly LifetimeController lifetime = new();
    private readonly ServicesContainer container = new();

    private EconomyHost(GameDef def, Action<GameData>? seed)
    {
        previousApp = App.Current;
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        App = new App(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>("root"), new GlobalKey<NavigatorState>("system"));
        UserData = new HostUserData();
        App.SetUserDataService(UserData);
        App.Current = App;
        Def = def;
        Notifications = new PendingGameNotifications(def.GameNotifications);
        if (seed is not null)
        {
            using (UserData.Root.BeginTransactionScope("seed"))
            {
                seed(Data);
            }
        }
    }

    public FrameLoop Loop { get; }

    public App App { get; }

    public GameDef Def { get; }

    public GameData Data => UserData.Data;

    public HostUserData UserData { get; }

    public TestGameClock Clock { get; } = new();

    public TestLocalClock LocalClock { get; } = new();

    public PendingGameNotifications Notifications { get; }

    public AppSharedFormulaContext IntContext { get; } = new();

    public AppSharedNumberFormulaContext NumberContext => numberContext ??= new AppSharedNumberFormulaContext(IntContext);

    public Lifetime Lifetime => lifetime.Lifetime;

    private AppSharedNumberFormulaContext? numberContext;

    /// <summary>
    /// Installs and initialises; <paramref name="seed"/> writes saved records first (as a loaded save
    /// would hold them), and <paramref name="configure"/> runs the start-up's configuration commands.
    /// </summary>
    public static async Task<EconomyHost> Start(GameDef def, Action<GameData>? seed = null, bool configure = true)
    {
        var host = new EconomyHost(def, seed);
        await host.Install();
        if (configure)
        {
            host.Configure();
        }

        return host;
    }

    /// <summary>The economy's part of the start-up: the configuration commands of its own handlers, in the start-up's order.</summary>
    public void Configure() =>
        DomainStartup.Configure(this, command => command != typeof(CurrenciesRefillCommand) && HandlerTypes.Any(h => Handles(h, command)));

    public T Get<T>() => (T)container.Get(typeof(T));

    /// <summary>Runs the command top-level, in a transaction of its own.</summary>
    public void Execute<TCommand>(TCommand command)
        where TCommand : struct, ICommand => App.ExecuteWithTransaction(command);

    /// <summary>Writes saved data directly, in a transaction of its own.</summary>
    public void Write(Action<GameData> write)
    {
        using (UserData.Root.BeginTransactionScope("test"))
        {
            write(Data);
        }
    }

    public void Dispose()
    {
        lifetime.Dispose();
        App.Current = previousApp;
        loopScope.Dispose();
        processScope.Dispose();
    }

    private async Task Install()
    {
        var modules = new List<IScriptableModule> { new ServicesModule(this) };
        modules.AddRange(new GameMainModule().BuildSubModules().Where(m => EconomyModels.Contains(m.name)));
        modules.Add(new HandlersModule(this));
        await ScriptableModuleInstaller.Create(modules, GamePlatform.ANDROID_PROD, new Progress<float>(), container, static () => Task.CompletedTask).SetupAndInstall();
        foreach (var model in container.OfType<Model>().ToList())
        {
            model.Initialize();
        }
    }

    private static bool Handles(Type handler, Type command) =>
        handler.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICommandHandler<>) && i.GetGenericArguments()[0] == command);

    private static bool IsEconomyHandler(Type type) =>
        type is { IsClass: true, IsAbstract: false }
        && typeof(ICommandHandlerBase).IsAssignableFrom(type)
        && type.Namespace is { } ns
        && EconomyNamespaces.Any(n => ns == n);

    /// <summary>The saved game in memory; a save only counts.</summary>
    public sealed class HostUserData : IUserDataService
    {
        private readonly UdRoot<GameData> root = new(args => new GameData(args));

        public UdRoot Root => root;

        public GameData Data => root.Value;

        public int Saves { get; private set; }

        public void SaveUserData() => Saves++;
    }

    /// <summary>What the boot's built-in modules and the game's core modules would provide.</summary>
    private sealed class ServicesModule(EconomyHost host) : CodeBuiltModule
    {
        public override string name => "EconomyHostServices";

        public override void Setup(ScriptableModule.ModuleSetup setup)
        {
            setup.Provides<Lifetime>();
            setup.Provides<GameDef>();
            setup.Provides<GameData>();
            setup.Provides<ITimeService>();
            setup.Provides<ILocalClock>();
            setup.Provides<IGameNotifications>();
            setup.Provides<AppSharedFormulaContext>();
            setup.Provides<AppSharedNumberFormulaContext>();
            setup.Provides<GamePropertiesModel>();
            setup.ProvidesDynamic(type => DefField(type) is not null || DataProperty(type) is not null);
        }

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            resolver.Register<Lifetime>().To(host.Lifetime);
            resolver.Register<GameDef>().To(host.Def);
            resolver.Register<GameData>().To(host.Data);
            resolver.Register<ITimeService>().To(host.Clock);
            resolver.Register<ILocalClock>().To(host.LocalClock);
            resolver.Register<IGameNotifications>().To(host.Notifications);
            resolver.Register<AppSharedFormulaContext>().To(host.IntContext);
            resolver.Register<AppSharedNumberFormulaContext>().To(host.NumberContext);
            resolver.Register<GamePropertiesModel>().To(new GamePropertiesModel(host.Lifetime, host.Data.Properties, host.IntContext, host.NumberContext));
            resolver.RegisterDynamic(type => DefField(type)?.GetValue(host.Def) ?? DataProperty(type)?.GetValue(host.Data));
            return Task.CompletedTask;
        }

        private static FieldInfo? DefField(Type type) =>
            typeof(GameDef).GetFields(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(f => f.FieldType == type);

        private static PropertyInfo? DataProperty(Type type) =>
            typeof(GameData).GetProperties(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(p => p.PropertyType == type && typeof(UdObject).IsAssignableFrom(type));
    }

    /// <summary>Builds each handler through the container and binds it to the hub, as the handlers module does.</summary>
    private sealed class HandlersModule(EconomyHost host) : CodeBuiltModule
    {
        public override string name => "EconomyHostHandlers";

        public override async Task Install(ScriptableModule.Resolver resolver)
        {
            foreach (var type in HandlerTypes)
            {
                var instance = (ICommandHandlerBase)await resolver.CreateInstanceInternalAsync(type);
                foreach (var handlerInterface in type.GetInterfaces().Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICommandHandler<>)))
                {
                    host.App.RegisterCommandHandler(handlerInterface.GetGenericArguments()[0], instance);
                }
            }
        }
    }
}
