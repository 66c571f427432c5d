using Korvane.Platform.Logging;
using Korvane.Platform.Sdk;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The program's own record files on a device that is full (Linux's /dev/full refuses every write
/// with "no space left", whoever runs the test): nothing they cannot write reaches the game, and
/// each says so once. The analytics log is process-wide, as the game sessions' analytics are, so
/// these run one at a time with them.
/// </summary>
[Collection(Support.GameSessionCollection.Name)]
public class LogFileFaultTests
{
    internal const string FullDevice = "/dev/full";

    [FullDeviceFact]
    public void The_log_drops_what_a_full_disk_refuses_and_says_so_once_on_standard_error()
    {
        var said = new StringWriter();
        var sink = FileLogSink.Over(new FileStream(FullDevice, FileMode.Open, FileAccess.Write), "/data/game.log", said);
        for (var i = 0; i < 3; i++)
        {
            sink.Write(new LogEntry("message " + i, string.Empty, LogLevel.Error, null));
        }

        sink.Write(new LogEntry("with a stack", "   at Somewhere()", LogLevel.Exception, null));
        sink.Dispose();

        var line = Assert.Single(said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The log file '/data/game.log' cannot be written (No space left on device", line, StringComparison.Ordinal);
    }

    [FullDeviceFact]
    public void The_analytics_log_drops_what_a_full_disk_refuses_and_says_so_once()
    {
        using var folder = new TestFolder(nameof(The_analytics_log_drops_what_a_full_disk_refuses_and_says_so_once));
        var path = folder.File(AnalyticsLog.FileName);
        File.CreateSymbolicLink(path, FullDevice);
        using var log = CaptureLogSink.Attach();

        using (var analytics = AnalyticsLog.Install(folder.Path))
        {
            analytics.ReportEvent("first", "{}");
            analytics.ReportErrorGrouped("group", "an error report");
            MobileAnalyticsSdk.Current.ReportEvent("through the installed sdk", "{}");
        }

        var error = Assert.Single(log.Errors, e => e.Contains("analytics log", StringComparison.Ordinal));
        Assert.StartsWith($"The analytics log '{path}' cannot be written (No space left on device", error, StringComparison.Ordinal);
    }
}

/// <summary>Skipped, with the reason, on a system without a device that is always full.</summary>
public sealed class FullDeviceFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => File.Exists(LogFileFaultTests.FullDevice) ? base.Skip : "No " + LogFileFaultTests.FullDevice + " on this system.";
        set => base.Skip = value;
    }
}
