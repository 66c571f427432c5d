using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tweening;

/// <summary>
/// Runs tweens once per frame in the frame's tween step: each on scaled or unscaled time as it
/// asks, in the order they were started. A tween started during the step begins with the next
/// frame. Tweens are found by target (<see cref="Complete"/>, <see cref="Kill"/>), and a tween
/// whose target node has been destroyed (a scene unloaded mid-animation) is killed silently, so
/// no tween outlives its node. A steady frame allocates nothing. Main thread only.
/// </summary>
public sealed class TweenManager
{
    private static TweenManager defaultManager = new();

    [ThreadStatic]
    private static TweenManager? bound;

    private readonly List<Tween> running = new(64);

    /// <summary>
    /// The manager the node helpers (<see cref="TweenExtensions"/>) start tweens on: the one bound
    /// to the calling thread (<see cref="Bind"/>), else the process-wide one.
    /// </summary>
    public static TweenManager Default
    {
        get => bound ?? Volatile.Read(ref defaultManager);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Volatile.Write(ref defaultManager, value);
        }
    }

    /// <summary>Makes this the calling thread's <see cref="Default"/> until the result is disposed (an engine host does, for its loop's thread).</summary>
    public IDisposable Bind()
    {
        var scope = new BindScope(bound);
        bound = this;
        return scope;
    }

    /// <summary>Tweens started and not yet dropped (killed or finished ones go at the next update).</summary>
    public int Count => running.Count;

    public T Start<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent != null)
        {
            throw new InvalidOperationException("A tween placed in a sequence runs with its sequence");
        }

        if (tween.Manager != null)
        {
            throw new InvalidOperationException("The tween has already been started");
        }

        tween.Manager = this;
        running.Add(tween);
        return tween;
    }

    /// <summary>
    /// Plays <paramref name="tween"/>, a killed tween of this manager, again: in the slot it still
    /// holds when the manager has not dropped it yet, else as a newly started tween.
    /// </summary>
    internal void Restart(Tween tween)
    {
        if (tween.Manager is null)
        {
            tween.Manager = this;
            running.Add(tween);
        }
    }

    /// <summary>Advances every tween by one frame: <paramref name="deltaTime"/> scaled, <paramref name="unscaledDeltaTime"/> for those that ignore the time scale.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (tween.IsKilled)
            {
                continue;
            }

            if (tween.IsTargetDestroyed)
            {
                tween.Kill();
                continue;
            }

            try
            {
                tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception exception)
            {
                tween.Kill();
                Log.Exception(exception);
            }
        }

        Compact();
    }

    /// <summary>Jumps every running tween of <paramref name="target"/> to its end, running completion callbacks when asked; returns how many.</summary>
    public int Complete(object target, bool withCallbacks = true) =>
        ForEachOf(target, withCallbacks ? TargetAction.CompleteWithCallbacks : TargetAction.CompleteSilently);

    /// <summary>Stops every tween of <paramref name="target"/> where it stands (at its end with <paramref name="complete"/>); returns how many.</summary>
    public int Kill(object target, bool complete = false) =>
        ForEachOf(target, complete ? TargetAction.KillAtEnd : TargetAction.Kill);

    /// <summary>Running (not killed) tweens of <paramref name="target"/>.</summary>
    public int CountOf(object target)
    {
        var n = 0;
        foreach (var tween in running)
        {
            if (!tween.IsKilled && ReferenceEquals(tween.Target, target))
            {
                n++;
            }
        }

        return n;
    }

    public void KillAll()
    {
        foreach (var tween in running)
        {
            tween.Kill();
        }

        Compact();
    }

    /// <summary>Runs <see cref="Update"/> in the frame loop's tween step.</summary>
    public IDisposable AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var step = new UpdateStep(this);
        loop.AddStep(FramePhase.Tweens, step);
        return new Detach(loop, step);
    }

    private int ForEachOf(object target, TargetAction action)
    {
        ArgumentNullException.ThrowIfNull(target);
        var done = 0;

        // By index and count: a completion callback may start new tweens of the target, which stay.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (tween.IsKilled || !ReferenceEquals(tween.Target, target))
            {
                continue;
            }

            switch (action)
            {
                case TargetAction.CompleteWithCallbacks:
                    tween.Complete(withCallbacks: true);
                    break;
                case TargetAction.CompleteSilently:
                    tween.Complete(withCallbacks: false);
                    break;
                case TargetAction.KillAtEnd:
                    tween.Kill(complete: true);
                    break;
                default:
                    tween.Kill();
                    break;
            }

            done++;
        }

        return done;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var tween = running[read];
            if (tween.IsKilled)
            {
                tween.Manager = null;
                continue;
            }

            running[write++] = tween;
        }

        running.RemoveRange(write, running.Count - write);
    }

    private enum TargetAction
    {
        CompleteWithCallbacks,
        CompleteSilently,
        Kill,
        KillAtEnd,
    }

    private sealed class BindScope(TweenManager? previous) : IDisposable
    {
        public void Dispose() => bound = previous;
    }

    private sealed class UpdateStep(TweenManager manager) : IFrameStep
    {
        public void Run(in FrameTime time) => manager.Update(time.DeltaTime, time.UnscaledDeltaTime);
    }

    private sealed class Detach(FrameLoop loop, IFrameStep step) : IDisposable
    {
        public void Dispose() => loop.RemoveStep(FramePhase.Tweens, step);
    }
}

