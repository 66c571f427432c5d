using System.Globalization;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Notifications;

/// <summary>
/// The engine of local notifications. While the game is in front every notification it asks for
/// waits in <see cref="PendingNotifications"/> and the system holds none of them (only one without a
/// delivery time goes to the system at once); when the game goes to the background the pending ones
/// are handed to the system and written to the pending-notifications file; when it comes back the
/// system's are withdrawn and the still-future ones read back from the file. So cancelling while in
/// front never needs the system, and the game's own list is the single truth.
/// </summary>
public sealed class GameNotificationsManager : Component, IFrameUpdate
{
    public const string DefaultFilename = "notifications2.bin";

    public const string NotInitializedMessage = "Must call Initialize() first.";

    public const string AlreadyInitializedMessage = "NotificationsManager already initialized.";

    private const string IdTimeFormat = "yyMMddHHmmssffffff";

    private bool inForeground = true;

    /// <summary>The global switch: when off, notifications still collect but none is handed to the system.</summary>
    public static bool NotificationsEnabled { get; set; } = true;

    /// <summary>Notifications due sooner than this when the game goes away are dropped rather than handed over.</summary>
    public static TimeSpan MinimumNotificationTime { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Number the badges of the handed-over notifications by delivery time when none has one.</summary>
    // A setting of the scene component.
    public bool autoBadging = true;

    /// <summary>A pending notification was delivered while the game is in front.</summary>
    public event Action<PendingNotification>? LocalNotificationDelivered;

    /// <summary>A pending notification's time passed while the game is in front.</summary>
    public event Action<PendingNotification>? LocalNotificationExpired;

    public IGameNotificationsPlatform? Platform { get; private set; }

    public List<PendingNotification>? PendingNotifications { get; private set; }

    /// <summary>The file reader and writer; when none is set, <see cref="Initialize"/> uses the default file in <see cref="Storage"/>.</summary>
    public IPendingNotificationsSerializer? Serializer { get; set; }

    /// <summary>The persistent data folder of the default file.</summary>
    public IPersistentStorage? Storage { get; set; }

    /// <summary>The device's local time, which delivery times are set on.</summary>
    public ILocalClock Clock { get; set; } = new SystemLocalClock();

    public bool Initialized { get; private set; }

    public bool InForeground => inForeground;

    public void Initialize(IGameNotificationsPlatformFactory platformFactory, GameNotificationChannel[] channels)
    {
        ArgumentNullException.ThrowIfNull(platformFactory);
        ArgumentNullException.ThrowIfNull(channels);
        if (Initialized)
        {
            throw new InvalidOperationException(AlreadyInitializedMessage);
        }

        Initialized = true;
        Platform = platformFactory.Create(channels);
        if (Platform is null)
        {
            return;
        }

        PendingNotifications = new List<PendingNotification>();
        Platform.NotificationReceived += OnNotificationReceived;
        Serializer ??= new DefaultSerializer(
            Storage ?? throw new InvalidOperationException("GameNotificationsManager needs a Storage for its file '" + DefaultFilename + "'"),
            DefaultFilename);
        OnForegrounding();
    }

    public IGameNotification? CreateNotification()
    {
        EnsureInitialized();
        return Platform?.CreateNotification();
    }

    public PendingNotification? ScheduleNotification(IGameNotification? notification)
    {
        EnsureInitialized();
        if (notification is null || Platform is null)
        {
            return null;
        }

        if (notification.DeliveryTime.HasValue)
        {
            notification.Id ??= IdFromTime(Clock.Now);
        }
        else if (NotificationsEnabled)
        {
            Platform.ScheduleNotification(notification);
        }

        var pending = new PendingNotification(notification);
        PendingNotifications!.Add(pending);
        return pending;
    }

    /// <summary>Removes the first pending notification of the id; the system holds none of them while the game is in front.</summary>
    public void CancelNotification(int notificationId)
    {
        EnsureInitialized();
        if (Platform is null)
        {
            return;
        }

        var index = PendingNotifications!.FindIndex(p => p.Notification.Id == notificationId);
        if (index >= 0)
        {
            PendingNotifications.RemoveAt(index);
        }
    }

    public void CancelAllNotifications()
    {
        EnsureInitialized();
        PendingNotifications?.Clear();
    }

    public void DismissNotification(int notificationId)
    {
        EnsureInitialized();
        Platform?.DismissNotification(notificationId);
    }

    public void DismissAllNotifications()
    {
        EnsureInitialized();
        Platform?.DismissAllDisplayedNotifications();
    }

    public IGameNotification? GetLastNotification()
    {
        EnsureInitialized();
        return Platform?.GetLastNotification();
    }

    /// <summary>The expiry walk: pending notifications whose time has passed while in front are dropped.</summary>
    public void OnFrameUpdate(in FrameTime time) => ExpirePending();

    public void ExpirePending()
    {
        if (PendingNotifications is null)
        {
            return;
        }

        var now = Clock.Now;
        for (var i = PendingNotifications.Count - 1; i >= 0; i--)
        {
            var pending = PendingNotifications[i];
            if (pending.Notification.DeliveryTime is { } due && due < now)
            {
                PendingNotifications.RemoveAt(i);
                LocalNotificationExpired?.Invoke(pending);
            }
        }
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            OnBackgrounding();
            return;
        }

        inForeground = true;

        // The step runs after the resume callback has returned, as the system expects of it.
        if (SynchronizationContext.Current is { } context)
        {
            context.Post(static state => ((GameNotificationsManager)state!).OnForegrounding(), this);
        }
        else
        {
            OnForegrounding();
        }
    }

