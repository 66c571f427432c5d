using Korvane.Platform.Sdk;

namespace Game.Desktop;

/// <summary>
/// The analytics SDK of the desktop build: it is always active and writes every raw event and error
/// report as one line of "analytics.log" in the data folder.
/// </summary>
internal sealed class AnalyticsLog : IMobileAnalyticsSdk, IDisposable
{
    public const string FileName = "analytics.log";

    private readonly StreamWriter writer;
    private readonly IMobileAnalyticsSdk previous;
    private readonly object gate = new();

    private AnalyticsLog(StreamWriter writer, IMobileAnalyticsSdk previous)
    {
        this.writer = writer;
        this.previous = previous;
    }

    public bool IsActivated => true;

    public static AnalyticsLog Install(string folder)
    {
        var stream = new FileStream(Path.Combine(folder, FileName), FileMode.Create, FileAccess.Write, FileShare.Read);
        var log = new AnalyticsLog(new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true }, MobileAnalyticsSdk.Current);
        MobileAnalyticsSdk.Current = log;
        return log;
    }

    public void ReportEvent(string name, string json) => Write("event " + name + " " + json);

    public void ReportErrorGrouped(string groupId, string message) => Write("error " + message);

    public void Dispose()
    {
        MobileAnalyticsSdk.Current = previous;
        lock (gate)
        {
            writer.Dispose();
        }
    }

    private void Write(string line)
    {
        lock (gate)
        {
            writer.WriteLine(line);
        }
    }
}
