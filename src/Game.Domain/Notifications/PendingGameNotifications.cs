using Korvane.Notifications;

namespace Game.Domain.Notifications;

/// <summary>
/// The notification service where the device's own one is not reached: it keeps what is pending,
/// one entry per key as the device does (scheduling a key again replaces its entry), and the log of
/// every call, so that the game's schedule can be read back and checked.
/// </summary>
public sealed class PendingGameNotifications : IGameNotifications
{
    private readonly Dictionary<string, DateTime> pending = new(StringComparer.Ordinal);
    private readonly List<string> keys = new();
    private readonly List<string> journal = new();

    /// <summary>The notifications waiting for delivery: key → device-local delivery time.</summary>
    public IReadOnlyDictionary<string, DateTime> Pending => pending;

    /// <summary>Every call in order: "schedule key at time" and "cancel key".</summary>
    public IReadOnlyList<string> Journal => journal;

    /// <summary>Whether calls are written to <see cref="Journal"/>; off where only the pending entries matter.</summary>
    public bool KeepsJournal { get; set; } = true;

    public void ScheduleNotification(string key, DateTime deliveryTime)
    {
        ArgumentNullException.ThrowIfNull(key);
        pending[key] = deliveryTime;
        if (!keys.Contains(key))
        {
            keys.Add(key);
        }

        if (KeepsJournal)
        {
            journal.Add("schedule " + key + " at " + deliveryTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public void CancelNotification(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        pending.Remove(key);
        if (KeepsJournal)
        {
            journal.Add("cancel " + key);
        }
    }

    public IEnumerable<string> EnumerateAllNotifications(bool includeDisabled) => keys;

    /// <summary>Forgets the pending entries and the journal.</summary>
    public void Clear()
    {
        pending.Clear();
        journal.Clear();
    }
}
