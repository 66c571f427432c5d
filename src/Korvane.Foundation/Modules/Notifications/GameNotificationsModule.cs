using Korvane.Cheats;
using Korvane.Collections;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.UserData;
using Korvane.Notifications;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Modules.Notifications;

/// <summary>
/// Puts the notification manager to work: finds it in the loaded scenes, starts it with one channel
/// per channel id of the notification definitions, registers <see cref="IGameNotifications"/> over it,
/// follows the player's notifications setting and adds a console button that schedules every
/// notification. It also provides the device clock the game schedules with.
/// </summary>
[ScriptableModule("Game Services")]
public sealed class GameNotificationsModule : ScriptableModule, ISubModuleProvider
{
    public const string ManagerMissingMessage = "No GameNotificationsManager object found in scene. Please check GameNotifications integration";

    public const string ScheduleAllButton = "Schedule All Notifications";

    /// <summary>
    /// Make the manager when no scene holds one. The desktop program has no scene made for it, and a
    /// game without the service cannot build what schedules notifications, so this is the default.
    /// </summary>
    // A setting of the module asset.
    public bool createManagerWhenMissing = true;

    /// <summary>The clock notifications are timed on; the device's own unless a host sets another.</summary>
    public ILocalClock Clock { get; init; } = new SystemLocalClock();

    /// <summary>Where the manager is looked for and made; the process-wide scenes unless a host sets others.</summary>
    public SceneManager? Scenes { get; init; }

    /// <summary>The data folder of the pending-notifications file; the save's folder unless a host sets another.</summary>
    public IPersistentStorage? Storage { get; init; }

    /// <summary>The pause and resume notices; the host's unless it sets others.</summary>
    public IAppLifecycleEvents? ApplicationEvents { get; init; }

    /// <summary>The manager in use once installed.</summary>
    public GameNotificationsManager? Manager { get; private set; }

    public IScriptableModule[] BuildSubModules() => [ScriptableModuleFactory.Service<ILocalClock>(Clock)];

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IGameNotifications>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var lifetime = await resolver.Get<Lifetime>();
        var properties = await resolver.Get<GamePropertiesModel>();

        var scenes = Scenes ?? SceneManager.Default;
        var manager = FindManager(scenes);
        if (manager is null)
        {
            if (!createManagerWhenMissing)
            {
                Log.Error(ManagerMissingMessage);
                return;
            }

            Log.Warning("No GameNotificationsManager object in the loaded scenes: one is made for the notifications");
            manager = CreateManager(scenes);
        }

        var localization = new GameNotificationsLocalizationProvider();
        var factory = await resolver.Get<IGameNotificationsPlatformFactory>();
        var defs = await resolver.Get<LookupCollection<GameNotificationDef>>();

        manager.Clock = Clock;
        manager.Storage ??= Storage ?? UserDataPlatform.Storage;
        manager.Initialize(factory, BuildChannels(defs, localization));
        Manager = manager;
        AttachPauseEvents(lifetime, manager, ApplicationEvents ?? UserDataPlatform.ApplicationEvents);

        var notifications = new GameNotifications(manager, defs, localization);
        resolver.Register<IGameNotifications>().To(notifications);

        var cheats = await resolver.Get<ICheatButtonsRegistry>();
        cheats.RegisterAction(ScheduleAllButton, () => ScheduleAll(notifications, defs, Clock.Now));

        Reactive.Reaction(
            lifetime,
            () => properties.Get(SettingsGameProperties.PushNotifications),
            enabled => GameNotificationsManager.NotificationsEnabled = enabled,
            fireImmediately: true);
    }

    /// <summary>One channel per channel id, in the order the ids first occur, named by the id's texts.</summary>
    public static GameNotificationChannel[] BuildChannels(LookupCollection<GameNotificationDef> defs, IGameNotificationsLocalizationProvider localization)
    {
        ArgumentNullException.ThrowIfNull(defs);
        ArgumentNullException.ThrowIfNull(localization);
        return defs.Items
            .Select(d => d.channel)
            .Distinct(StringComparer.Ordinal)
            .Select(id => new GameNotificationChannel(id, localization.LocalizeChannelName(id), localization.LocalizeChannelDescription(id)))
            .ToArray();
    }

    /// <summary>Every enabled notification afresh, the first at <paramref name="now"/> and each next a minute later.</summary>
    public static void ScheduleAll(IGameNotifications notifications, LookupCollection<GameNotificationDef> defs, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        ArgumentNullException.ThrowIfNull(defs);
        var at = now;
        foreach (var def in defs.Items)
        {
            if (!def.enabled)
            {
                continue;
            }

            notifications.CancelNotification(def.key);
            notifications.ScheduleNotification(def.key, at);
            at = at.AddMinutes(1);
        }
    }

    private static GameNotificationsManager? FindManager(SceneManager scenes)
    {
        foreach (var scene in scenes.Scenes.Append(scenes.PersistentScene).Distinct())
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.GetComponentInChildren<GameNotificationsManager>(includeInactive: true) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameNotificationsManager CreateManager(SceneManager scenes)
    {
        var obj = new SceneObject(nameof(GameNotificationsManager), scenes.PersistentScene);
        return obj.AddComponent<GameNotificationsManager>();
    }

    private static void AttachPauseEvents(Lifetime lifetime, GameNotificationsManager manager, IAppLifecycleEvents? events)
    {
        if (events is null)
        {
            Log.Warning("GameNotificationsModule has no application events: notifications are not handed to the system on pause");
            return;
        }

        events.PauseChanged += manager.OnApplicationPause;
        lifetime.Register(() => events.PauseChanged -= manager.OnApplicationPause);
    }
}
