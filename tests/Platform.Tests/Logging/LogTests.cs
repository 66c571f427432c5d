/*
 * Checks which messages pass the log's level filter and what an error entry carries with it. Each
 * test attaches a capturing sink, logs through the static Log class and searches the captured
 * entries.
 */
using Korvane.Platform.Logging;
using Xunit;

namespace Platform.Tests.Logging;

// The level filter is process-wide, so this class must not run beside other tests that log.
[CollectionDefinition(nameof(LogTests), DisableParallelization = true)]
public sealed class LogTestsCollection;

[Collection(nameof(LogTests))]
public class LogTests
{
    [Fact]
    public void Filter_drops_lower_levels_and_sinks_see_the_rest()
    {
        // The level is shared static state, so the finally block has to restore it even when an
        // assertion fails.
        var previous = Log.MinimumLevel;
        using var capture = CaptureLogSink.Attach();
        try
        {
            Log.MinimumLevel = LogLevel.Error;
            Log.Info("dropped");
            Log.Warning("dropped too");
            Log.Error("kept");
            Assert.False(Log.IsInfoEnabled);
            var seen = capture.Entries.Select(e => e.Condition).ToList();
            Assert.Contains("kept", seen);
            Assert.DoesNotContain("dropped", seen);
            Assert.DoesNotContain("dropped too", seen);
        }
        finally
        {
            Log.MinimumLevel = previous;
        }
    }

    [Fact]
    public void Errors_carry_the_callers_stack_and_can_name_their_object()
    {
        using var capture = CaptureLogSink.Attach();
        var subject = new object();
        LogAnError(subject);

        var entry = Assert.Single(capture.Entries, e => e.Condition == "stack probe");
        // The trace must name the method that logged the error and must not show a CallerStack
        // frame.
        Assert.Contains(nameof(LogAnError), entry.StackTrace);
        Assert.DoesNotContain("CallerStack", entry.StackTrace);
        Assert.Same(subject, entry.Context);
    }

    /// <summary>
    /// Without this the JIT could merge the method into its caller, and its name would be missing
    /// from the trace.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LogAnError(object subject) => Log.Error("stack probe", subject);
}
