using Korvane.Platform.Scene;

namespace Korvane.Platform.Tweening;

/// <summary>
/// A value animated over time. A tween waits its delay, then takes its start value (a node's
/// current placement, say) and moves its value along the ease until the duration is over; at the
/// end it sits exactly on its end value and runs its completion callback once. Tweens run in the
/// frame's tween step on scaled game time, or on unscaled time when <see cref="IgnoreTimeScale"/>
/// is set (screen animations keep moving while the game is paused). A tween whose target node has
/// been destroyed is killed without a word.
/// </summary>
public abstract class Tween
{
    private float position;
    private bool started;

    protected Tween(object? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite value of 0 or more");
        }

        Target = target;
        Duration = duration;
    }

    /// <summary>What the tween animates: the node or object whose tweens <see cref="TweenManager.Complete"/> and <see cref="TweenManager.Kill"/> find.</summary>
    public object? Target { get; }

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;

    public bool IgnoreTimeScale { get; private set; }

    /// <summary>When false the tween stays with its manager after reaching an end, so that it can be played again or backwards.</summary>
    public bool AutoKill { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsBackwards { get; private set; }

    /// <summary>It reached its end (forwards) and ran its completion callback.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Killed: it no longer moves and its manager drops it.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Time since the start, delay included, from 0 to <see cref="TotalDuration"/>.</summary>
    public float Elapsed => position;

    public float TotalDuration => Delay + Duration;

    /// <summary>The sequence the tween was placed in, if any: the sequence drives it then.</summary>
    public Sequence? Parent { get; internal set; }

    internal TweenManager? Manager { get; set; }

    private Action? CompleteCallback { get; set; }

    private Action? RewindCallback { get; set; }

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        Ease = ease;
        Overshoot = overshoot;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite value of 0 or more");
        }

        Delay = seconds;
        return this;
    }

    /// <summary>Runs on unscaled time: the time scale (0 while paused) does not slow it.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Adds a callback run when the tween reaches its end going forwards.</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CompleteCallback += callback;
        return this;
    }

    /// <summary>Adds a callback run when the tween, played backwards, reaches its start.</summary>
    public Tween OnRewind(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RewindCallback += callback;
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsKilled)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Plays towards the end from where it stands.</summary>
    public void PlayForward()
    {
        IsBackwards = false;
        IsComplete = IsComplete && position >= TotalDuration;
        Play();
    }

    /// <summary>Plays back towards the start from where it stands.</summary>
    public void PlayBackwards()
    {
        IsBackwards = true;
        Play();
    }

    /// <summary>Back to the start (start values applied) and playing forwards again.</summary>
    public void Restart()
    {
        if (IsKilled)
        {
            return;
        }

        IsBackwards = false;
        IsComplete = false;
        Goto(0f, callbacks: false);
        Play();
    }

    /// <summary>Jumps to the end value; with <paramref name="withCallbacks"/> the completion callback runs. A completed tween with auto-kill is killed.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (IsKilled)
        {
            return;
        }

        IsBackwards = false;
        Goto(TotalDuration, withCallbacks);
        if (AutoKill)
        {
            Kill();
        }
    }

    /// <summary>Stops the tween where it stands (at its end with <paramref name="complete"/>); its manager drops it.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete)
        {
            IsBackwards = false;
            Goto(TotalDuration, callbacks: true);
        }

        IsKilled = true;
        IsPlaying = false;
    }

    /// <summary>A target that has been destroyed: the tween must not touch it any more.</summary>
    public bool IsTargetDestroyed => Target switch
    {
        SceneObject obj => obj.IsDestroyed,
        Component component => component.IsDestroyed || (component.IsAttached && component.SceneObject.IsDestroyed),
        _ => false,
    };

    /// <summary>Advances by one frame's delta; the manager calls this.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || IsKilled)
        {
            return;
        }

        Goto(IsBackwards ? position - deltaTime : position + deltaTime, callbacks: true);
        var atEnd = IsBackwards ? position <= 0f : position >= TotalDuration;
        if (atEnd)
        {
            IsPlaying = false;
            if (AutoKill)
            {
                IsKilled = true;
            }
        }
    }

    /// <summary>Puts the tween at <paramref name="time"/> (delay included) and applies its value.</summary>
    internal void Goto(float time, bool callbacks)
    {
        var total = TotalDuration;
        var before = position;

        // A time before 0 (a sequence child not reached yet) is the start, but never the end of a
        // tween without length.
        var beforeStart = time < 0f;
        position = beforeStart ? 0f : time > total ? total : time;
        if (!started && (beforeStart || position < Delay))
        {
            return;
        }

        if (!started)
        {
            started = true;
            Begin();
        }

        var local = position - Delay;
        var progress = Duration <= 0f
            ? (beforeStart || local < 0f ? 0f : 1f)
            : MathF.Min(MathF.Max(local / Duration, 0f), 1f);
        Apply(progress >= 1f ? 1f : progress <= 0f ? 0f : Easing.Evaluate(Ease, progress, Overshoot), progress);

        if (!beforeStart && position >= total && !IsComplete)
        {
            IsComplete = true;
            if (callbacks)
            {
                CompleteCallback?.Invoke();
            }
        }
        else if (position <= 0f && (before > 0f || (beforeStart && IsComplete)))
        {
            IsComplete = false;
            if (callbacks)
            {
                RewindCallback?.Invoke();
            }
        }
    }

    /// <summary>
    /// Makes a killed tween new again, keeping its ease, delay and callbacks: it has not begun, so it
    /// takes its start values afresh when its delay is over.
    /// </summary>
    private protected void Rearm()
    {
        position = 0f;
        started = false;
        IsBackwards = false;
        IsComplete = false;
        IsKilled = false;
        IsPlaying = true;
    }

    /// <summary>A sequence grows its duration as tweens are placed in it.</summary>
    private protected void SetSpan(float seconds) => Duration = seconds;

    /// <summary>Takes the start values, once, when the delay is over.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Applies the value at <paramref name="eased"/> (the eased progress; 0 at the start, exactly 1 at the end) and the plain <paramref name="progress"/>.</summary>
    protected abstract void Apply(float eased, float progress);
}

/// <summary>A number moved from a start to an end through a setter; the start is read with the getter when the tween begins.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;
    private readonly float end;
    private float start;

    public FloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration)
        : base(target, duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.end = end;
    }

    /// <summary>From a fixed start instead of the getter's value.</summary>
    public FloatTween(object? target, float from, float to, Action<float> setter, float duration)
        : this(target, () => from, setter, to, duration)
    {
    }

    protected override void Begin() => start = getter();

    protected override void Apply(float eased, float progress) => setter(start + ((end - start) * eased));
}

/// <summary>A tween of no value of its own that only runs a callback at its place in a sequence (or after its delay).</summary>
public sealed class CallbackTween : Tween
{
    private readonly Action callback;
    private bool ran;

    public CallbackTween(Action callback)
        : base(null, 0f)
    {
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    protected override void Apply(float eased, float progress)
    {
        if (progress >= 1f && !ran)
        {
            ran = true;
            callback();
        }
        else if (progress < 1f)
        {
            ran = false;
        }
    }
}
