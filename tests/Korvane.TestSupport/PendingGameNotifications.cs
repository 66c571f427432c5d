using System.Globalization;
using Korvane.Collections;
using Korvane.Notifications;
using Korvane.Platform.Logging;

namespace Korvane.TestSupport;

/// <summary>
/// A recording notification service for the domain's tests. It keeps what is pending, one entry per
/// key (scheduling a key again replaces its entry), and the log of every call, so that the game's
/// schedule can be read back. Like the real service it schedules only keys with an enabled
/// notification definition.
/// </summary>
public sealed class PendingGameNotifications : IGameNotifications
{
    private readonly LookupCollection<GameNotificationDef> defs;
    private readonly Dictionary<string, DateTime> pending = new(StringComparer.Ordinal);
    private readonly List<string> journal = new();

    public PendingGameNotifications(LookupCollection<GameNotificationDef> defs)
    {
        ArgumentNullException.ThrowIfNull(defs);
        this.defs = defs;
    }

    /// <summary>The notifications waiting for delivery: key → device-local delivery time.</summary>
    public IReadOnlyDictionary<string, DateTime> Pending => pending;

    /// <summary>Every call in order: "schedule key at time" and "cancel key".</summary>
    public IReadOnlyList<string> Journal => journal;

    /// <summary>Whether calls are written to <see cref="Journal"/>; off where only the pending entries matter.</summary>
    public bool KeepsJournal { get; set; } = true;

    public void ScheduleNotification(string key, DateTime deliveryTime)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!defs.TryGet(key, out var def))
        {
            Log.Error("Failed to schedule " + key + " notification: def not found");
            return;
        }

        if (!def.enabled)
        {
            return;
        }

        pending[key] = deliveryTime;
        if (KeepsJournal)
        {
            journal.Add("schedule " + key + " at " + deliveryTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        }
    }

    public void CancelNotification(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!defs.TryGet(key, out _))
        {
            Log.Error("Failed to cancel " + key + " notification: def not found");
            return;
        }

        pending.Remove(key);
        if (KeepsJournal)
        {
            journal.Add("cancel " + key);
        }
    }

    public IEnumerable<string> EnumerateAllNotifications(bool includeDisabled)
    {
        foreach (var def in defs.Items)
        {
            if (includeDisabled || def.enabled)
            {
                yield return def.key;
            }
        }
    }

    /// <summary>Forgets the pending entries and the journal.</summary>
    public void Clear()
    {
        pending.Clear();
        journal.Clear();
    }
}
