/*
 * Checks the Android, iOS, dummy and desktop notification platforms without a device. The fake
 * Android service turns each send, cancel and dismiss into a line of one list, so tests can
 * compare texts and their order. The Android tests drive their platform directly, while the dummy
 * and desktop tests go through a GameNotificationsManager with in-memory storage and a fake clock.
 * The desktop test also needs a frame loop, since its platform acts on ticks.
 */
using Korvane.Modules.Notifications.Android;
using Korvane.Modules.Notifications.Desktop;
using Korvane.Modules.Notifications.Dummy;
using Korvane.Modules.Notifications.IOS;
using Korvane.Notifications;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Xunit;

namespace Korvane.Foundation.Tests.Notifications;

/// <summary>The phone's notification service as the phone platform calls it.</summary>
internal sealed class FakeAndroidNotificationService : IAndroidNotificationService
{
    /// <summary>
    /// The first id the service chooses by itself; it lies well above the ids the tests set (1 to
    /// 9), so the two kinds can't be confused.
    /// </summary>
    private int nextId = 100;

    public event Action<AndroidNotificationIntentData>? NotificationReceived;

    public List<AndroidNotificationChannel> Channels { get; } = new();

    public List<string> Sent { get; } = new();

    public AndroidNotificationIntentData? LastIntent { get; set; }

    public PermissionStatus Status { get; set; } = PermissionStatus.RequestPending;

    /// <summary>
    /// An event without handlers is null, hence the fallback to 0.
    /// </summary>
    public int Subscribers => NotificationReceived?.GetInvocationList().Length ?? 0;

    public void RegisterNotificationChannel(AndroidNotificationChannel channel) => Channels.Add(channel);

    public int SendNotification(AndroidNotification notification, string? channelId)
    {
        // The line is built before the id is raised, so text and result agree: the first call
        // writes "as new 100" and returns 100, the next uses 101.
        Sent.Add(notification.Title + " on " + channelId + " as new " + nextId);
        return nextId++;
    }

    public void SendNotificationWithExplicitID(AndroidNotification notification, string? channelId, int id) =>
        Sent.Add(notification.Title + " on " + channelId + " as " + id);

    public void CancelScheduledNotification(int id) => Sent.Add("cancel " + id);

    public void CancelDisplayedNotification(int id) => Sent.Add("dismiss " + id);

    public void CancelAllScheduledNotifications() => Sent.Add("cancel all");

    public void CancelAllDisplayedNotifications() => Sent.Add("dismiss all");

    public AndroidNotificationIntentData? GetLastNotificationIntent() => LastIntent;

    public INotificationPermissionRequest RequestPermission() => new Request(this);

    public void Receive(AndroidNotificationIntentData data) => NotificationReceived?.Invoke(data);

    private sealed class Request(FakeAndroidNotificationService owner) : INotificationPermissionRequest
    {
        /// <summary>
        /// Reads the owner's status on each access, so a test can change the answer after the
        /// request was made.
        /// </summary>
        public PermissionStatus Status => owner.Status;
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, and it builds a new instance for each
/// test, so the service below starts empty every time.
/// </summary>
[Collection(NotificationsSwitch.Collection)]
public sealed class NotificationPlatformsTests
{
    private readonly FakeAndroidNotificationService service = new();

    private AndroidNotificationsPlatform Android(params GameNotificationChannel[] channels) =>
        (AndroidNotificationsPlatform)new AndroidNotificationPlatformFactory(service).Create(channels)!;

    [Fact]
    public void The_phone_registers_every_channel_and_sends_on_the_first_unless_told_otherwise()
    {
        var platform = Android(
            new GameNotificationChannel("energy", "Energy", "Energy full"),
            new GameNotificationChannel("news", "News", "d", GameNotificationChannel.NotificationStyle.NoSound, false, true, false, true, GameNotificationChannel.PrivacyMode.Secret, [100L, 200L]));

        // The expected vibration pattern is the actual array itself, so this comparison says
        // nothing about its content; the next assertion checks the 100 and 200.
        Assert.Equal(
            [
                new AndroidNotificationChannel("energy", "Energy", "Energy full", 4, false, true, false, true, null, 1),
                new AndroidNotificationChannel("news", "News", "d", 2, true, false, true, false, service.Channels[1].VibrationPattern, -1),
            ],
            service.Channels);
        Assert.Equal([100L, 200L], service.Channels[1].VibrationPattern!);

        var withId = platform.CreateNotification();
        withId.Title = "given";
        withId.Id = 7;
        var withoutId = platform.CreateNotification();
        withoutId.Title = "chosen";
        // The first channel is only the default group, and setting another one before scheduling
        // overrides it.
        withoutId.Group = "news";
        platform.ScheduleNotification(withId);
        // The cast makes this call bind to the overload that takes an IGameNotification, while the
        // call before passes the platform's own type.
        platform.ScheduleNotification((IGameNotification)withoutId);

        Assert.Equal(["given on energy as 7", "chosen on news as new 100"], service.Sent);
        // No id was set on this notification, so the 100 chosen by the service must have been
        // written back to it.
        Assert.Equal((100, true, true), (withoutId.Id, withoutId.Scheduled, withId.Scheduled));
        Assert.Equal(AndroidNotificationsPlatform.AccentColor, withId.Color);
        // Without channels there is no first one to fall back on, so the group stays null.
        Assert.Null(Android().CreateNotification().Group);
    }

