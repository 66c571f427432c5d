using System.Reflection;
using Korvane.Analytics;
using Korvane.Install;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Korvane.Platform.Ecs;
using Korvane.UserData;

namespace Korvane.Modules.UserData;

/// <summary>
/// Brings the saved game into the running system: creates the save-file service, loads or creates the
/// tree, hands the service to the hub, offers the root record and each of its directly reachable
/// sub-records by type, and saves the tree whenever the application is paused, resumed or quit while no
/// transaction is open. The game's module only builds its root record.
/// </summary>
public abstract class UserDataModuleBase<T> : ScriptableModule, IScriptableModuleWithPriority
    where T : UdObject
{
    internal const string NoStorageMessage = "The user-data module has no persistent storage: set UserDataPlatform.Storage before the modules install";
    internal const string NoHubMessage = "The user-data module installs without an application hub (App.Current)";

    private List<PropertyInfo> autoProvidedProperties = new();
    private UdRoot<T>? userData;

    public int Priority => ScriptableModulePriority.EARLY;

    /// <summary>Where the save folder lives; <see cref="UserDataPlatform.Storage"/> when not set.</summary>
    public IPersistentStorage? Storage { get; set; }

    /// <summary>The pause and quit notices that trigger saves; <see cref="UserDataPlatform.ApplicationEvents"/> when not set.</summary>
    public IAppLifecycleEvents? ApplicationEvents { get; set; }

    /// <summary>The loaded tree, once installed.</summary>
    public UdRoot<T>? UserData => userData;

    /// <summary>What tells the player about a fresh start over unreadable files and a refused save, once installed.</summary>
    public UserDataNotices? Notices { get; private set; }

    /// <summary>The component that saves on pause and quit, once installed.</summary>
    public UserDataEvents? EventsObject { get; private set; }

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        autoProvidedProperties = GetAutoProvidedProperties();
        setup.Provides<T>();
        setup.Provides<IUserDataService>();
        setup.ProvidesDynamic(IsAutoProvided);
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var analytics = await resolver.Get<IAnalytics>();
        var world = await resolver.Get<IWorldRegistration>();
        world.RegisterInstaller(InstallSystems);

        var storage = Storage ?? UserDataPlatform.Storage ?? throw new InvalidOperationException(NoStorageMessage);
        var service = new UserDataService<T>(analytics, CreateUserData, storage, static seconds => Frames.Delay(seconds));
        await service.LoadOrCreateUserData();
        Notices = UserDataNotices.Attach(service, storage, static () => NativeDialog.Current);
        resolver.Register<IUserDataService>().To(service);

        userData = service.UserData;
        (App.Current ?? throw new InvalidOperationException(NoHubMessage)).SetUserDataService(service);
        resolver.Register<T>().To(userData.Value);
        resolver.RegisterDynamic(ResolveAutoProvidedProperty);

        EventsObject = CreateUserDataEventsObject(service, ApplicationEvents ?? UserDataPlatform.ApplicationEvents);
        await Install(resolver, userData.Value);
    }

    /// <summary>Builds the root record from its handle.</summary>
    protected abstract T CreateUserData(UdArgs handle);

    /// <summary>A hook after the install; nothing by default.</summary>
    protected virtual Task Install(Resolver resolver, T data) => Task.CompletedTask;

    /// <summary>The root record's sub-record of exactly <paramref name="type"/> (the first such property); null when none.</summary>
    public object? ResolveAutoProvidedProperty(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var index = IndexOfProperty(type);
        return userData is null || index < 0 ? null : autoProvidedProperties[index].GetValue(userData.Value);
    }

    /// <summary>Adds the world's debug-console system of the saved data to <paramref name="group"/>.</summary>
    public void InstallSystems(SystemsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.AddExistingSystem<UserDataCheatSystem>();
    }

    /// <summary>The root record's public instance properties that hold saved records, in the order the type lists them.</summary>
    public static List<PropertyInfo> GetAutoProvidedProperties()
    {
        var result = new List<PropertyInfo>();
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (typeof(UdObject).IsAssignableFrom(property.PropertyType) && property.GetIndexParameters().Length == 0)
            {
                result.Add(property);
            }
        }

        return result;
    }

    /// <summary>Creates the "UserDataEvents" object over the host's application events (<see cref="UserDataPlatform.ApplicationEvents"/>).</summary>
    public static UserDataEvents CreateUserDataEventsObject(IUserDataService service) =>
        CreateUserDataEventsObject(service, UserDataPlatform.ApplicationEvents);

    /// <summary>Creates the "UserDataEvents" object, which saves on every pause, resume and quit of <paramref name="events"/>.</summary>
    public static UserDataEvents CreateUserDataEventsObject(IUserDataService service, IAppLifecycleEvents? events)
    {
        ArgumentNullException.ThrowIfNull(service);
        var component = new UserDataEvents { OnPausedOrQuit = () => HandleApplicationPaused(service) };
        if (events is null)
        {
            Log.Warning("UserDataEvents has no application events: the game will not be saved on pause and quit");
        }
        else
        {
            component.Attach(events);
        }

        return component;
    }

    /// <summary>Saves now unless a transaction is open (a command that failed leaves one open; then nothing is written).</summary>
    public static void HandleApplicationPaused(IUserDataService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!service.Root.TryGetActiveTransaction(out _))
        {
            service.SaveUserData();
        }
    }

    private bool IsAutoProvided(Type type) => IndexOfProperty(type) >= 0;

    private int IndexOfProperty(Type type) => autoProvidedProperties.FindIndex(property => property.PropertyType == type);
}
