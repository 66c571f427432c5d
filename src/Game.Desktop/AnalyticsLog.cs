using Korvane.Platform.Logging;
using Korvane.Platform.Sdk;

namespace Game.Desktop;

/// <summary>
/// The analytics SDK of the desktop build: it is always active and writes every raw event and error
/// report as one line of "analytics.log" in the data folder. The file is a record for whoever looks
/// at a run, never a reason to stop one: a file that cannot be made, or a line the disk refuses, is
/// dropped, and the first refusal is said once in the log (and so on standard error).
/// </summary>
internal sealed class AnalyticsLog : IMobileAnalyticsSdk, IDisposable
{
    public const string FileName = "analytics.log";

    private readonly StreamWriter? writer;
    private readonly IMobileAnalyticsSdk previous;
    private readonly string path;
    private readonly object gate = new();
    private bool refused;

    private AnalyticsLog(StreamWriter? writer, string path, IMobileAnalyticsSdk previous)
    {
        this.writer = writer;
        this.path = path;
        this.previous = previous;
        refused = writer is null;
    }

    public bool IsActivated => true;

    public static AnalyticsLog Install(string folder)
    {
        var path = Path.Combine(folder, FileName);
        StreamWriter? writer = null;
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SayRefused(path, e);
        }

        var log = new AnalyticsLog(writer, path, MobileAnalyticsSdk.Current);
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
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
                // What the disk did not take is gone; the refusal was said when it happened.
            }
        }
    }

    private static void SayRefused(string path, Exception e) =>
        Log.Error($"The analytics log '{path}' cannot be written ({e.Message.TrimEnd('.', ' ')}); the game goes on without it.");

    private void Write(string line)
    {
        lock (gate)
        {
            if (refused)
            {
                return;
            }

            try
            {
                writer!.WriteLine(line);
            }
            catch (IOException e)
            {
                refused = true;
                SayRefused(path, e);
            }
        }
    }
}
