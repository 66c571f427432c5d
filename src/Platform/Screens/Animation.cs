using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

public enum AnimationStatus
{
    /// <summary>Stopped at the start (0).</summary>
    Dismissed = 0,

    /// <summary>Running towards the end.</summary>
    Forward = 1,

    /// <summary>Running towards the start.</summary>
    Reverse = 2,

    /// <summary>Stopped at the end (1).</summary>
    Completed = 3,
}

/// <summary>A value that changes over time with its status; reading either inside a computation tracks it.</summary>
public interface IAnimation<out T>
{
    T Value { get; }

    AnimationStatus Status { get; }
}

/// <summary>An easing curve over 0..1.</summary>
public delegate float Curve(float t);

/// <summary>The curves the routes and switchers use.</summary>
public static class Curves
{
    public static readonly Curve Linear = static t => t;

    /// <summary>
    /// The back-out easing: overshoots past 1 before it settles there. Evaluated with a duration of
    /// 1, so the time is the animation value itself; the period plays no part in this easing.
    /// </summary>
    public static Curve BackOut(float overshoot, float period = 0f)
    {
        _ = period;
        return t =>
        {
            var x = t - 1f;
            return (x * x * (((overshoot + 1f) * x) + overshoot)) + 1f;
        };
    }

    public static Curve OutBack(float overshoot) => BackOut(overshoot);

    public static readonly Curve EaseOut = static t => 1f - ((1f - t) * (1f - t));
}

/// <summary>
/// Runs a value from 0 to 1 (forward) or back (reverse) over its durations, on the ticker it was
/// made with (unscaled time). Forward and reverse give a task that completes when the run ends,
/// or when another run or <see cref="Stop"/> interrupts it.
/// </summary>
public sealed class AnimationController : IAnimation<float>
{
    private readonly AnimationTicker ticker;
    private readonly Atom<float> value;
    private readonly Atom<AnimationStatus> status;
    private TaskCompletionSource? run;
    private Action? onEnded;
    private float target;
    private float speed;

    public AnimationController(float duration, float? reverseDuration = null, AnimationTicker? ticker = null, float initialValue = 0f)
    {
        if (!(duration >= 0f) || !(reverseDuration is null or >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "Animation durations must be 0 or more");
        }

        Duration = duration;
        ReverseDuration = reverseDuration ?? duration;
        this.ticker = ticker ?? AnimationTicker.Current;
        var start = Math.Clamp(initialValue, 0f, 1f);
        value = new Atom<float>(start);
        status = new Atom<AnimationStatus>(start >= 1f ? AnimationStatus.Completed : AnimationStatus.Dismissed);
    }

    public float Duration { get; }

    public float ReverseDuration { get; }

    public float Value => value.Value;

    public AnimationStatus Status => status.Value;

    public bool IsAnimating => run is not null;

    public bool IsCompleted => Status == AnimationStatus.Completed;

    public bool IsDismissed => Status == AnimationStatus.Dismissed;

    /// <summary>
    /// Runs to 1 (from <paramref name="from"/> when given). <paramref name="onEnded"/> runs when the
    /// run reaches its end (at once for an empty run), not when another run or a stop interrupts it.
    /// </summary>
    public Task Forward(float? from = null, Action? onEnded = null) => Run(1f, from, Duration, AnimationStatus.Forward, onEnded);

    /// <summary>Runs to 0 (from <paramref name="from"/> when given); see <see cref="Forward"/> for <paramref name="onEnded"/>.</summary>
    public Task Reverse(float? from = null, Action? onEnded = null) => Run(0f, from, ReverseDuration, AnimationStatus.Reverse, onEnded);

    /// <summary>Stops where it is; the running task completes.</summary>
    public void Stop()
    {
        ticker.Remove(this);
        var finished = run;
        run = null;
        onEnded = null;
        finished?.TrySetResult();
    }

    /// <summary>Jumps to <paramref name="newValue"/> without animating.</summary>
    public void SetValue(float newValue)
    {
        Stop();
        var clamped = Math.Clamp(newValue, 0f, 1f);
        value.Value = clamped;
        status.Value = clamped >= 1f ? AnimationStatus.Completed : clamped <= 0f ? AnimationStatus.Dismissed : status.Value;
    }

    private Task Run(float to, float? from, float duration, AnimationStatus direction, Action? ended)
    {
        Stop();
        if (from is { } start)
        {
            value.Value = Math.Clamp(start, 0f, 1f);
        }

        target = to;
        var distance = Math.Abs(to - value.Value);
        if (duration <= 0f || distance <= 0f)
        {
            value.Value = to;
            status.Value = to >= 1f ? AnimationStatus.Completed : AnimationStatus.Dismissed;
            ended?.Invoke();
            return Task.CompletedTask;
        }

        speed = 1f / duration;
        status.Value = direction;
        onEnded = ended;
        run = new TaskCompletionSource();
        ticker.Add(this);
        return run.Task;
    }

