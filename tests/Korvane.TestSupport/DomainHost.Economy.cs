using System.Reflection;
using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Modules;
using Game.Domain.Startup;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Notifications;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.UserData;

namespace Korvane.TestSupport;

/// <summary>
/// The mining economy alone: a hub over a fresh saved game and the given definitions, with the
/// economy's models installed by the framework's installer as the boot does, their handlers bound, and
/// every model initialised. The host's clock is the game clock and the device-local clock itself.
/// Commands run top-level, each in its own transaction; item models of new records appear at commit.
/// </summary>
public sealed partial class DomainHost
{
    /// <summary>Where the economy's clocks start: the game clock at 2025-06-01 12:00 UTC, the device at 14:00 local time.</summary>
    public static readonly DateTimeOffset EconomyStart = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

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
    private static readonly Type[] EconomyHandlerTypes =
    [
        .. typeof(CurrencyModel).Assembly.GetTypes().Where(IsEconomyHandler),
        typeof(SyncGamePropertiesCommandHandler),
        typeof(IncrementGamePropertyIntCommandHandler),
        typeof(SetBoolGamePropertyCommandHandler),
        typeof(SetIntGamePropertyCommandHandler),
    ];

    private DomainHost(GameDef def, Action<GameData>? seed)
    {
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        Storage = new InMemoryStorage();
        Catalogue = new Korvane.Platform.Assets.InMemoryAssetCatalogue();
        Clock = new FakeClock(EconomyStart) { LocalNow = new DateTime(2025, 6, 1, 14, 0, 0, DateTimeKind.Local), FollowsFrames = true };
        App = new App(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>("root"), new GlobalKey<NavigatorState>("system"));
        economyUserData = new EconomyUserData();
        App.SetUserDataService(economyUserData);
        App.Current = App;
        World = new Korvane.Platform.Ecs.World("Economy test");
        if (seed is not null)
        {
            using (economyUserData.Root.BeginTransactionScope("seed"))
            {
                seed(economyUserData.Data);
            }
        }

        var modules = new List<IScriptableModule> { new EconomyServicesModule(this, def, economyUserData.Data) };
        modules.AddRange(new GameMainModule().BuildSubModules().Where(m => EconomyModels.Contains(m.name)));
        modules.Add(new EconomyHandlersModule(this));
        var task = ScriptableModuleInstaller.Create(modules, GamePlatform.ANDROID_PROD, new Progress<float>(), App.Container, static () => Task.CompletedTask).SetupAndInstall();
        for (var i = 0; i < 600 && !task.IsCompleted; i++)
        {
            Tick();
        }

        Xunit.Assert.True(task.IsCompleted, "the economy's modules did not install in 600 frames");
        task.GetAwaiter().GetResult();
        foreach (var model in App.Container.OfType<Model>().ToList())
        {
            model.Initialize();
        }
    }

    /// <summary>
    /// The economy alone over <paramref name="def"/>; <paramref name="seed"/> writes saved records first
    /// (as a loaded save would hold them), and <paramref name="configure"/> runs the start-up's
    /// configuration commands of the economy's own handlers.
    /// </summary>
    public static Task<DomainHost> Economy(GameDef def, Action<GameData>? seed = null, bool configure = true)
    {
        ArgumentNullException.ThrowIfNull(def);
        var host = new DomainHost(def, seed);
        if (configure)
        {
            host.Configure();
        }

        return Task.FromResult(host);
    }

    /// <summary>The economy's part of the start-up: the configuration commands of its own handlers, in the start-up's order.</summary>
    public void Configure() =>
        DomainStartup.Configure(this, command => command != typeof(CurrenciesRefillCommand) && EconomyHandlerTypes.Any(h => Handles(h, command)));

    private static bool Handles(Type handler, Type command) =>
        handler.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICommandHandler<>) && i.GetGenericArguments()[0] == command);

    private static bool IsEconomyHandler(Type type) =>
        type is { IsClass: true, IsAbstract: false }
        && typeof(ICommandHandlerBase).IsAssignableFrom(type)
        && type.Namespace is { } ns
        && EconomyNamespaces.Any(n => ns == n);

    /// <summary>The saved game in memory; a save only counts.</summary>
    private sealed class EconomyUserData : IUserDataService
    {
        private readonly UdRoot<GameData> root = new(args => new GameData(args));

        public UdRoot Root => root;

        public GameData Data => root.Value;

        public int Saves { get; private set; }

        public void SaveUserData() => Saves++;
    }

    /// <summary>What the boot's built-in modules and the game's core modules would provide.</summary>
    private sealed class EconomyServicesModule(DomainHost host, GameDef def, GameData data) : CodeBuiltModule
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
            var intContext = new AppSharedFormulaContext();
            var numberContext = new AppSharedNumberFormulaContext(intContext);
            resolver.Register<Lifetime>().To(host.Lifetime);
            resolver.Register<GameDef>().To(def);
            resolver.Register<GameData>().To(data);
            resolver.Register<ITimeService>().To(host.Clock);
            resolver.Register<ILocalClock>().To(host.Clock);
            resolver.Register<IGameNotifications>().To(new PendingGameNotifications(def.GameNotifications));
            resolver.Register<AppSharedFormulaContext>().To(intContext);
            resolver.Register<AppSharedNumberFormulaContext>().To(numberContext);
            resolver.Register<GamePropertiesModel>().To(new GamePropertiesModel(host.Lifetime, data.Properties, intContext, numberContext));
            resolver.RegisterDynamic(type => DefField(type)?.GetValue(def) ?? DataProperty(type)?.GetValue(data));
            return Task.CompletedTask;
        }

        private static FieldInfo? DefField(Type type) =>
            typeof(GameDef).GetFields(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(f => f.FieldType == type);

        private static PropertyInfo? DataProperty(Type type) =>
            typeof(GameData).GetProperties(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(p => p.PropertyType == type && typeof(UdObject).IsAssignableFrom(type));
    }

    /// <summary>Builds each handler through the container and binds it to the hub, as the handlers module does.</summary>
    private sealed class EconomyHandlersModule(DomainHost host) : CodeBuiltModule
    {
        public override string name => "EconomyHostHandlers";

        public override async Task Install(ScriptableModule.Resolver resolver)
        {
            foreach (var type in EconomyHandlerTypes)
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
