/*
 * Covers the layer that turns definition keys into notifications, the module that starts the
 * manager at boot, and the Android permission request. The service tests put GameNotifications on
 * top of a ManagerHost and read the manager's pending list. The module tests install the module
 * with fake platform, storage, clock and lifecycle events, then drive it by pausing the lifecycle,
 * writing a game property or pressing a console button. Process-wide state is held in a scope that
 * opens before the other fields are made and closes last in Dispose.
 */
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.Foundation.Tests.FeatureToggles;
using Korvane.Foundation.Tests.GameProperties;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Support;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Cheats;
using Korvane.Modules.Notifications;
using Korvane.Modules.Notifications.Android;
using Korvane.Modules.UserData;
using Korvane.Notifications;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Xunit;

namespace Korvane.Foundation.Tests.Notifications;

/// <summary>
/// Puts a different word before the key in each method, so an expected text such as "title
/// energy_low" shows both which text was asked for and with which key.
/// </summary>
internal sealed class KeyLocalization : IGameNotificationsLocalizationProvider
{
    public string LocalizeChannelName(string key) => "name " + key;

    public string LocalizeChannelDescription(string key) => "desc " + key;

    public string LocalizeNotificationTitle(string key) => "title " + key;

    public string LocalizeNotificationBody(string key) => "body " + key;
}

internal sealed class FakeLifecycle : IAppLifecycleEvents
{
    public event Action<bool>? PauseChanged;

    public event Action? Quitting;

    /// <summary>
    /// Counts the handlers of PauseChanged alone. An event without handlers is null, which gives 0.
    /// </summary>
    public int Subscribers => PauseChanged?.GetInvocationList().Length ?? 0;

    public void Pause(bool paused) => PauseChanged?.Invoke(paused);

    public void Quit() => Quitting?.Invoke();
}

/// <summary>The service by definition key, the module that starts the manager, and the permission request.</summary>
[Collection(NotificationsSwitch.Collection)]
public sealed class GameNotificationsServiceTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    /// <summary>
    /// The entries are chosen for their differences: "energy_restored" and "energy_low" share a
    /// channel, one icon is an empty string and others are missing, and "retired" is disabled but
    /// has a channel of its own.
    /// </summary>
    private const string Definitions = """
        ---
        key: "energy_restored"
        enabled: true
        channel: "energy"
        id: 1
        small_icon: ""
        large_icon: "large"
        ---
        key: "daily_reward_ready"
        enabled: true
        channel: "daily"
        id: 2
        small_icon: "small"
        ---
        key: "energy_low"
        enabled: true
        channel: "energy"
        id: 3
        ---
        key: "retired"
        enabled: false
        channel: "old"
        id: 4
        """;

    private readonly LookupCollection<GameNotificationDef> defs = new(DirtyDataParser.ParseList<GameNotificationDef>(Definitions), d => d.key);
    private readonly ManagerHost host = new();
    private readonly CaptureLogSink log = CaptureLogSink.Attach();

    /// <summary>
    /// The test framework makes a new instance for each test and disposes it afterwards. The
    /// process scope has to close last, after the switch is set back, so that the reset still
    /// happens inside it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        GameNotificationsManager.NotificationsEnabled = true;
        processScope.Dispose();
    }

    /// <summary>
    /// Builds a new service on each use, but over the same manager, so notifications scheduled
    /// through different instances end up in one pending list.
    /// </summary>
    private GameNotifications Service => new(host.Manager, defs, new KeyLocalization());

    [Fact]
    public void A_scheduled_key_takes_id_channel_texts_and_non_empty_icons_from_its_definition()
    {
        var due = host.In(600);
        Service.ScheduleNotification("energy_restored", due);
        Service.ScheduleNotification("daily_reward_ready", due);

        var energy = host.Pending[0].Notification;
        // The definition has small_icon as an empty string, which must arrive as null, while
        // "large" passes through unchanged. The channel becomes the notification's group.
        Assert.Equal(
            (1, "energy", "title energy_restored", "body energy_restored", (DateTime?)due, true, (string?)null, "large"),
            (energy.Id, energy.Group, energy.Title, energy.Body, energy.DeliveryTime, energy.ShouldAutoCancel, energy.SmallIcon, energy.LargeIcon));
        var daily = host.Pending[1].Notification;
        // A large_icon that the definition leaves out gives null just like an empty one.
        Assert.Equal((2, "small", (string?)null), (daily.Id, daily.SmallIcon, daily.LargeIcon));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_disabled_key_is_silent_an_unknown_key_is_logged_and_cancel_goes_by_the_definitions_id()
    {
        var service = Service;
        service.ScheduleNotification("retired", host.In(600));
        Assert.Empty(host.Pending);
        // A disabled key is a valid choice in the data, so it must leave no error, whereas a key
        // without a definition is logged.
        Assert.Empty(log.Messages(LogLevel.Error));

        service.ScheduleNotification("energy_restored", host.In(600));
        service.ScheduleNotification("energy_low", host.In(600));
        // Removes id 1 only. "energy_low" shares the channel but has id 3, so it has to stay.
        service.CancelNotification("energy_restored");
        service.ScheduleNotification("nope", host.In(600));
        service.CancelNotification("nope");

        Assert.Equal(["title energy_low"], host.PendingTitles);
        Assert.Equal(
            ["Failed to schedule nope notification: def not found", "Failed to cancel nope notification: def not found"],
            log.Messages(LogLevel.Error));
        Assert.Equal(["energy_restored", "daily_reward_ready", "energy_low"], service.EnumerateAllNotifications(includeDisabled: false));
        Assert.Equal(4, service.EnumerateAllNotifications(includeDisabled: true).Count());
    }

    [Fact]
    public void Channels_follow_the_first_occurrence_of_each_id_and_are_named_by_their_own_texts()
    {
        var channels = GameNotificationsModule.BuildChannels(defs, new KeyLocalization());

        // Four definitions give three channels, since "energy" occurs twice. The disabled
        // "retired" still adds "old", so channels do not depend on the enabled flag.
        Assert.Equal(["energy", "daily", "old"], channels.Select(c => c.Id));
        Assert.Equal(("name daily", "desc daily"), (channels[1].Name, channels[1].Description));
        Assert.All(channels, c => Assert.Equal(
            (true, false, true, false, GameNotificationChannel.NotificationStyle.Popup, GameNotificationChannel.PrivacyMode.Public, (int[]?)null),
            (c.ShowsBadge, c.ShowLights, c.Vibrates, c.HighPriority, c.Style, c.Privacy, c.VibrationPattern)));
    }

    [Fact]
    public void The_console_button_schedules_every_enabled_key_afresh_a_minute_apart()
    {
        var service = Service;
        // Scheduled far ahead on purpose: if the button did not clear or replace this entry, a
        // fourth notification or the old time would show up below.
        service.ScheduleNotification("energy_restored", host.In(9999));

        GameNotificationsModule.ScheduleAll(service, defs, host.Clock.LocalNow);

        // The first key is due at the given time itself, and each following one a minute after the
        // one before: 0, 1 and 2 minutes.
        Assert.Equal(
            [("title energy_restored", host.Clock.LocalNow), ("title daily_reward_ready", host.Clock.LocalNow.AddMinutes(1)), ("title energy_low", host.Clock.LocalNow.AddMinutes(2))],
            host.Pending.Select(p => (p.Notification.Title, p.Notification.DeliveryTime!.Value)));
    }
}

