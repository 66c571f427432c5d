using System.Globalization;
using System.Text;
using Korvane.Install;
using Korvane.Modules.Notifications.Dummy;
using Korvane.Modules.UserData;
using Korvane.Notifications;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;

namespace Korvane.Modules.Notifications.Desktop;

/// <summary>
/// The notification "system" of the desktop program. The desktop shows no notifications of its own,
/// so this one keeps what is handed to it and, while the program runs in the background (the window
/// without focus), shows each when it falls due: a line in the log and in "notifications.log" in the
/// data folder. Every hand-over and withdrawal is written there too, so the schedule can be followed.
/// </summary>
public sealed class DesktopNotificationsPlatform : IGameNotificationsPlatform<DummyNotification>, IFrameStep, IDisposable
{
    public const string LogFileName = "notifications.log";

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    private readonly IPersistentStorage? storage;
    private bool appendRefused;
    private readonly ILocalClock clock;
    private readonly List<DummyNotification> scheduled = new();
    private readonly FrameLoop? loop;
    private int nextId = 1;
    private DummyNotification? last;

    /// <summary>With <paramref name="loop"/> the platform checks for due notifications once a frame.</summary>
    public DesktopNotificationsPlatform(IPersistentStorage? storage, ILocalClock clock, FrameLoop? loop)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.storage = storage;
        this.clock = clock;
        this.loop = loop;
        loop?.AddStep(FramePhase.Components, this);
    }

    public event Action<IGameNotification>? NotificationReceived;

    /// <summary>Handed over and not yet shown or withdrawn.</summary>
    public IReadOnlyList<DummyNotification> Scheduled => scheduled;

    public bool InForeground { get; private set; } = true;

    public DummyNotification CreateNotification() => new();

    IGameNotification IGameNotificationsPlatform.CreateNotification() => CreateNotification();

    public void ScheduleNotification(IGameNotification gameNotification)
    {
        ArgumentNullException.ThrowIfNull(gameNotification);
        if (gameNotification is not DummyNotification notification)
        {
            throw new InvalidOperationException("Notification provided to ScheduleNotification isn't a DummyNotification.");
        }

        ScheduleNotification(notification);
    }

    public void ScheduleNotification(DummyNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification, "gameNotification");
        notification.Id ??= nextId++;
        notification.Scheduled = true;
        var when = notification.DeliveryTime is { } due ? due.ToString(TimeFormat, CultureInfo.InvariantCulture) : "now";
        Append("SCHEDULE " + notification.Id + " at " + when + ": " + notification.Title + " / " + notification.Body);
        if (notification.DeliveryTime is null)
        {
            Show(notification);
            return;
        }

        scheduled.Add(notification);
    }

    public void CancelNotification(int notificationId)
    {
        if (scheduled.RemoveAll(n => n.Id == notificationId) > 0)
        {
            Append("CANCEL " + notificationId);
        }
    }

    public void DismissNotification(int notificationId)
    {
    }

    public void CancelAllScheduledNotifications()
    {
        scheduled.Clear();
        Append("CANCEL ALL");
    }

    public void DismissAllDisplayedNotifications()
    {
    }

    /// <summary>The last notification shown.</summary>
    public DummyNotification? GetLastNotification() => last;

    IGameNotification? IGameNotificationsPlatform.GetLastNotification() => GetLastNotification();

    public void OnForeground() => InForeground = true;

    public void OnBackground() => InForeground = false;

    /// <summary>Shows every scheduled notification whose time has come, earliest first.</summary>
    public void ShowDue()
    {
        if (scheduled.Count == 0)
        {
            return;
        }

        // Checked every frame: nothing is allocated until a notification is due.
        var now = clock.Now;
        for (var i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].DeliveryTime <= now)
            {
                ShowDue(now);
                return;
            }
        }
    }

    private void ShowDue(DateTime now)
    {
        var due = scheduled.FindAll(n => n.DeliveryTime <= now);
        due.Sort((a, b) => Nullable.Compare(a.DeliveryTime, b.DeliveryTime));
        foreach (var notification in due)
        {
            scheduled.Remove(notification);
            Show(notification);
        }
    }

    public void Run(in FrameTime time) => ShowDue();

    public void Dispose() => loop?.RemoveStep(FramePhase.Components, this);

    private void Show(DummyNotification notification)
    {
        last = notification;
        Log.Info("Notification: " + notification.Title + " / " + notification.Body);
        Append("SHOW " + notification.Id + ": " + notification.Title + " / " + notification.Body);
        NotificationReceived?.Invoke(notification);
    }

    private void Append(string line)
    {
        if (storage is null)
        {
            return;
        }

        // A log for the player's eye: losing a line to a crash costs nothing, so it is appended in place.
        try
        {
            var text = clock.Now.ToString(TimeFormat, CultureInfo.InvariantCulture) + " " + line + "\n";
            var previous = storage.Exists(LogFileName) ? storage.ReadAllBytes(LogFileName) : [];
            var bytes = new byte[previous.Length + Encoding.UTF8.GetByteCount(text)];
            previous.CopyTo(bytes, 0);
            Encoding.UTF8.GetBytes(text, bytes.AsSpan(previous.Length));
            storage.WriteAllBytes(LogFileName, bytes);
        }
        catch (IOException e)
        {
            // Every notification writes it: said once, or a full disk fills the game's log instead.
            if (!appendRefused)
            {
                appendRefused = true;
                Log.Warning("Could not write " + Path.Combine(storage.RootPath, LogFileName) + ", its lines are dropped: " + e.Message);
            }
        }
    }
}

public sealed class DesktopNotificationPlatformFactory : IGameNotificationsPlatformFactory
{
    private readonly IPersistentStorage? storage;
    private readonly ILocalClock clock;

    public DesktopNotificationPlatformFactory(IPersistentStorage? storage, ILocalClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.storage = storage;
        this.clock = clock;
    }

    public IGameNotificationsPlatform? Create(GameNotificationChannel[] channels) =>
        new DesktopNotificationsPlatform(storage, clock, FrameLoop.CurrentOrNull);
}

/// <summary>Provides the desktop platform, which logs what it is handed and shows it when due.</summary>
[ScriptableModule("Services")]
public sealed class GameNotificationsDesktopPlatformModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IGameNotificationsPlatformFactory>();
    }

    public override Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<IGameNotificationsPlatformFactory>().To(new DesktopNotificationPlatformFactory(UserDataPlatform.Storage, new SystemLocalClock()));
        return Task.CompletedTask;
    }
}