    /// <summary>Moves the value by one frame; true when the run ended.</summary>
    internal bool Advance(float deltaTime)
    {
        var current = value.Value;
        var step = speed * deltaTime;
        var next = target > current ? Math.Min(target, current + step) : Math.Max(target, current - step);

        // Frames that add up to the duration end the run, whatever the rounding of the steps.
        if (Math.Abs(target - next) < 1e-4f)
        {
            next = target;
        }

        value.Value = next;
        if (next != target)
        {
            return false;
        }

        status.Value = target >= 1f ? AnimationStatus.Completed : AnimationStatus.Dismissed;
        return true;
    }

    /// <summary>Hands the ended run to the ticker, which completes it after the frame's advance.</summary>
    internal (TaskCompletionSource? Run, Action? OnEnded) TakeRun()
    {
        var finished = (run, onEnded);
        run = null;
        onEnded = null;
        return finished;
    }
}

/// <summary>An animation seen through a curve; the reverse curve, when given, applies while it runs back.</summary>
public sealed class CurvedAnimation : IAnimation<float>
{
    public CurvedAnimation(IAnimation<float> parent, Curve curve, Curve? reverseCurve = null)
    {
        Parent = parent ?? throw new ArgumentNullException(nameof(parent));
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        ReverseCurve = reverseCurve;
    }

    public IAnimation<float> Parent { get; }

    public Curve Curve { get; }

    public Curve? ReverseCurve { get; }

    public AnimationStatus Status => Parent.Status;

    public float Value
    {
        get
        {
            var t = Parent.Value;
            var curve = Parent.Status == AnimationStatus.Reverse && ReverseCurve is not null ? ReverseCurve : Curve;
            return t <= 0f ? 0f : t >= 1f ? 1f : curve(t);
        }
    }
}

/// <summary>An animation that stands still at one value (a page shown without transition).</summary>
public sealed class ConstantAnimation(float value) : IAnimation<float>
{
    public static readonly ConstantAnimation Shown = new(1f);

    public float Value { get; } = value;

    public AnimationStatus Status => Value >= 1f ? AnimationStatus.Completed : AnimationStatus.Dismissed;
}

/// <summary>Something moved every frame on unscaled time (an animated counter or fill).</summary>
public interface IUnscaledTickable
{
    void Tick(float unscaledDeltaTime);
}

/// <summary>
/// Advances the running animation controllers once per frame on unscaled time. Each thread has its
/// own current ticker (the frame loop's thread in the game, the test's thread in tests).
/// </summary>
public sealed class AnimationTicker
{
    [ThreadStatic]
    private static AnimationTicker? current;

    private readonly List<AnimationController> running = new();
    private readonly List<AnimationController> finished = new();
    private readonly List<(TaskCompletionSource? Run, Action? OnEnded)> completions = new();
    private readonly List<IUnscaledTickable?> tickables = new();
    private bool advancing;

    public static AnimationTicker Current => current ??= new AnimationTicker();

    public int RunningCount => running.Count;

    /// <summary>Makes <paramref name="tickable"/> tick every frame until it is removed.</summary>
    public void AddTickable(IUnscaledTickable tickable)
    {
        ArgumentNullException.ThrowIfNull(tickable);
        if (!tickables.Contains(tickable))
        {
            tickables.Add(tickable);
        }
    }

    public void RemoveTickable(IUnscaledTickable tickable)
    {
        // Emptied in place, so a tickable may leave during a tick; the gaps close after the pass.
        var index = tickables.IndexOf(tickable);
        if (index >= 0)
        {
            tickables[index] = null;
        }
    }

    public void Advance(float unscaledDeltaTime)
    {
        TickAll(unscaledDeltaTime);
        if (running.Count == 0)
        {
            return;
        }

        advancing = true;
        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                var controller = running[i];
                if (controller.Advance(unscaledDeltaTime))
                {
                    finished.Add(controller);
                }
            }
        }
        finally
        {
            advancing = false;
        }

        foreach (var controller in finished)
        {
            running.Remove(controller);
            completions.Add(controller.TakeRun());
        }

        finished.Clear();

        // Completions run last: a continuation may start another run on this ticker.
        for (var i = 0; i < completions.Count; i++)
        {
            var (run, onEnded) = completions[i];
            try
            {
                onEnded?.Invoke();
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e);
            }

            run?.TrySetResult();
        }

        completions.Clear();
    }

    private void TickAll(float unscaledDeltaTime)
    {
        var gaps = false;
        for (var i = 0; i < tickables.Count; i++)
        {
            if (tickables[i] is { } tickable)
            {
                tickable.Tick(unscaledDeltaTime);
            }
            else
            {
                gaps = true;
            }
        }

        if (gaps || tickables.Contains(null))
        {
            tickables.RemoveAll(static t => t is null);
        }
    }

    internal void Add(AnimationController controller)
    {
        if (!running.Contains(controller))
        {
            running.Add(controller);
        }
    }

    internal void Remove(AnimationController controller)
    {
        if (advancing)
        {
            // Removed from inside a frame's advance: the controller stops with the finished ones.
            if (!finished.Contains(controller))
            {
                finished.Add(controller);
            }

            return;
        }

        running.Remove(controller);
    }
}
