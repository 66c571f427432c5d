using System.Text.Json;
using Korvane.Analytics;
using Korvane.Platform.Sdk;

namespace Korvane.Modules.Services;

/// <summary>
/// The mobile analytics SDK's adapter: an event without arguments goes by name alone, one with
/// arguments with the JSON text of its argument map.
/// </summary>
public sealed class AppMetricaAnalyticsAdapter : IAnalyticsAdapter
{
    public string Name => "AppMetrica";

    public void Send(BakedAnalyticsEvent evt)
    {
        var sdk = MobileAnalyticsSdk.Current;
        if (evt.Args.IsEmpty)
        {
            sdk.ReportEvent(evt.Name, string.Empty);
            return;
        }

        sdk.ReportEvent(evt.Name, JsonSerializer.Serialize(evt.ToAppMetricaDictionary()));
    }

    public void Flush()
    {
    }
}

/// <summary>Keeps every event it is handed, in order; what a desktop run or a test reads back.</summary>
public sealed class RecordingAnalyticsAdapter : IAnalyticsAdapter
{
    private readonly List<BakedAnalyticsEvent> events = new();

    public RecordingAnalyticsAdapter(string name = "Recording")
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    public IReadOnlyList<BakedAnalyticsEvent> Events => events;

    public int Flushes { get; private set; }

    public IEnumerable<BakedAnalyticsEvent> EventsNamed(string eventName) => events.Where(e => e.Name == eventName);

    public void Send(BakedAnalyticsEvent evt) => events.Add(evt);

    public void Flush() => Flushes++;
}
