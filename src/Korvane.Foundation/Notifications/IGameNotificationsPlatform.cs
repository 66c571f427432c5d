namespace Korvane.Notifications;

/// <summary>What the notification manager needs of the system that shows notifications.</summary>
public interface IGameNotificationsPlatform
{
    /// <summary>A notification arrived while the game runs.</summary>
    event Action<IGameNotification>? NotificationReceived;

    IGameNotification CreateNotification();

    void ScheduleNotification(IGameNotification gameNotification);

    /// <summary>Withdraws a scheduled notification that has not been shown yet.</summary>
    void CancelNotification(int notificationId);

    /// <summary>Removes a notification the system shows.</summary>
    void DismissNotification(int notificationId);

    void CancelAllScheduledNotifications();

    void DismissAllDisplayedNotifications();

    /// <summary>The notification that opened the game, or null.</summary>
    IGameNotification? GetLastNotification();

    void OnForeground();

    void OnBackground();
}

/// <summary>A platform with its own notification class.</summary>
public interface IGameNotificationsPlatform<TNotification> : IGameNotificationsPlatform
    where TNotification : IGameNotification
{
    new TNotification CreateNotification();

    void ScheduleNotification(TNotification notification);

    new TNotification? GetLastNotification();
}

/// <summary>Makes the platform once the channels are known; a platform module registers one.</summary>
public interface IGameNotificationsPlatformFactory
{
    IGameNotificationsPlatform? Create(GameNotificationChannel[] channels);
}

/// <summary>Keeps the notifications handed to the system while the game is away.</summary>
public interface IPendingNotificationsSerializer
{
    void Serialize(IList<PendingNotification> notifications);

    /// <summary>The stored notifications made with <paramref name="platform"/>, or null when nothing is stored.</summary>
    IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform);
}
