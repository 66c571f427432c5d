/*
 * Pins down how a frame loop orders its work, counts time and resumes asynchronous code. The tests
 * build a loop of their own and drive it by hand with Tick on the test's thread, so frames pass
 * only when a test asks for them. Those whose awaits must resume inside a frame first make the
 * loop current and keep that binding until they end. Small step classes record, count or throw
 * when a phase runs them, and faults that the loop swallows are read back through a capturing log
 * sink.
 */
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Xunit;

namespace Platform.Tests.Frame;

public class FrameLoopTests
{
    private sealed class RecordingStep : IFrameStep
    {
        private readonly List<string> log;
        private readonly string name;

        public RecordingStep(List<string> log, string name)
        {
            this.log = log;
            this.name = name;
        }

        /// <summary>
        /// Joins the name and the frame number, so the step "Input@" logs "Input@1" in the first
        /// frame.
        /// </summary>
        public void Run(in FrameTime time) => log.Add($"{name}{time.FrameCount}");
    }

    private sealed class CountingStep : IFrameStep
    {
        public int Runs;

        public void Run(in FrameTime time) => Runs++;
    }

    [Fact]
    public void Frame_runs_phases_in_order_with_the_pump_between_ui_input_and_components()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var log = new List<string>();
        // Steps are added in the reverse of the enum's order, so the expected sequence can only
        // come from the phases and not from the order of registration.
        foreach (var phase in Enum.GetValues<FramePhase>().Reverse())
        {
            loop.AddStep(phase, new RecordingStep(log, phase + "@"));
        }

        async Task Flow()
        {
            await loop.NextFrame();
            log.Add("resumed@" + loop.FrameCount);
            // This post is made while the pump is already running and must still run in the same
            // pump. That is why "posted@1" is expected before "Components@1".
            SynchronizationContext.Current!.Post(_ => log.Add("posted@" + loop.FrameCount), null);
        }

        // Flow runs up to its first await before this call returns, so its wait is in place when
        // the first Tick starts.
        Flow().Forget();
        loop.Tick(0.5f);

