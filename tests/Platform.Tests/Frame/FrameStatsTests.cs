using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Platform.Frame;
using Xunit;

namespace Platform.Tests.Frame;

public class FrameStatsTests
{
    [Fact]
    public void The_start_is_left_out_of_the_allocation_and_slow_frames_set_the_99th_percentile()
    {
        var stats = new FrameStats();
        for (var i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            stats.AddFrame(20, 100_000); // the start: slow and allocating
        }

        // 200 steady frames of 1 ms; one of them allocates 40 bytes, one of them takes 9 ms.
        for (var i = 0; i < 200; i++)
        {
            stats.AddFrame(i == 50 ? 9 : 1, i == 10 ? 40 : 0);
        }

        Assert.Equal(320, stats.Frames);
        Assert.Equal(0.2, stats.AllocatedBytesPerFrame);
        Assert.Equal(((120 * 20) + 199 + 9) / 320.0, stats.WorkMeanMilliseconds, 6);

        // 1 % of 320 frames is 3.2: the 120 start frames of 20 ms are far more than that.
        Assert.InRange(stats.WorkP99Milliseconds, 20, 20.01);
    }

    [Fact]
    public void The_99th_percentile_is_the_time_that_99_of_100_frames_stay_within()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 1000; i++)
        {
            stats.AddFrame(i < 990 ? 2 : 30, 0);
        }

        Assert.InRange(stats.WorkP99Milliseconds, 2, 2.01);
        stats.AddFrame(1500, 0); // longer than the table: counted in the mean, kept in the last bucket
        Assert.InRange(stats.WorkP99Milliseconds, 30, 30.01);
        Assert.True(stats.WorkMeanMilliseconds > 3);
    }

    [Fact]
    public void The_line_reads_the_same_in_every_culture_and_says_what_the_run_did_not_measure()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var shortRun = new FrameStats();
            shortRun.AddFrame(1.5, 10);
            Assert.Equal(
                "frame-stats: frames=1 work-mean-ms=1.500 work-p99-ms=1.510 alloc-bytes-per-frame=n/a first-menu-frame=n/a first-menu-ms=n/a",
                shortRun.Format());

            var run = new FrameStats();
            for (var i = 0; i < 130; i++)
            {
                run.AddFrame(0.25, i == 125 ? 3 : 0);
                if (i == 40)
                {
                    run.MenuDrawn(); // while the 42nd frame draws: counted once the frame ends
                }
            }

            run.MenuDrawn();
            var line = run.Format();
            Assert.Matches(new Regex(@"^frame-stats: frames=130 work-mean-ms=0\.250 work-p99-ms=0\.260 alloc-bytes-per-frame=0\.3 first-menu-frame=42 first-menu-ms=\d+$"), line);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