/// <summary>The module installed with the properties, the console and a fake system, as the boot installs it.</summary>
public sealed class GameNotificationsModuleTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly GamePropertiesFixture game = new();
    private readonly SceneManager scenes = new();
    private readonly InMemoryStorage storage = new();
    private readonly FakeNotificationsPlatform platform = new();
    private readonly FakeLifecycle lifecycle = new();
    private readonly FakeClock clock = new();
    private readonly CaptureLogSink log = CaptureLogSink.Attach();
    private readonly Korvane.Cheats.DebugConsole console = new(isEnabled: true);

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
        GameNotificationsManager.NotificationsEnabled = true;
        processScope.Dispose();
    }

    /// <summary>
    /// Wires the module to the fakes of this test. With create set to false, the module must not
    /// make a manager when the scenes hold none.
    /// </summary>
    private GameNotificationsModule Module(bool create = true) => new()
    {
        createManagerWhenMissing = create,
        Scenes = scenes,
        Storage = storage,
        ApplicationEvents = lifecycle,
        Clock = clock,
    };

    /// <summary>
    /// Stands in for the modules that would bring the definitions and the platform. Both types are
    /// first declared as provided and then bound, and the platform is the fake one, so its journal
    /// and channels can be read after the install.
    /// </summary>
    private TestModule Supplies() => ServiceModulesHost.Supplies(
        game,
        s =>
        {
            s.Provides<LookupCollection<GameNotificationDef>>();
            s.Provides<IGameNotificationsPlatformFactory>();
        },
        r =>
        {
            r.Register<LookupCollection<GameNotificationDef>>().To(new(DirtyDataParser.ParseList<GameNotificationDef>("""
                ---
                key: "energy_restored"
                enabled: true
                channel: "energy"
                id: 1
                ---
                key: "daily_reward_ready"
                enabled: true
                channel: "daily"
                id: 2
                """), d => d.key));
            r.Register<IGameNotificationsPlatformFactory>().To(platform);
        });

    /// <summary>
    /// Installs the module under test together with the properties, the console and the supplies
    /// that it depends on.
    /// </summary>
    private Task Install(GameNotificationsModule module) =>
        ServiceModulesHost.Install(game, module, new GamePropertiesModule(), new DebugConsoleModule(console), Supplies());

    private T Get<T>() => (T)game.App.Container.Get(typeof(T));

    [Fact]
    public async Task Without_a_manager_in_the_scenes_one_is_made_and_started_with_the_definitions_channels()
    {
        var module = Module();
        await Install(module);

        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("No GameNotificationsManager", StringComparison.Ordinal));
        var manager = module.Manager!;
        // The new manager sits in the persistent scene rather than in the active one.
        Assert.Same(scenes.PersistentScene, manager.SceneObject.Scene);
        // Each name is a fixed prefix followed by the channel id, and the channels follow the
        // order of the definitions.
        Assert.Equal(["NOTIFICATION_CHANNEL_NAME_energy", "NOTIFICATION_CHANNEL_NAME_daily"], platform.Channels!.Select(c => c.Name));
        Assert.IsType<GameNotifications>(Get<IGameNotifications>());
        Assert.Same(clock, Get<ILocalClock>());

        // Due a day ahead, so the pause finds it in the future and hands it over. This shows that
        // lifecycle events, service and manager are connected.
        Get<IGameNotifications>().ScheduleNotification("daily_reward_ready", clock.LocalNow.AddDays(1));
        lifecycle.Pause(true);
        Assert.Equal("schedule NOTIFICATION_TITLE_daily_reward_ready #1", platform.Journal[^1]);
        Assert.NotNull(storage.GetFile(GameNotificationsManager.DefaultFilename));

        // The app is still paused when the button is pressed. Both enabled keys have to be pending
        // and not marked Scheduled, although one was handed over just before.
        console.Press(GameNotificationsModule.ScheduleAllButton);
        Assert.Equal(2, manager.PendingNotifications!.Count(p => !p.Notification.Scheduled));
    }

    [Fact]
    public async Task The_manager_of_a_loaded_scene_is_used_and_a_real_miss_leaves_the_service_out()
    {
        // The component has to be in the scene before the install, because that is when the module
        // looks for a manager.
        var placed = new SceneObject("Notifications", scenes.ActiveScene).AddComponent<GameNotificationsManager>();
        var module = Module();
        await Install(module);
        Assert.Same(placed, module.Manager);

        using var other = new GamePropertiesFixture();
        var missing = new GameNotificationsModule { createManagerWhenMissing = false, Scenes = new SceneManager(), Storage = storage };
        // The task is dropped instead of awaited, so the test relies on the error being logged
        // before Install returns.
        _ = ServiceModulesHost.Install(other, missing, new GamePropertiesModule(), new DebugConsoleModule(console), Supplies());

        Assert.Contains(GameNotificationsModule.ManagerMissingMessage, log.Messages(LogLevel.Error));
        Assert.Null(missing.Manager);
    }

    [Fact]
    public async Task The_players_setting_switches_the_hand_over_at_once_and_on_every_change()
    {
        await Install(Module());
        Assert.True(GameNotificationsManager.NotificationsEnabled);

        // A written property reaches the module on the next tick, so each write is followed by one
        // before the switch is read.
        game.Write(d => d.SetBool(SettingsGameProperties.PushNotifications.Name, false));
        game.Tick();
        Assert.False(GameNotificationsManager.NotificationsEnabled);

        // The notification lies an hour ahead and would normally be handed over by the pause, so
        // its absence from the journal comes from the setting.
        Get<IGameNotifications>().ScheduleNotification("energy_restored", clock.LocalNow.AddHours(1));
        lifecycle.Pause(true);
        Assert.DoesNotContain(platform.Journal, line => line.StartsWith("schedule", StringComparison.Ordinal));

        game.Write(d => d.SetBool(SettingsGameProperties.PushNotifications.Name, true));
        game.Tick();
        Assert.True(GameNotificationsManager.NotificationsEnabled);

        // Ending the owner has to remove the module's pause handler, or the lifecycle source would
        // keep calling a module that is gone.
        game.Owner.Dispose();
        Assert.Equal(0, lifecycle.Subscribers);
    }
}

