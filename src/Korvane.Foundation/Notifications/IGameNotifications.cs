namespace Korvane.Notifications;

/// <summary>
/// Local notifications addressed by the key of their notification definition, which supplies the
/// channel, the texts and the icons. Delivery times are device-local, not game-clock times.
/// </summary>
public interface IGameNotifications
{
    /// <summary>Schedules the notification of <paramref name="key"/> for the local time <paramref name="deliveryTime"/>.</summary>
    void ScheduleNotification(string key, DateTime deliveryTime);

    /// <summary>Cancels the pending notification of <paramref name="key"/>.</summary>
    void CancelNotification(string key);

    /// <summary>The definition keys in catalogue order; disabled ones only when asked for.</summary>
    IEnumerable<string> EnumerateAllNotifications(bool includeDisabled);
}
