/*
 * Tests DebugTimer, which times a step and, when it ends, writes one info line and sends one
 * debug_timer event. The event maps the category to the step name and adds seconds and millis.
 * Ending is idempotent, so a timer may be disposed from several places, and its stopwatches come
 * from a static pool. SdkScope records the events and CaptureLogSink the log lines.
 */
using System.Text.Json;
using Korvane.Diagnostics;
using Korvane.Foundation.Tests.Support;
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Diagnostics;

/// <summary>
/// The stopwatch pool is static, and xUnit does not run tests of one collection in parallel, so the
/// allocation and double-return checks are not disturbed by others in this collection.
/// </summary>
[Collection(StopwatchPoolCollection.Name)]
public class DebugTimerTests
{
    /// <summary>
    /// Picks out one category's events by the name of their first property, which is where the
    /// payload puts the category.
    /// </summary>
    private static List<JsonElement> Payloads(SdkScope scope, string category) =>
        scope.Sdk.EventsNamed("debug_timer")
            .Select(e => JsonDocument.Parse(e.Json).RootElement)
            .Where(p => p.EnumerateObject().First().Name == category)
            .ToList();

    [Fact]
    public void Failing_step_still_logs_and_reports_once_even_when_ended_twice()
    {
        using var scope = new SdkScope();
        using var logs = CaptureLogSink.Attach();
        var timer = DebugTimer.Create("dt_fail", "step");
        try
        {
            try
            {
                throw new InvalidOperationException("step failed");
            }
            finally
            {
                timer.Dispose();
            }
        }
        catch (InvalidOperationException)
        {
        }

        // The timer already ended in the finally block, so this call must add neither a log line
        // nor an event; both Single checks below depend on that.
        timer.Dispose();

        Assert.Single(logs.Messages(LogLevel.Info), m => m.StartsWith("[DT] dt_fail/step done in ", StringComparison.Ordinal) && m.EndsWith(" ms", StringComparison.Ordinal));
        var payload = Assert.Single(Payloads(scope, "dt_fail"));
        Assert.Equal(new[] { "dt_fail", "seconds", "millis" }, payload.EnumerateObject().Select(p => p.Name));
        Assert.Equal("step", payload.GetProperty("dt_fail").GetString());
        Assert.Equal(JsonValueKind.Number, payload.GetProperty("millis").ValueKind);
        // An ended timer can still be read: it reports not running and zero elapsed time.
        Assert.False(timer.IsRunning);
        Assert.Equal(TimeSpan.Zero, timer.Elapsed);
    }

    [Fact]
    public void A_using_scope_ends_the_timer_when_its_step_throws()
    {
        using var scope = new SdkScope();
        using var logs = CaptureLogSink.Attach();

        static void Step()
        {
            // The using declaration disposes the timer while the exception unwinds, so the step is
            // reported without a try block.
            using var timer = DebugTimer.Create("dt_using", "step");
            throw new InvalidOperationException("step failed");
        }

        Assert.Throws<InvalidOperationException>(Step);

        Assert.Single(logs.Messages(LogLevel.Info), m => m.StartsWith("[DT] dt_using/step done in ", StringComparison.Ordinal));
        Assert.Single(Payloads(scope, "dt_using"));
    }

    [Fact]
    public void Without_info_logging_the_event_is_still_sent()
    {
        using var scope = new SdkScope();
        using var logs = CaptureLogSink.Attach();
        // The minimum level is global, so it is saved here and restored in the finally block.
        var level = Log.MinimumLevel;
        try
        {
            // Raising the level suppresses the info line only; the event does not depend on
            // logging.
            Log.MinimumLevel = LogLevel.Error;
            var timer = DebugTimer.Create("dt_quiet", "step");
            timer.Dispose();
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        Assert.DoesNotContain(logs.Entries, e => e.Condition.Contains("dt_quiet", StringComparison.Ordinal));
        Assert.Single(Payloads(scope, "dt_quiet"));
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("millis")]
    public void Category_named_like_a_measure_is_overwritten(string category)
    {
        using var scope = new SdkScope();
        var timer = DebugTimer.Create(category, "step");
        timer.Dispose();

        var json = scope.Sdk.EventsNamed("debug_timer").Last().Json;
        var payload = JsonDocument.Parse(json).RootElement;
        // The overwritten entry keeps the category's place, first.
        var names = payload.EnumerateObject().Select(p => p.Name).ToArray();
        // Normally there are three entries. With the category millis, its step name is replaced by
        // the measured number, leaving millis and seconds, and the text step is lost.
        Assert.Equal(2, names.Length);
        Assert.Equal(category, names[0]);
        Assert.Equal(JsonValueKind.Number, payload.GetProperty(category).ValueKind);
    }

    [Fact]
    public void Dispose_false_ends_silently_and_pause_stops_the_clock()
    {
        using var scope = new SdkScope();
        using var logs = CaptureLogSink.Attach();
        var timer = DebugTimer.Create("dt_silent", "step");
        timer.Pause();
        var paused = timer.Elapsed;
        // Two reads in a row can be equal only because the clock is stopped.
        Assert.Equal(paused, timer.Elapsed);
        timer.Resume();
        // Passing false ends the timer without log line or event. The plain Dispose after it finds
        // the timer ended and stays silent too.
        timer.Dispose(false);
        timer.Dispose();

        Assert.Empty(Payloads(scope, "dt_silent"));
        Assert.DoesNotContain(logs.Entries, e => e.Condition.Contains("dt_silent", StringComparison.Ordinal));
    }

    [Fact]
    public void Inactive_sdk_receives_nothing()
    {
        using var scope = new SdkScope(activated: false);
        var timer = DebugTimer.Create("dt_inactive", "step");
        timer.Dispose();
        Assert.Empty(scope.Sdk.Events);
    }

    [Fact]
    public void Pool_reuses_stopwatches_and_rejects_a_double_return()
    {
        // Puts a stopwatch in the pool before measuring, so the loop below can reuse it.
        var warm = DebugTimer.Create("dt_pool", "warm");
        warm.Dispose(false);
        // Each step takes a stopwatch and gives it back, so a hundred steps in a row need no new
        // one. Zero bytes also means that creating the timer itself allocates nothing.
        var allocated = SteadyState.AllocatedBytes(
            () =>
            {
                var timer = DebugTimer.Create("dt_pool", "step");
                timer.Dispose(false);
            },
            warmup: 1,
            stepsPerRound: 100);

        Assert.Equal(0, allocated);

        var watch = DebugTimer.Stopwatches.Get();
        DebugTimer.Stopwatches.Release(watch);
        // A second return is refused; otherwise one stopwatch would sit in the pool twice and
        // could be handed to two timers at once.
        Assert.Throws<InvalidOperationException>(() => DebugTimer.Stopwatches.Release(watch));
    }
}
