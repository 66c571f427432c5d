/*
 * Drives InternetUtils.CheckForInternetConnectionAsync by hand, with a scripted ping service, a
 * manual clock and a frame loop made current for the test. A test starts the check, then moves the
 * clock and ticks the loop, in that order, so that the frame sees the new time. The cases are an
 * instant reply, no reply at all, and a reply that comes in the very frame that passes the limit.
 */
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Net;
using Korvane.Utilities;
using Xunit;

namespace Korvane.Foundation.Tests.Utilities;

public class InternetUtilsTests
{
    /// <summary>
    /// Matches the timer's log line by its prefix, because the duration that follows it is not
    /// fixed.
    /// </summary>
    private static int TimerLines(CaptureLogSink logs) =>
        logs.Messages(LogLevel.Info).Count(m => m.StartsWith("[DT] internet_utils/check_for_internet done in ", StringComparison.Ordinal));

    [Fact]
    public async Task A_ping_answered_at_once_gives_true_without_waiting_a_frame()
    {
        using var logs = CaptureLogSink.Attach();
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var pings = new ScriptedPingService { AnswerAtOnce = true };

        var check = InternetUtils.CheckForInternetConnectionAsync(pings, new ManualMonotonicClock());

        Assert.True(check.IsCompletedSuccessfully);
        Assert.True(await check);
        Assert.Equal("8.8.8.8", Assert.Single(pings.Started).Address.ToString());
        Assert.Equal(1, TimerLines(logs));
    }

    [Theory]
    [InlineData(5000, 4, false)] // still waiting after four frames that end exactly at the limit
    [InlineData(5001, 4, true)]  // the fourth frame passes the limit: false
    public async Task A_ping_that_never_answers_gives_false_on_the_first_frame_past_5000_ms(int totalMs, int frames, bool expectDone)
    {
        using var logs = CaptureLogSink.Attach();
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var clock = new ManualMonotonicClock();
        var pings = new ScriptedPingService();

        var check = InternetUtils.CheckForInternetConnectionAsync(pings, clock);
        for (var i = 0; i < frames; i++)
        {
            Assert.False(check.IsCompleted);
            // Every frame but the last takes 1250 ms and the last takes the rest. For 5001 ms in 4
            // frames that is 3 * 1250 = 3750, then 1251; for 5000 ms the last is 1250 and lands
            // exactly on the limit.
            clock.Advance(TimeSpan.FromMilliseconds(i < frames - 1 ? 1250 : totalMs - (1250 * (frames - 1))));
            loop.Tick(0.016f);
        }

        Assert.Equal(expectDone, check.IsCompleted);
        if (expectDone)
        {
            Assert.False(await check);
            Assert.Equal(1, TimerLines(logs));
            Assert.False(pings.Started[0].IsDone); // left running, not cancelled
        }
    }

    [Fact]
    public async Task The_limit_is_tested_before_the_reply_so_a_reply_in_the_frame_the_limit_passes_still_gives_false()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var clock = new ManualMonotonicClock();
        var pings = new ScriptedPingService();
        // The pings are recorded in the order the checks start, so Started[0] belongs to late and
        // Started[1] to inTime.
        var late = InternetUtils.CheckForInternetConnectionAsync(pings, clock);
        var inTime = InternetUtils.CheckForInternetConnectionAsync(pings, clock);

        clock.Advance(TimeSpan.FromMilliseconds(3000));
        pings.Started[1].IsDone = true;
        loop.Tick(0.016f);
        Assert.True(inTime.IsCompleted);
        Assert.True(await inTime);

        // 3000 + 2001 = 5001 ms, one past the limit, so late gives false although its ping is
        // marked done before the tick.
        clock.Advance(TimeSpan.FromMilliseconds(2001));
        pings.Started[0].IsDone = true;
        loop.Tick(0.016f);
        Assert.True(late.IsCompleted);
        Assert.False(await late);
    }
}