        Assert.Equal(
            new[]
            {
                "Input@1", "Physics@1", "UiInput@1", "resumed@1", "posted@1", "Components@1", "WorldUpdate@1",
                "Navigation@1", "Animation@1", "Tweens@1", "WorldCleanup@1", "Render@1",
            },
            log);
    }

    [Fact]
    public void Last_steps_run_after_the_phase_s_other_steps_even_those_added_later()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var log = new List<string>();
        var draw = new RecordingStep(log, "draw@");
        // Draw is added first but marked last, so the layout step added after it must still run
        // before it.
        loop.AddStep(FramePhase.Render, draw, last: true);
        loop.AddStep(FramePhase.Render, new RecordingStep(log, "layout@"));
        loop.Tick(0.1f);
        Assert.Equal(new[] { "layout@1", "draw@1" }, log);

        Assert.True(loop.RemoveStep(FramePhase.Render, draw));
        Assert.False(loop.RemoveStep(FramePhase.Render, draw));
        loop.Tick(0.1f);
        // With draw removed, layout ends the second frame's log. Had draw stayed registered, the
        // last entry would be "draw@2".
        Assert.Equal("layout@2", log[^1]);
    }

    [Fact]
    public void Time_scale_scales_the_delta_but_not_the_unscaled_clock()
    {
        var loop = new FrameLoop();
        loop.Tick(0.25f);
        loop.TimeScale = 0.5f;
        loop.Tick(0.25f);

        // The second frame runs at half scale: its delta is 0.25 * 0.5 = 0.125 and scaled time is
        // 0.25 + 0.125 = 0.375, while the unscaled clock reaches 0.5. These fractions are exact in
        // binary, so plain equality works; the smoothed delta is zeroed here because it needs a
        // tolerance.
        Assert.Equal(new FrameTime(0.125f, 0.25f, 0.375, 0.5, 2), loop.Time with { SmoothDeltaTime = 0f });

        // The smoothed delta starts at the first frame's delta and then follows the scaled delta.
        Assert.InRange(loop.Time.SmoothDeltaTime, 0.2249f, 0.2251f);
        Assert.Throws<ArgumentOutOfRangeException>(() => loop.TimeScale = -1f);
        // NaN compares false with every number, so a plain check for a negative delta would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => loop.Tick(float.NaN));
        loop.TargetFrameRate = 60;
        Assert.Equal(60, loop.TargetFrameRate);
    }

    [Fact]
    public void Next_frame_waits_resume_one_frame_later_and_posts_drain_until_empty()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var frames = new List<long>();

        async Task Flow()
        {
            frames.Add(loop.FrameCount);
            // This call names no loop, so it depends on the one made current above. The second
            // wait is requested during the pump of frame 1 and must resume in frame 2, not in the
            // pump that is still running.
            await Frames.NextFrame();
            frames.Add(loop.FrameCount);
            await Frames.NextFrame();
            frames.Add(loop.FrameCount);
        }

        var flow = Flow();
        // The part of Flow before its first await has already run here, in frame 0.
        Assert.Equal(new long[] { 0 }, frames);
        loop.Tick(0.1f);
        loop.Tick(0.1f);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(new long[] { 0, 1, 2 }, frames);

        var chain = 0;
        void Again(object? _)
        {
            // Each callback posts the next one from inside the pump, so all 50 links have to run
            // within one Tick. Posts differ in this from NextFrame waits, which move on by one
            // frame each.
            if (++chain < 50)
            {
                SynchronizationContext.Current!.Post(Again, null);
            }
        }

        loop.SynchronizationContext.Post(Again, null);
        // Post only queues, even when it is called on the loop's own thread.
        Assert.Equal(0, chain);
        loop.Tick(0.1f);
        Assert.Equal(50, chain);
    }

    [Fact]
    public void Awaiting_a_completed_task_goes_on_inline()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();

        static async Task<int> NeverSuspends()
        {
            await Task.CompletedTask;
            await Task.FromResult(1);
            return 2;
        }

        // An await on a completed task does not go through the synchronization context, so the
        // method finishes here without any Tick.
        var task = NeverSuspends();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Posts_from_other_threads_run_at_the_next_pump_on_the_loop_thread()
    {
        var loop = new FrameLoop();
        // Managed thread ids are positive, so -1 means that the callback has not run.
        var ranOn = -1;
        var worker = new Thread(() => loop.SynchronizationContext.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        worker.Start();
        // Joining the worker makes sure the post is queued before the Tick below.
        worker.Join();

        Assert.Equal(-1, ranOn);
        loop.Tick(0f);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void Delays_count_scaled_frames_after_the_call()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        // The delays start before the first frame, and steps of 0.125 add up to 0.25 exactly.
        // After two frames the unscaled delay is due, but the scaled one has counted only the
        // first, because the second ran at scale 0.
        var delay = loop.Delay(0.25f);
        var unscaled = loop.Delay(0.25f, ignoreTimeScale: true);
        var zero = loop.Delay(0f);

        loop.Tick(0.125f);
        Assert.True(zero.IsCompleted);
        Assert.False(delay.IsCompleted);

        loop.TimeScale = 0f;
        loop.Tick(0.125f);
        Assert.True(unscaled.IsCompleted);
        // Ten frames at scale 0 add nothing to the scaled delay; it still lacks 0.125, which the
        // last Tick at scale 1 supplies.
        for (var i = 0; i < 10; i++)
        {
            loop.Tick(0.125f);
        }

        Assert.False(delay.IsCompleted);
        loop.TimeScale = 1f;
        loop.Tick(0.125f);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Delay_started_inside_a_pump_ignores_that_frame()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        long completedAt = 0;

        async Task Flow()
        {
            await loop.NextFrame();
            await loop.Delay(0.1f);
            completedAt = loop.FrameCount;
        }

        Flow().Forget();
        // The delay starts inside this frame's pump. If the frame's own delta of 1 counted, a
        // delay of 0.1 would be over at once; it has to wait for frame 2.
        loop.Tick(1f);
        Assert.Equal(0, completedAt);
        loop.Tick(0.1f);
        Assert.Equal(2, completedAt);
    }

    [Fact]
    public void Wait_until_checks_at_once_then_at_every_pump()
    {
        var loop = new FrameLoop();
        var ready = false;
        // A condition that already holds completes the wait without a Tick.
        Assert.True(loop.WaitUntil(() => true).IsCompletedSuccessfully);

        var wait = loop.WaitUntil(() => ready);
        loop.Tick(0f);
        Assert.False(wait.IsCompleted);
        ready = true;
        loop.Tick(0f);
        Assert.True(wait.IsCompletedSuccessfully);

        // Since ready is true by now, the predicate throws at the immediate check. The exception
        // must end up in the returned task and not reach the caller of WaitUntil.
        var failing = loop.WaitUntil(() => ready ? throw new InvalidOperationException("bad predicate") : false);
        Assert.True(failing.IsFaulted);
    }

    [Fact]
    public void Forget_routes_faults_to_the_log_and_ignores_cancellation()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        using var logs = CaptureLogSink.Attach();

        async Task FailsLater()
        {
            await loop.NextFrame();
            throw new InvalidOperationException("forgotten fault later");
        }

        // Covers a task that has already failed, one that is already cancelled and one that fails
        // only when the next frame resumes it. Two log entries are expected, one for each failure.
        Task.FromException(new InvalidOperationException("forgotten fault now")).Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();
        FailsLater().Forget();
        loop.Tick(0f);

        var faults = logs.Messages(LogLevel.Exception).Where(m => m.Contains("forgotten fault", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, faults.Count);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on()
    {
        var loop = new FrameLoop();
        using var logs = CaptureLogSink.Attach();
        var after = new CountingStep();
        // The throwing step goes first in the same phase, so the counting step runs only if the
        // loop catches the exception for each step separately.
        loop.AddStep(FramePhase.WorldUpdate, new ThrowingStep());
        loop.AddStep(FramePhase.WorldUpdate, after);

        loop.Tick(0f);

        Assert.Equal(1, after.Runs);
        Assert.Contains(logs.Messages(LogLevel.Exception), m => m.Contains("step fault", StringComparison.Ordinal));
        Assert.True(loop.RemoveStep(FramePhase.WorldUpdate, after));
        Assert.False(loop.RemoveStep(FramePhase.WorldUpdate, after));
    }

    private sealed class ThrowingStep : IFrameStep
    {
        public void Run(in FrameTime time) => throw new InvalidOperationException("step fault");
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var step = new CountingStep();
        loop.AddStep(FramePhase.WorldUpdate, step);
        loop.AddStep(FramePhase.Render, step);
        var resumed = 0;
        var stop = false;
        // The callback is static and gets the step through its state argument, so one delegate
        // serves all frames and posting needs no closure.
        SendOrPostCallback posted = static state => ((CountingStep)state!).Runs++;

        async Task Loop()
        {
            while (!stop)
            {
                await loop.NextFrame();
                resumed++;
                loop.SynchronizationContext.Post(posted, step);
            }
        }

        var running = Loop();
        // These frames are left out of the measurement, so that queues can grow to their working
        // size and first-call costs are paid.
        for (var i = 0; i < 50; i++)
        {
            loop.Tick(1f / 64);
        }

        // The counter covers only the current thread, which is also the one that runs Tick and
        // with it the resumed flow and the posts.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5000; i++)
        {
            loop.Tick(1f / 64);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Setting the flag alone does not end the flow, which is suspended in NextFrame. One more
        // Tick resumes it, and that makes 50 + 5000 + 1 = 5051 resumptions before the while
        // condition fails.
        stop = true;
        loop.Tick(0f);

        Assert.Equal(0, allocated);
        Assert.Equal(5051, resumed);
        Assert.True(running.IsCompletedSuccessfully);
    }
}
