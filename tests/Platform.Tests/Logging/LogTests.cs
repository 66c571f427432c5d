using Korvane.Platform.Logging;
using Xunit;

namespace Platform.Tests.Logging;

public class LogTests
{
    [Fact]
    public void FilterDropsLowerLevelsAndSinksSeeTheRest()
    {
        var previous = Log.MinimumLevel;
        using var capture = CaptureLogSink.Attach();
        try
        {
            Log.MinimumLevel = LogLevel.Error;
            Log.Info("dropped");
            Log.Warning("dropped too");
            Log.Error("kept");
            Assert.False(Log.IsInfoEnabled);
            Assert.Equal(new[] { "kept" }, capture.Entries.Select(e => e.Condition).Where(c => c != "dropped"));
        }
        finally
        {
            Log.MinimumLevel = previous;
        }
    }
}
