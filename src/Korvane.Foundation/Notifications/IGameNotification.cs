namespace Korvane.Notifications;

/// <summary>
/// One local notification as every platform offers it. A platform makes its own kind with
/// <see cref="IGameNotificationsPlatform.CreateNotification"/> and accepts only that kind back.
/// </summary>
public interface IGameNotification
{
    /// <summary>The system id; given by the game, or by the platform when it is sent without one.</summary>
    int? Id { get; set; }

    string? Title { get; set; }

    string? Body { get; set; }

    /// <summary>A subtitle line; platforms without subtitles drop it.</summary>
    string? Subtitle { get; set; }

    /// <summary>Free text carried with the notification and handed back when it opens the game.</summary>
    string? Data { get; set; }

    /// <summary>The group; on phones that group notifications by channel, the channel id.</summary>
    string? Group { get; set; }

    int? BadgeNumber { get; set; }

    /// <summary>Whether a tap dismisses it.</summary>
    bool ShouldAutoCancel { get; set; }

    /// <summary>The device-local delivery time; none means "show now".</summary>
    DateTime? DeliveryTime { get; set; }

    /// <summary>True once handed to the system.</summary>
    bool Scheduled { get; }

    string? SmallIcon { get; set; }

    string? LargeIcon { get; set; }
}

/// <summary>A notification the manager keeps while the game is in front.</summary>
public sealed class PendingNotification
{
    public PendingNotification(IGameNotification notification)
    {
        Notification = notification ?? throw new ArgumentNullException(nameof(notification));
    }

    // The wrapped notification is a plain field by design.
    public readonly IGameNotification Notification;
}