/// <summary>The permission request runs only where the phone's service is.</summary>
[Collection(NotificationsSwitch.Collection)]
public sealed class RequestNotificationsPermissionFlowTests
{
    [Fact]
    public async Task Off_the_phone_nothing_is_asked_or_sent_and_on_it_one_status_follows_the_answer()
    {
        var loop = new Korvane.Platform.Frame.FrameLoop();
        using var scope = loop.MakeCurrent();
        var analytics = new RecordingAnalytics();
        var runner = new RequestNotificationsPermissionFlowRunner(analytics);

        // With no service set, the run finishes without a tick of the loop and sends no event.
        await runner.Execute(null!, default);
        Assert.Empty(analytics.Events);

        var service = new FakeAndroidNotificationService();
        // The service is a static property, so the finally block below has to clear it even when
        // an assertion fails, or later tests would act as if they ran on a phone.
        AndroidNotifications.Service = service;
        try
        {
            var running = runner.Execute(null!, default);
            loop.Tick(1f / 60);
            loop.Tick(1f / 60);
            // Two frames without an answer must leave the request open and not end it with a
            // default status.
            Assert.False(running.IsCompleted);

            // The answer is given by setting Status, and one tick has to be enough to notice it:
            // the loop is not ticked again, so the await below could otherwise wait forever.
            service.Status = PermissionStatus.DeniedDontAskAgain;
            loop.Tick(1f / 60);
            await running;
        }
        finally
        {
            AndroidNotifications.Service = null;
        }

        // One event in all, so neither the run without a service nor the two waiting frames sent a
        // status.
        Assert.Equal(["push_notifications_status_android:status=DeniedDontAskAgain"], analytics.Texts);
    }
}
