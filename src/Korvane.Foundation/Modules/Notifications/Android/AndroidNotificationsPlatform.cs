/*
 * Adapts the phone's notification service to the game's notification manager. The module's install
 * takes the service from AndroidNotifications and registers a factory over it; the factory's
 * Create makes a platform and registers the game's channels with the service. From then on the
 * manager asks the platform for a notification, fills it in and hands it back to be sent. A
 * notification holds no texts or times itself but reads and writes them through to the service's
 * record, keeping only the id, the channel and the scheduled mark beside it. In the other
 * direction, the platform wraps records coming from the service in new notifications.
 */
using Korvane.Install;
using Korvane.Notifications;

namespace Korvane.Modules.Notifications.Android;

/// <summary>A notification over one record of the phone's service.</summary>
public sealed class AndroidGameNotification : IGameNotification
{
    public AndroidGameNotification()
        : this(new AndroidNotification(), null, null)
    {
    }

    /// <summary>
    /// Wraps the given record without copying it, so later changes to either show in both. A null
    /// id means none has been assigned yet.
    /// </summary>
    public AndroidGameNotification(AndroidNotification notification, int? id, string? deliveredChannel)
    {
        ArgumentNullException.ThrowIfNull(notification);
        InternalNotification = notification;
        Id = id;
        DeliveredChannel = deliveredChannel;
    }

    /// <summary>The record handed to the service.</summary>
    public AndroidNotification InternalNotification { get; }

    /// <summary>
    /// Null until the notification is sent without an id; ScheduleNotification then stores the one
    /// the service chose. Scheduling the same object again therefore sends it under that same id.
    /// </summary>
    public int? Id { get; set; }

    /// <summary>The channel the notification is sent on.</summary>
    public string? DeliveredChannel { get; set; }

    public string? Title
    {
        get => InternalNotification.Title;
        set => InternalNotification.Title = value;
    }

    public string? Body
    {
        get => InternalNotification.Text;
        set => InternalNotification.Text = value;
    }

    /// <summary>The phone shows no subtitles: always null, and a set value is dropped.</summary>
    public string? Subtitle
    {
        get => null;
        set { }
    }

    public string? Data
    {
        get => InternalNotification.IntentData;
        set => InternalNotification.IntentData = value;
    }

    /// <summary>
    /// Another name for DeliveredChannel: setting a group changes the channel the notification is
    /// sent on.
    /// </summary>
    public string? Group
    {
        get => DeliveredChannel;
        set => DeliveredChannel = value;
    }

    /// <summary>The record's number, where -1 means no badge. A new record reads 0, so it counts as badged.</summary>
    public int? BadgeNumber
    {
        get => InternalNotification.Number == -1 ? null : InternalNotification.Number;
        // Null is stored as -1, which the getter turns back into null, while 0 stays 0 and reads
        // as a badge number.
        set => InternalNotification.Number = value ?? -1;
    }

    public bool ShouldAutoCancel
    {
        get => InternalNotification.ShouldAutoCancel;
        set => InternalNotification.ShouldAutoCancel = value;
    }

    /// <summary>Always has a value: the phone has no "show now" record.</summary>
    public DateTime? DeliveryTime
    {
        get => InternalNotification.FireTime;
        set => InternalNotification.FireTime = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Set once the service has taken the notification. Cancelling does not reset it, and a
    /// notification wrapped from a received record starts with false.
    /// </summary>
    public bool Scheduled { get; private set; }

    public string? SmallIcon
    {
        get => InternalNotification.SmallIcon;
        set => InternalNotification.SmallIcon = value;
    }

    public string? LargeIcon
    {
        get => InternalNotification.LargeIcon;
        set => InternalNotification.LargeIcon = value;
    }

    public NotificationColor? Color
    {
        get => InternalNotification.Color;
        set => InternalNotification.Color = value;
    }

    public void OnScheduled() => Scheduled = true;
}

/// <summary>The phone's notification service as a platform of the notification manager.</summary>
public sealed class AndroidNotificationsPlatform : IGameNotificationsPlatform<AndroidGameNotification>, IDisposable
{
    public const string WrongNotificationMessage = "Notification provided to ScheduleNotification isn't an AndroidGameNotification.";

    /// <summary>The game's accent colour, set on every record sent.</summary>
    public static readonly NotificationColor AccentColor = new(0.05f, 0.88f, 0.33f, 1f);

    private readonly IAndroidNotificationService service;

    public AndroidNotificationsPlatform(IAndroidNotificationService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        this.service = service;
        // The service holds a reference to this platform through the handler until Dispose removes
        // it.
        service.NotificationReceived += OnReceived;
    }

    public event Action<IGameNotification>? NotificationReceived;

    /// <summary>The first channel's id, given to every new notification; null without channels.</summary>
    public string? DefaultChannelId { get; set; }