    [Fact]
    public void A_phone_notification_has_no_subtitle_counts_a_new_record_as_badge_0_and_always_has_a_time()
    {
        // The setter takes the subtitle without an error and drops it, so shared code may set one
        // on any platform.
        var notification = new AndroidGameNotification { Subtitle = "dropped" };

        Assert.Null(notification.Subtitle);
        Assert.Equal(0, notification.BadgeNumber);
        notification.BadgeNumber = null;
        // A cleared badge is stored as -1 and read back as null, which keeps it apart from the 0
        // of a new notification.
        Assert.Equal((-1, (int?)null), (notification.InternalNotification.Number, notification.BadgeNumber));
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => notification.DeliveryTime = null).ParamName);
    }

    [Fact]
    public void The_phone_refuses_foreign_notifications_and_passes_received_and_last_ones_on_until_disposed()
    {
        var platform = Android(new GameNotificationChannel("energy", "E", "D"));
        // Null and a foreign type are refused with different exceptions: null names the parameter,
        // while a DummyNotification gets the platform's own message.
        Assert.Equal("gameNotification", Assert.Throws<ArgumentNullException>(() => platform.ScheduleNotification((IGameNotification)null!)).ParamName);
        Assert.Equal(AndroidNotificationsPlatform.WrongNotificationMessage, Assert.Throws<InvalidOperationException>(() => platform.ScheduleNotification(new DummyNotification())).Message);

        var received = new List<(int?, string?)>();
        platform.NotificationReceived += n => received.Add((n.Id, n.Group));
        service.Receive(new AndroidNotificationIntentData(new AndroidNotification(), 5, "energy"));
        // No intent has been set on the service yet, so there is no last notification to wrap.
        Assert.Null(platform.GetLastNotification());
        service.LastIntent = new AndroidNotificationIntentData(new AndroidNotification { Title = "opened" }, 9, "daily");
        Assert.Equal(("opened", 9, "daily"), (platform.GetLastNotification()!.Title, platform.GetLastNotification()!.Id, platform.GetLastNotification()!.Group));

        // Dispose has to take the platform's handler off the service. The delivery with id 6 that
        // follows must not reach the list, and the subscriber count must fall to 0, or the service
        // would keep the platform alive.
        platform.Dispose();
        service.Receive(new AndroidNotificationIntentData(new AndroidNotification(), 6, "energy"));
        Assert.Equal([(5, "energy")], received);
        Assert.Equal(0, service.Subscribers);
    }

    [Fact]
    public async Task The_iOS_module_says_its_switches_are_off_names_itself_and_provides_nothing()
    {
        using var log = CaptureLogSink.Attach();
        var module = new GameNotificationsIOSPlatformModule { name = "iOS Notifications" };

        // The null works only as long as Install doesn't use its argument on this path, which
        // shows that nothing is provided.
        await module.Install(null!);

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.EndsWith("iOS Notifications", error, StringComparison.Ordinal);
        Assert.Contains("not set", error, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_dummy_platform_the_manager_collects_but_never_stores()
    {
        var storage = new InMemoryStorage();
        var manager = new GameNotificationsManager { Storage = storage, Clock = NotificationClock.Start() };
        manager.Initialize(new DummyNotificationPlatformFactory(), []);
        var notification = manager.CreateNotification()!;
        // The latest possible time keeps the notification from falling due during the test.
        notification.DeliveryTime = DateTime.MaxValue;
        manager.ScheduleNotification(notification);

        manager.OnApplicationPause(true);

        // The notification is still pending in memory and not marked as scheduled, yet the pause
        // writes a file, whose whole content is compared.
        Assert.False(notification.Scheduled);
        Assert.Single(manager.PendingNotifications!);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0 }, storage.GetFile(GameNotificationsManager.DefaultFilename));
    }

    [Fact]
    public void The_desktop_shows_a_handed_over_notification_when_it_falls_due_and_logs_each_step()
    {
        var loop = new FrameLoop();
        using var scope = loop.MakeCurrent();
        var storage = new InMemoryStorage();
        var clock = NotificationClock.Start();
        var manager = new GameNotificationsManager { Storage = storage, Clock = clock };
        manager.Initialize(new DesktopNotificationPlatformFactory(storage, clock), []);
        var platform = (DesktopNotificationsPlatform)manager.Platform!;
        var notification = manager.CreateNotification()!;
        (notification.Title, notification.Body, notification.Id, notification.DeliveryTime) = ("Energy", "is full", 1, clock.LocalNow.AddMinutes(10));
        manager.ScheduleNotification(notification);

        manager.OnApplicationPause(true);
        // Due times follow the clock, not the frame time. At 08:00 this tick leaves the 08:10
        // notification scheduled; with the clock moved to exactly 08:10 the next tick shows it, so
        // the due moment itself already counts.
        loop.Tick(1f / 60);
        Assert.Single(platform.Scheduled);

        clock.LocalNow = clock.LocalNow.AddMinutes(10);
        loop.Tick(1f / 60);
        Assert.Empty(platform.Scheduled);
        Assert.Same(notification, platform.GetLastNotification());

        // Splitting without empty entries drops the piece after a closing line break. The first 20
        // characters of each line are cut off before the comparison, so they are not checked, and
        // a shorter line would throw.
        var log = System.Text.Encoding.UTF8.GetString(storage.GetFile(DesktopNotificationsPlatform.LogFileName)!).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            ["CANCEL ALL", "SCHEDULE 1 at 2025-06-01 08:10:00: Energy / is full", "SHOW 1: Energy / is full"],
            log.Select(line => line[20..]));
        platform.Dispose();
    }
}
