using System.Runtime.CompilerServices;
using Korvane.Platform.Logging;

namespace Korvane.Platform.Frame;

/// <summary>
/// The one frame loop. The program ticks it once per drawn frame and tests tick it by hand; all
/// game code runs on its thread and every await comes back to it. Each <see cref="Tick"/> runs
/// the frame in a fixed order: time, input, physics, UI input, the pump (frame waits, delays,
/// wait-untils, then posted continuations until none is left), per-frame components, the world
/// update, navigation, animation, tweens, the world cleanup, then the reactive flush and drawing.
/// </summary>
public sealed class FrameLoop
{
    [ThreadStatic]
    private static FrameLoop? current;

    // The share of a new frame's delta in the smoothed delta: about a third of a second at 60 fps to settle.
    private const float SmoothingFactor = 0.2f;

    private static readonly FramePhase[] PhasesBeforePump = { FramePhase.Input, FramePhase.Physics, FramePhase.UiInput };

    private static readonly FramePhase[] PhasesAfterPump =
    {
        FramePhase.Components, FramePhase.WorldUpdate, FramePhase.Navigation, FramePhase.Animation,
        FramePhase.Tweens, FramePhase.WorldCleanup, FramePhase.Render,
    };

    private readonly IFrameStep[][] steps = new IFrameStep[(int)FramePhase.Render + 1][];
    private readonly IFrameStep[][] lastSteps = new IFrameStep[(int)FramePhase.Render + 1][];
    private readonly List<FrameDelay> delays = new();
    private readonly List<FrameCondition> conditions = new();
    private readonly List<FrameDelay> finishedDelays = new();
    private readonly List<FrameCondition> finishedConditions = new();
    private List<Action> frameWaiters = new(16);
    private List<Action> resumingWaiters = new(16);
    private int ownerThreadId;
    private bool ticking;
    private float timeScale = 1f;
    private FrameTime time;

