namespace Korvane.Modules.Notifications.Android;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct NotificationColor(float R, float G, float B, float A);

/// <summary>One notification record of the phone's notification service; a new one is all zero and empty.</summary>
public sealed class AndroidNotification
{
    public string? Title { get; set; }

    public string? Text { get; set; }

    public string? SmallIcon { get; set; }

    public DateTime FireTime { get; set; }

    public string? LargeIcon { get; set; }

    public int Number { get; set; }

    public bool ShouldAutoCancel { get; set; }

    public string? IntentData { get; set; }

    public NotificationColor? Color { get; set; }
}

/// <summary>A channel as the phone registers it.</summary>
public sealed record AndroidNotificationChannel(
    string Id,
    string Name,
    string Description,
    int Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    // The system takes the pattern as an array.
    long[]? VibrationPattern,
    int LockScreenVisibility);

/// <summary>A notification the service hands back: its record, its id and its channel.</summary>
public sealed record AndroidNotificationIntentData(AndroidNotification Notification, int Id, string Channel);

/// <summary>The states of a request for the permission to show notifications.</summary>
public enum PermissionStatus
{
    NotRequested,
    RequestPending,
    Allowed,
    Denied,
    DeniedDontAskAgain,
    NotificationsBlockedForApp,
}

/// <summary>A running permission request; the system asks the user when it has to.</summary>
public interface INotificationPermissionRequest
{
    PermissionStatus Status { get; }
}

/// <summary>The calls of the phone's notification service that the game uses.</summary>
public interface IAndroidNotificationService
{
    /// <summary>A notification arrived while the application runs.</summary>
    event Action<AndroidNotificationIntentData>? NotificationReceived;

    void RegisterNotificationChannel(AndroidNotificationChannel channel);

    /// <summary>Sends on a channel and gives the id the service chose.</summary>
    int SendNotification(AndroidNotification notification, string? channelId);

    void SendNotificationWithExplicitID(AndroidNotification notification, string? channelId, int id);

    void CancelScheduledNotification(int id);

    void CancelDisplayedNotification(int id);

    void CancelAllScheduledNotifications();

    void CancelAllDisplayedNotifications();

    /// <summary>The notification that opened the application, or null.</summary>
    AndroidNotificationIntentData? GetLastNotificationIntent();

    INotificationPermissionRequest RequestPermission();
}

/// <summary>
/// The phone's notification service where the program runs on a phone; null elsewhere (the desktop
/// program has none), which is also how the permission request knows not to run.
/// </summary>
public static class AndroidNotifications
{
    public static IAndroidNotificationService? Service { get; set; }
}