    /// <summary>
    /// The channel is taken at creation, so a later change of DefaultChannelId does not reach
    /// notifications already made.
    /// </summary>
    public AndroidGameNotification CreateNotification() => new() { DeliveredChannel = DefaultChannelId };

    IGameNotification IGameNotificationsPlatform.CreateNotification() => CreateNotification();

    public void ScheduleNotification(IGameNotification gameNotification)
    {
        ArgumentNullException.ThrowIfNull(gameNotification);
        // Only this platform's own notification type carries a record the service can take.
        if (gameNotification is not AndroidGameNotification notification)
        {
            throw new InvalidOperationException(WrongNotificationMessage);
        }

        ScheduleNotification(notification);
    }

    public void ScheduleNotification(AndroidGameNotification notification)
    {
        // Reports the interface overload's parameter name, so both overloads fail alike on null.
        ArgumentNullException.ThrowIfNull(notification, "gameNotification");
        // Replaces any colour the caller has set.
        notification.Color = AccentColor;
        // With an id, say 7, the notification goes out under 7; without one the service picks the
        // number, which is kept so that the caller can later cancel or dismiss by it.
        if (notification.Id is { } id)
        {
            service.SendNotificationWithExplicitID(notification.InternalNotification, notification.DeliveredChannel, id);
        }
        else
        {
            notification.Id = service.SendNotification(notification.InternalNotification, notification.DeliveredChannel);
        }

        // Comes after the send, so a service call that throws leaves Scheduled as it was.
        notification.OnScheduled();
    }

    public void CancelNotification(int notificationId) => service.CancelScheduledNotification(notificationId);

    public void DismissNotification(int notificationId) => service.CancelDisplayedNotification(notificationId);

    public void CancelAllScheduledNotifications() => service.CancelAllScheduledNotifications();

    public void DismissAllDisplayedNotifications() => service.CancelAllDisplayedNotifications();

    /// <summary>
    /// Each call wraps the intent in a new object, so compare results by id, not by reference.
    /// </summary>
    public AndroidGameNotification? GetLastNotification() =>
        service.GetLastNotificationIntent() is { } intent ? new AndroidGameNotification(intent.Notification, intent.Id, intent.Channel) : null;

    IGameNotification? IGameNotificationsPlatform.GetLastNotification() => GetLastNotification();

    public void OnForeground()
    {
    }

    public void OnBackground()
    {
    }

    public void Dispose() => service.NotificationReceived -= OnReceived;

    /// <summary>
    /// Without subscribers nothing is wrapped and the record is dropped.
    /// </summary>
    private void OnReceived(AndroidNotificationIntentData data) =>
        NotificationReceived?.Invoke(new AndroidGameNotification(data.Notification, data.Id, data.Channel));
}

/// <summary>Registers the channels with the phone and makes the platform.</summary>
public sealed class AndroidNotificationPlatformFactory : IGameNotificationsPlatformFactory
{
    private readonly IAndroidNotificationService service;

    public AndroidNotificationPlatformFactory(IAndroidNotificationService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        this.service = service;
    }

    /// <summary>
    /// Each call makes a new platform that subscribes to the service.
    /// </summary>
    public IGameNotificationsPlatform? Create(GameNotificationChannel[] channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var platform = new AndroidNotificationsPlatform(service);
        foreach (var channel in channels)
        {
            // Only the first channel sets the default: ids "a" then "b" leave "a". An empty array
            // leaves it null, and new notifications then have no channel.
            platform.DefaultChannelId ??= channel.Id;
            // Style and Privacy are passed as their plain enum numbers, so renumbering those enums
            // changes what the phone receives. A null vibration pattern stays null; otherwise each
            // element is widened into a new array.
            service.RegisterNotificationChannel(new AndroidNotificationChannel(
                channel.Id,
                channel.Name,
                channel.Description,
                (int)channel.Style,
                channel.HighPriority,
                channel.ShowsBadge,
                channel.ShowLights,
                channel.Vibrates,
                channel.VibrationPattern is { } pattern ? Array.ConvertAll(pattern, v => (long)v) : null,
                (int)channel.Privacy));
        }

        return platform;
    }
}

/// <summary>Provides the phone platform over the program's notification service.</summary>
[ScriptableModule("Services")]
public sealed class GameNotificationsAndroidPlatformModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IGameNotificationsPlatformFactory>();
    }

    public override Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        // The service is read once, here, so it must be set before this module installs. Failing
        // now stops the install, before a factory without a service can be registered.
        var service = AndroidNotifications.Service
            ?? throw new InvalidOperationException("Module " + name + " needs the phone's notification service, and this program has none; list the desktop or dummy platform module instead");
        resolver.Register<IGameNotificationsPlatformFactory>().To(new AndroidNotificationPlatformFactory(service));
        return Task.CompletedTask;
    }
}