    protected override void Awake()
    {
        if (SceneObject.Parent is null && SceneObject.Scene is { } scene && scene != scene.Manager.PersistentScene)
        {
            scene.Manager.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (Platform is not null)
        {
            Platform.NotificationReceived -= OnNotificationReceived;
            (Platform as IDisposable)?.Dispose();
        }

        inForeground = false;
    }

    private static int IdFromTime(DateTime now)
    {
        // FNV-1a over the text: stable across runs, unlike string.GetHashCode.
        var text = now.ToString(IdTimeFormat, CultureInfo.InvariantCulture);
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        var id = (int)(hash & 0x7FFFFFFF);
        return id == 0 ? 1 : id;
    }

    private void OnBackgrounding()
    {
        if (!Initialized || Platform is null)
        {
            return;
        }

        var pending = PendingNotifications!;
        inForeground = false;
        Platform.OnBackground();

        var cutoff = Clock.Now + MinimumNotificationTime;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var notification = pending[i].Notification;
            if (!notification.Scheduled && notification.DeliveryTime is { } due && due < cutoff)
            {
                pending.RemoveAt(i);
            }
        }

        var badged = autoBadging && pending.TrueForAll(p => !p.Notification.BadgeNumber.HasValue);
        if (badged)
        {
            // A stable sort: notifications due at the same time keep the order they were asked for in.
            var ordered = pending.OrderBy(p => p.Notification.DeliveryTime ?? DateTime.MaxValue)
                .ThenBy(p => p.Notification.DeliveryTime.HasValue ? 0 : 1)
                .ToList();
            pending.Clear();
            pending.AddRange(ordered);
            var badge = 1;
            foreach (var p in pending)
            {
                if (p.Notification.DeliveryTime.HasValue && !p.Notification.Scheduled)
                {
                    p.Notification.BadgeNumber = badge++;
                }
            }
        }

        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var notification = pending[i].Notification;
            if (!notification.Scheduled && NotificationsEnabled)
            {
                Platform.ScheduleNotification(notification);
            }
        }

        if (badged)
        {
            foreach (var p in pending)
            {
                if (p.Notification.DeliveryTime.HasValue)
                {
                    p.Notification.BadgeNumber = null;
                }
            }
        }

        var handedOver = pending.FindAll(p => p.Notification.Scheduled && p.Notification.DeliveryTime.HasValue);
        Serializer!.Serialize(handedOver);
    }

    private void OnForegrounding()
    {
        if (Platform is null || PendingNotifications is null)
        {
            return;
        }

        PendingNotifications.Clear();
        Platform.OnForeground();
        var stored = Serializer!.Deserialize(Platform);
        Platform.CancelAllScheduledNotifications();
        if (stored is null)
        {
            return;
        }

        var now = Clock.Now;
        foreach (var notification in stored)
        {
            if (notification.DeliveryTime is { } due && due > now)
            {
                ScheduleNotification(notification);
            }
        }
    }

    private void OnNotificationReceived(IGameNotification delivered)
    {
        if (!inForeground || PendingNotifications is null)
        {
            return;
        }

        var index = PendingNotifications.FindIndex(p => p.Notification.Id == delivered.Id);
        if (index < 0)
        {
            return;
        }

        var pending = PendingNotifications[index];
        LocalNotificationDelivered?.Invoke(pending);
        PendingNotifications.Remove(pending);
    }

    private void EnsureInitialized()
    {
        if (!Initialized)
        {
            throw new InvalidOperationException(NotInitializedMessage);
        }
    }
}