/// <summary>Tweens of a node's placement, started on <see cref="TweenManager.Default"/>.</summary>
public static class TweenExtensions
{
    public static NodeTween TweenPosition(this SceneObject node, Vector3 to, float duration) =>
        Start(new NodeTween(node, NodeTweenKind.Position, to, duration));

    public static NodeTween TweenLocalPosition(this SceneObject node, Vector3 to, float duration) =>
        Start(new NodeTween(node, NodeTweenKind.LocalPosition, to, duration));

    public static NodeTween TweenScale(this SceneObject node, Vector3 to, float duration) =>
        Start(new NodeTween(node, NodeTweenKind.LocalScale, to, duration));

    public static NodeTween TweenScale(this SceneObject node, float to, float duration) => node.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the node's world rotation towards Euler angles (degrees).</summary>
    public static NodeTween TweenRotation(this SceneObject node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Start(new NodeTween(node, NodeTweenKind.Rotation, eulerDegrees, duration, mode));

    public static NodeTween TweenLocalRotation(this SceneObject node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Start(new NodeTween(node, NodeTweenKind.LocalRotation, eulerDegrees, duration, mode));

    public static NodeTween PunchPosition(this SceneObject node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(new NodeTween(node, NodeTweenKind.PunchPosition, punch, duration, vibrato: vibrato, elasticity: elasticity));

    public static NodeTween PunchScale(this SceneObject node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(new NodeTween(node, NodeTweenKind.PunchScale, punch, duration, vibrato: vibrato, elasticity: elasticity));

    /// <summary>Shakes the node's local Euler angles (degrees) and brings them back.</summary>
    public static NodeTween PunchRotation(this SceneObject node, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(new NodeTween(node, NodeTweenKind.PunchRotation, punchDegrees, duration, vibrato: vibrato, elasticity: elasticity));

    /// <summary>
    /// A punch of the scale as <see cref="PunchScale(SceneObject, Vector3, float, int, float)"/>, played by
    /// <paramref name="reuse"/> when that is this node's finished punch of the scale (a deposit hit again
    /// after its last punch was completed); a steady run of hits then starts no new tween.
    /// </summary>
    public static NodeTween PunchScale(this SceneObject node, NodeTween? reuse, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, reuse, NodeTweenKind.PunchScale, punch, duration, vibrato, elasticity);

    /// <summary>A punch of the local Euler angles (degrees), played by <paramref name="reuse"/> as <see cref="PunchScale(SceneObject, NodeTween?, Vector3, float, int, float)"/> does.</summary>
    public static NodeTween PunchRotation(this SceneObject node, NodeTween? reuse, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, reuse, NodeTweenKind.PunchRotation, punchDegrees, duration, vibrato, elasticity);

    /// <summary>Completes every running tween of the node (see <see cref="TweenManager.Complete"/>).</summary>
    public static int CompleteTweens(this SceneObject node, bool withCallbacks = true) => TweenManager.Default.Complete(node, withCallbacks);

    public static int KillTweens(this SceneObject node, bool complete = false) => TweenManager.Default.Kill(node, complete);

    private static NodeTween Punch(SceneObject node, NodeTween? reuse, NodeTweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(node);
        var manager = TweenManager.Default;
        if (reuse is null || !reuse.CanRerun(node, kind, manager) || !(duration >= 0f) || float.IsInfinity(duration))
        {
            return manager.Start(new NodeTween(node, kind, punch, duration, vibrato: vibrato, elasticity: elasticity));
        }

        reuse.Rerun(punch, duration, vibrato, elasticity);
        manager.Restart(reuse);
        return reuse;
    }

    private static T Start<T>(T tween)
        where T : Tween => TweenManager.Default.Start(tween);
}
