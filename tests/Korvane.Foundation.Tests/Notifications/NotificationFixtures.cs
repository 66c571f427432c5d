/*
 * Supplies the fakes that let notification tests run a GameNotificationsManager without a device.
 * ManagerHost gives the manager in-memory storage and a fake clock, then initializes it with a
 * platform that is its own factory. What the manager asks of that platform ends up as text in a
 * journal, and Deliver raises the event a real system would raise. A restart builds a new host
 * over the same storage and clock, so saved data and the current time carry over while the
 * platform and its journal start empty.
 */
using Korvane.Modules.Notifications.Dummy;
using Korvane.Notifications;
using Korvane.Platform.Storage;

namespace Korvane.Foundation.Tests.Notifications;

/// <summary>The device-local clock of the notification tests: the test's fake clock at 2025-06-01 08:00 local time.</summary>
internal static class NotificationClock
{
    public static FakeClock Start() => new() { LocalNow = new DateTime(2025, 6, 1, 8, 0, 0, DateTimeKind.Local) };
}

/// <summary>A system that marks what it is handed as scheduled and writes every call to its journal.</summary>
internal sealed class FakeNotificationsPlatform : IGameNotificationsPlatform, IGameNotificationsPlatformFactory
{
    public event Action<IGameNotification>? NotificationReceived;

    public List<string> Journal { get; } = new();

    public List<DummyNotification> Handed { get; } = new();

    public GameNotificationChannel[]? Channels { get; private set; }

    public IGameNotificationsPlatform? Create(GameNotificationChannel[] channels)
    {
        // The channels are kept for inspection and the fake returns itself, so the test holds the
        // very object that the manager talks to.
        Channels = channels;
        return this;
    }

    public IGameNotification CreateNotification() => new DummyNotification();

    public void ScheduleNotification(IGameNotification gameNotification)
    {
        // Only notifications from this fake's own CreateNotification fit; another implementation
        // throws InvalidCastException before anything is recorded.
        var notification = (DummyNotification)gameNotification;
        notification.Scheduled = true;
        Handed.Add(notification);
        // The badge is written only when set: title "a" with badge 3 gives "schedule a #3",
        // without one "schedule a".
        Journal.Add("schedule " + notification.Title + (notification.BadgeNumber is { } b ? " #" + b : string.Empty));
    }

    public void CancelNotification(int notificationId) => Journal.Add("cancel " + notificationId);

    public void DismissNotification(int notificationId) => Journal.Add("dismiss " + notificationId);

    public void CancelAllScheduledNotifications() => Journal.Add("cancel all");

    public void DismissAllDisplayedNotifications() => Journal.Add("dismiss all");

    public IGameNotification? GetLastNotification() => null;

    public void OnForeground() => Journal.Add("foreground");

    public void OnBackground() => Journal.Add("background");

    public void Deliver(IGameNotification notification) => NotificationReceived?.Invoke(notification);
}

/// <summary>A factory that finds no system.</summary>
internal sealed class NoPlatformFactory : IGameNotificationsPlatformFactory
{
    public IGameNotificationsPlatform? Create(GameNotificationChannel[] channels) => null;
}

/// <summary>A manager on a fake system, a manual clock and an in-memory data folder; a restart keeps the folder.</summary>
internal sealed class ManagerHost
{
    public ManagerHost(InMemoryStorage? storage = null, FakeClock? clock = null)
    {
        Storage = storage ?? new InMemoryStorage();
        Clock = clock ?? NotificationClock.Start();
        Manager = new GameNotificationsManager { Storage = Storage, Clock = Clock };
        // Platform already exists here, because property initializers run before the constructor
        // body.
        Manager.Initialize(Platform, []);
    }

    public InMemoryStorage Storage { get; }

    public FakeClock Clock { get; }

    public FakeNotificationsPlatform Platform { get; } = new();

    public GameNotificationsManager Manager { get; }

    public List<PendingNotification> Pending => Manager.PendingNotifications!;

    public IEnumerable<string?> PendingTitles => Pending.Select(p => p.Notification.Title);

    public byte[]? File => Storage.GetFile(GameNotificationsManager.DefaultFilename);

    public ManagerHost Restart() => new(Storage, Clock);

    public PendingNotification Schedule(string title, DateTime? at, int? id = null, int? badge = null)
    {
        // Each argument is assigned even when it is null, so a null time, id or badge replaces
        // whatever the new notification held.
        var notification = Manager.CreateNotification()!;
        notification.Title = title;
        notification.DeliveryTime = at;
        notification.Id = id;
        notification.BadgeNumber = badge;
        return Manager.ScheduleNotification(notification)!;
    }

    public DateTime In(double seconds) => Clock.LocalNow.AddSeconds(seconds);
}
