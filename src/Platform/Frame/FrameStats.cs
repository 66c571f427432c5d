using System.Diagnostics;
using System.Globalization;
using Korvane.Platform.Application;

namespace Korvane.Platform.Frame;

/// <summary>
/// What a run's frames cost: the game's own work per frame (not the wait for the next frame), the
/// bytes allocated per frame once the start is behind, and when the main menu was first drawn. The
/// window feeds it once per frame; it allocates nothing while it counts, so measuring the frame
/// loop's allocation does not disturb it.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the allocation mean: the start, the first screens and the first scene load.</summary>
    public const int WarmUpFrames = 120;

    /// <summary>Printed in place of a figure that the run had no frames for.</summary>
    public const string NotMeasured = "n/a";

    // Work times are counted in buckets of 10 µs up to one second (longer frames share the last bucket,
    // and the mean still takes their full length): a percentile from a fixed table, not a growing list.
    private const int BucketsPerMillisecond = 100;
    private const int BucketCount = 1000 * BucketsPerMillisecond;

    private readonly int[] buckets = new int[BucketCount];
    private double workTotalMilliseconds;
    private long allocatedAfterWarmUp;
    private long allocationFrames;

    private long frameStart;
    private long frameStartBytes;
    private bool frameOpen;

    /// <summary>Frames counted so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The 1-based frame on which the main menu was first drawn, or 0 when it has not been.</summary>
    public long FirstMenuFrame { get; private set; }

    /// <summary>Milliseconds from the process start to the end of that frame's work.</summary>
    public long FirstMenuMilliseconds { get; private set; }

    /// <summary>Marks the top of a frame; it also closes the allocation count of the frame before.</summary>
    public void FrameStarted()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        CloseAllocation(bytes);
        frameStartBytes = bytes;
        frameStart = Stopwatch.GetTimestamp();
        frameOpen = true;
    }

    /// <summary>Marks the end of the frame's own work, before the window waits for the next frame.</summary>
    public void WorkEnded()
    {
        if (!frameOpen)
        {
            return;
        }

        AddWork(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
    }

    /// <summary>Ends the last frame's allocation count; call once the loop stopped.</summary>
    public void Stop()
    {
        CloseAllocation(GC.GetAllocatedBytesForCurrentThread());
        frameOpen = false;
    }

    /// <summary>Notes that the frame being worked on draws the main menu; only the first such frame counts.</summary>
    public void MenuDrawn()
    {
        if (FirstMenuFrame == 0)
        {
            FirstMenuFrame = Frames + 1;
            FirstMenuMilliseconds = ProcessClock.MillisecondsSinceStart();
        }
    }

    /// <summary>Counts one frame of <paramref name="workMilliseconds"/> of work that allocated <paramref name="allocatedBytes"/>.</summary>
    public void AddFrame(double workMilliseconds, long allocatedBytes)
    {
        AddWork(workMilliseconds);
        AddAllocation(Frames - 1, allocatedBytes);
    }

    /// <summary>The mean work of a frame in milliseconds; 0 without frames.</summary>
    public double WorkMeanMilliseconds => Frames == 0 ? 0 : workTotalMilliseconds / Frames;

    /// <summary>
    /// The work that 99 of 100 frames stay within, to the bucket's upper edge (10 µs): the
    /// smallest time that at least 99 % of the frames do not exceed.
    /// </summary>
    public double WorkP99Milliseconds
    {
        get
        {
            if (Frames == 0)
            {
                return 0;
            }

            var needed = (long)Math.Ceiling(Frames * 0.99);
            long seen = 0;
            for (var i = 0; i < buckets.Length; i++)
            {
                seen += buckets[i];
                if (seen >= needed)
                {
                    return (i + 1) / (double)BucketsPerMillisecond;
                }
            }

            return BucketCount / (double)BucketsPerMillisecond;
        }
    }

    /// <summary>The mean bytes allocated by a frame after the first <see cref="WarmUpFrames"/>, or null when the run was not longer.</summary>
    public double? AllocatedBytesPerFrame => allocationFrames == 0 ? null : (double)allocatedAfterWarmUp / allocationFrames;

    /// <summary>The one line the program prints at exit.</summary>
    public string Format()
    {
        var culture = CultureInfo.InvariantCulture;
        var alloc = AllocatedBytesPerFrame is { } bytes ? bytes.ToString("0.##", culture) : NotMeasured;
        var menuFrame = FirstMenuFrame == 0 ? NotMeasured : FirstMenuFrame.ToString(culture);
        var menuMs = FirstMenuFrame == 0 ? NotMeasured : FirstMenuMilliseconds.ToString(culture);
        return string.Create(
            culture,
            $"frame-stats: frames={Frames} work-mean-ms={WorkMeanMilliseconds:0.000} work-p99-ms={WorkP99Milliseconds:0.000} alloc-bytes-per-frame={alloc} first-menu-frame={menuFrame} first-menu-ms={menuMs}");
    }

    private void AddWork(double milliseconds)
    {
        var bucket = (int)Math.Min(BucketCount - 1, Math.Max(0, milliseconds * BucketsPerMillisecond));
        buckets[bucket]++;
        workTotalMilliseconds += milliseconds;
        Frames++;
    }

    private void CloseAllocation(long bytesNow)
    {
        if (frameOpen)
        {
            // The frame that just ended is the (Frames - 1)th, 0-based.
            AddAllocation(Frames - 1, bytesNow - frameStartBytes);
            frameOpen = false;
        }
    }

    private void AddAllocation(long frameIndex, long bytes)
    {
        if (frameIndex >= WarmUpFrames)
        {
            allocatedAfterWarmUp += bytes;
            allocationFrames++;
        }
    }
}