    public FrameLoop()
    {
        ownerThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext = new MainThreadSynchronizationContext(this);
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Array.Empty<IFrameStep>();
            lastSteps[i] = Array.Empty<IFrameStep>();
        }
    }

    /// <summary>The loop bound to the calling thread.</summary>
    public static FrameLoop Current => current ?? throw new InvalidOperationException("No frame loop runs on this thread");

    public static FrameLoop? CurrentOrNull => current;

    public MainThreadSynchronizationContext SynchronizationContext { get; }

    public bool IsOnLoopThread => Environment.CurrentManagedThreadId == ownerThreadId;

    /// <summary>The clock of the frame being run (or of the last frame, between ticks).</summary>
    public FrameTime Time => time;

    /// <summary>Frames run so far; the first tick is frame 1.</summary>
    public long FrameCount => time.FrameCount;

    /// <summary>Scales the delta of game time; 0 pauses game time, delays and systems' deltas.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more");
            }

            timeScale = value;
        }
    }

    /// <summary>Frames per second the backend aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Binds the loop to the calling thread: it becomes <see cref="Current"/> and its
    /// synchronization context the thread's, until the returned scope is disposed.
    /// </summary>
    public IDisposable MakeCurrent()
    {
        var scope = new CurrentScope(current, System.Threading.SynchronizationContext.Current);
        ownerThreadId = Environment.CurrentManagedThreadId;
        current = this;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        return scope;
    }

    public void AddStep(FramePhase phase, IFrameStep step) => AddStep(phase, step, last: false);

    /// <summary>
    /// Adds a step to <paramref name="phase"/>. Steps run in the order they were added, except that
    /// <paramref name="last"/> steps run after all the others: the backend's drawing is added last
    /// to the render phase, so what other render steps settle after the flush (a screen's layout)
    /// is drawn in the same frame, however late those steps were added.
    /// </summary>
    public void AddStep(FramePhase phase, IFrameStep step, bool last)
    {
        ArgumentNullException.ThrowIfNull(step);
        var index = PhaseIndex(phase);
        var table = last ? lastSteps : steps;
        table[index] = [.. table[index], step];
    }

    public bool RemoveStep(FramePhase phase, IFrameStep step)
    {
        var index = PhaseIndex(phase);
        return Remove(steps, index, step) || Remove(lastSteps, index, step);
    }

    private static bool Remove(IFrameStep[][] table, int index, IFrameStep step)
    {
        var list = table[index];
        var at = Array.IndexOf(list, step);
        if (at < 0)
        {
            return false;
        }

        table[index] = [.. list[..at], .. list[(at + 1)..]];
        return true;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Tick(float deltaSeconds)
    {
        if (!(deltaSeconds >= 0f) || float.IsInfinity(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "Frame delta must be a finite value of 0 or more");
        }

        if (!IsOnLoopThread)
        {
            throw new InvalidOperationException("The frame loop ticks on the thread it is bound to");
        }

        if (ticking)
        {
            throw new InvalidOperationException("Tick called from inside a frame");
        }

        ticking = true;
        var previousLoop = current;
        var previousContext = System.Threading.SynchronizationContext.Current;
        current = this;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            var scaled = deltaSeconds * timeScale;
            var smooth = time.FrameCount == 0 ? scaled : time.SmoothDeltaTime + ((scaled - time.SmoothDeltaTime) * SmoothingFactor);
            time = new FrameTime(scaled, deltaSeconds, time.Time + scaled, time.UnscaledTime + deltaSeconds, time.FrameCount + 1, smooth);

            foreach (var phase in PhasesBeforePump)
            {
                RunSteps(phase);
            }

            Pump();

            foreach (var phase in PhasesAfterPump)
            {
                if (phase == FramePhase.Render)
                {
                    // Stale reactions and bound views recompute once, right before drawing.
                    FlushReactions();
                }

                RunSteps(phase);
            }
        }
        finally
        {
            System.Threading.SynchronizationContext.SetSynchronizationContext(previousContext);
            current = previousLoop;
            ticking = false;
        }
    }

    /// <summary>Waits until the pump of the next frame. Awaiting it allocates nothing.</summary>
    public FrameAwaitable NextFrame() => new(this);

    /// <summary>
    /// Completes at the first pump after the call where the frames since the call add up to
    /// <paramref name="seconds"/>, counted on scaled game time unless told otherwise.
    /// </summary>
    public Task Delay(float seconds, bool ignoreTimeScale = false)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Delay must be a number");
        }

        var delay = new FrameDelay(seconds, ignoreTimeScale, time.FrameCount);
        delays.Add(delay);
        return delay.Completion.Task;
    }

    /// <summary>Completes once <paramref name="predicate"/> holds: at once, or at the first pump where it does.</summary>
    public Task WaitUntil(Func<bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        try
        {
            if (predicate())
            {
                return Task.CompletedTask;
            }
        }
        catch (Exception exception)
        {
            return Task.FromException(exception);
        }

        var condition = new FrameCondition(predicate);
        conditions.Add(condition);
        return condition.Completion.Task;
    }

    internal void AddFrameWaiter(Action continuation) => frameWaiters.Add(continuation);

    private static int PhaseIndex(FramePhase phase)
    {
        if (Array.IndexOf(PhasesBeforePump, phase) < 0 && Array.IndexOf(PhasesAfterPump, phase) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Not a phase that takes steps");
        }

        return (int)phase;
    }

    private void RunSteps(FramePhase phase)
    {
        RunSteps(steps[(int)phase]);
        RunSteps(lastSteps[(int)phase]);
    }

    private void RunSteps(IFrameStep[] list)
    {
        // The array is replaced, never changed, when steps are added or removed, so a step may
        // add or remove steps while the phase runs.
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].Run(time);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private static void FlushReactions()
    {
        try
        {
            Reactive.Reactive.Flush();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private void Pump()
    {
        // Waits registered while the waiters run belong to the next frame.
        (frameWaiters, resumingWaiters) = (resumingWaiters, frameWaiters);
        for (var i = 0; i < resumingWaiters.Count; i++)
        {
            try
            {
                resumingWaiters[i]();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        resumingWaiters.Clear();

        AdvanceDelays();
        CheckConditions();
        SynchronizationContext.Drain();
    }

    private void AdvanceDelays()
    {
        // Settle the list first and complete afterwards: continuations run inline and may start
        // new delays, which then belong to later frames.
        var count = delays.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var delay = delays[i];
            if (delay.StartFrame < time.FrameCount)
            {
                delay.Elapsed += delay.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
                if (delay.Elapsed >= delay.Seconds)
                {
                    finishedDelays.Add(delay);
                    continue;
                }
            }

            delays[write++] = delay;
        }

        delays.RemoveRange(write, count - write);
        for (var i = 0; i < finishedDelays.Count; i++)
        {
            finishedDelays[i].Completion.TrySetResult();
        }

        finishedDelays.Clear();
    }

    private void CheckConditions()
    {
        var count = conditions.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var condition = conditions[i];
            bool holds;
            try
            {
                holds = condition.Predicate();
            }
            catch (Exception exception)
            {
                condition.Failure = exception;
                finishedConditions.Add(condition);
                continue;
            }

            if (holds)
            {
                finishedConditions.Add(condition);
                continue;
            }

            conditions[write++] = condition;
        }

        conditions.RemoveRange(write, count - write);
        for (var i = 0; i < finishedConditions.Count; i++)
        {
            var condition = finishedConditions[i];
            if (condition.Failure is { } failure)
            {
                condition.Completion.TrySetException(failure);
            }
            else
            {
                condition.Completion.TrySetResult();
            }
        }

        finishedConditions.Clear();
    }

    private sealed class CurrentScope : IDisposable
    {
        private readonly FrameLoop? previousLoop;
        private readonly SynchronizationContext? previousContext;
        private bool disposed;

        public CurrentScope(FrameLoop? previousLoop, SynchronizationContext? previousContext)
        {
            this.previousLoop = previousLoop;
            this.previousContext = previousContext;
        }

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            current = previousLoop;
            System.Threading.SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private sealed class FrameDelay
    {
        public FrameDelay(float seconds, bool ignoreTimeScale, long startFrame)
        {
            Seconds = seconds;
            IgnoreTimeScale = ignoreTimeScale;
            StartFrame = startFrame;
        }

        public float Seconds { get; }

        public bool IgnoreTimeScale { get; }

        public long StartFrame { get; }

        public double Elapsed { get; set; }

        public TaskCompletionSource Completion { get; } = new();
    }

    private sealed class FrameCondition
    {
        public FrameCondition(Func<bool> predicate)
        {
            Predicate = predicate;
        }

        public Func<bool> Predicate { get; }

        public Exception? Failure { get; set; }

        public TaskCompletionSource Completion { get; } = new();
    }
}
