namespace Korvane.Platform.Sdk;

/// <summary>One raw event as the SDK received it.</summary>
public readonly record struct RecordedAnalyticsEvent(string Name, string Json);

/// <summary>One grouped error report as the SDK received it.</summary>
public readonly record struct RecordedAnalyticsError(string GroupId, string Message);

/// <summary>
/// Keeps every report in memory. Tests read it back; the desktop host writes the same records to
/// a local log file. Reports may come from any thread.
/// </summary>
public sealed class RecordingMobileAnalyticsSdk : IMobileAnalyticsSdk
{
    private readonly object gate = new();
    private readonly List<RecordedAnalyticsEvent> events = new();
    private readonly List<RecordedAnalyticsError> errors = new();

    public RecordingMobileAnalyticsSdk(bool isActivated = true)
    {
        IsActivated = isActivated;
    }

    public bool IsActivated { get; set; }

    /// <summary>Called for every event after it is recorded; the desktop host writes it out.</summary>
    public Action<RecordedAnalyticsEvent>? EventRecorded { get; set; }

    public IReadOnlyList<RecordedAnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                return events.ToArray();
            }
        }
    }

    public IReadOnlyList<RecordedAnalyticsError> Errors
    {
        get
        {
            lock (gate)
            {
                return errors.ToArray();
            }
        }
    }

    public IEnumerable<RecordedAnalyticsEvent> EventsNamed(string name) => Events.Where(e => e.Name == name);

    public void ReportEvent(string name, string json)
    {
        var recorded = new RecordedAnalyticsEvent(name, json);
        lock (gate)
        {
            events.Add(recorded);
        }

        EventRecorded?.Invoke(recorded);
    }

    public void ReportErrorGrouped(string groupId, string message)
    {
        lock (gate)
        {
            errors.Add(new RecordedAnalyticsError(groupId, message));
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            events.Clear();
            errors.Clear();
        }
    }
}
