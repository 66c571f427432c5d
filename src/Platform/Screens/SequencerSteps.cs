using System.Numerics;
using Korvane.Platform.Tweening;

namespace Korvane.Platform.Screens;

/// <summary>Where a step goes in its controller's sequence: after the steps before it, or together with the last one.</summary>
public enum StepFlow
{
    Append = 0,
    Join = 1,
}

/// <summary>
/// One step of a sequencer controller. Each step puts an inner sequence, holding its delay and its
/// own tween or callback, into the controller's sequence, appended or joined.
/// </summary>
public abstract class SequencerStep
{
    public float Delay { get; set; }

    public StepFlow FlowType { get; set; }

    public abstract string DisplayName { get; }

    public void AddTweenToSequence(Sequence sequence, SequencerController controller)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var inner = new Sequence(controller);
        inner.SetDelay(Delay);
        AddContent(inner, controller);
        if (FlowType == StepFlow.Join)
        {
            sequence.Join(inner);
        }
        else
        {
            sequence.Append(inner);
        }
    }

    /// <summary>Puts the step's tween or callback into its inner sequence.</summary>
    protected abstract void AddContent(Sequence inner, SequencerController controller);

    /// <summary>Puts back what the step changed, as before the sequence first ran.</summary>
    public virtual void ResetToInitialState()
    {
    }

    public virtual string GetDisplayNameForEditor(int index) => $"{index}. {DisplayName}";
}

/// <summary>A value moved from where it stands when the tween begins to an end value.</summary>
public sealed class LerpTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    private T start = default!;

    public LerpTween(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        this.end = end;
    }

    protected override void Begin() => start = getter();

    protected override void Apply(float eased, float progress) => setter(lerp(start, end, eased));
}

/// <summary>A step that tweens one value of its target node over <see cref="Duration"/> with <see cref="Ease"/>.</summary>
public abstract class NodeTweenStep : SequencerStep
{
    protected NodeTweenStep(ViewNode target, float duration)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Duration = duration;
    }

    public ViewNode Target { get; set; }

    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    protected override void AddContent(Sequence inner, SequencerController controller) => inner.Append(CreateTween().SetEase(Ease));

    protected abstract Tween CreateTween();
}

/// <summary>Moves the node's anchored position to <see cref="To"/>.</summary>
public class MoveStep(ViewNode target, Vector2 to, float duration) : NodeTweenStep(target, duration)
{
    private Vector2? initial;

    public Vector2 To { get; set; } = to;

    public override string DisplayName => "Move";

    protected virtual Vector2 Destination() => To;

    protected override Tween CreateTween() => new LerpTween<Vector2>(Target, () =>
    {
        initial ??= Target.Rect.AnchoredPosition;
        return Target.Rect.AnchoredPosition;
    }, v => Target.Rect.AnchoredPosition = v, Destination(), Duration, Vector2.Lerp);

    public override void ResetToInitialState()
    {
        if (initial is { } start)
        {
            Target.Rect.AnchoredPosition = start;
        }
    }
}

/// <summary>Turns the node to <see cref="To"/> degrees.</summary>
public class RotateStep(ViewNode target, float to, float duration) : NodeTweenStep(target, duration)
{
    private float? initial;

    public float To { get; set; } = to;

    public override string DisplayName => "Rotate";

    protected virtual float Destination() => To;

    protected override Tween CreateTween() => new LerpTween<float>(Target, () =>
    {
        initial ??= Target.Rect.Rotation;
        return Target.Rect.Rotation;
    }, v => Target.Rect.Rotation = v, Destination(), Duration, float.Lerp);

    public override void ResetToInitialState()
    {
        if (initial is { } start)
        {
            Target.Rect.Rotation = start;
        }
    }
}

/// <summary>Scales the node to <see cref="To"/> on all axes.</summary>
public sealed class ScaleStep(ViewNode target, float to, float duration) : NodeTweenStep(target, duration)
{
    private Vector3? initial;

    public float To { get; set; } = to;

    public override string DisplayName => "Scale";

    protected override Tween CreateTween() => new LerpTween<Vector3>(Target, () =>
    {
        initial ??= Target.Rect.LocalScale;
        return Target.Rect.LocalScale;
    }, v => Target.Rect.LocalScale = v, new Vector3(To), Duration, Vector3.Lerp);

    public override void ResetToInitialState()
    {
        if (initial is { } start)
        {
            Target.Rect.LocalScale = start;
        }
    }
}

/// <summary>Fades the node's group alpha to <see cref="To"/>.</summary>
public sealed class FadeStep(ViewNode target, float to, float duration) : NodeTweenStep(target, duration)
{
    private float? initial;

    public float To { get; set; } = to;

    public override string DisplayName => "Fade";

    protected override Tween CreateTween()
    {
        var group = Target.GetOrAdd<CanvasGroupComponent>();
        return new LerpTween<float>(Target, () =>
        {
            initial ??= group.Alpha;
            return group.Alpha;
        }, v => group.Alpha = v, To, Duration, float.Lerp);
    }

    public override void ResetToInitialState()
    {
        if (initial is { } start)
        {
            Target.GetOrAdd<CanvasGroupComponent>().Alpha = start;
        }
    }
}

/// <summary>Fills the node's image to <see cref="To"/>.</summary>
public sealed class FillStep(ViewNode target, float to, float duration) : NodeTweenStep(target, duration)
{
    private float? initial;

    public float To { get; set; } = to;

    public override string DisplayName => "Fill";

    protected override Tween CreateTween()
    {
        var image = Target.GetOrAdd<ImageComponent>();
        return new LerpTween<float>(Target, () =>
        {
            initial ??= image.FillAmount;
            return image.FillAmount;
        }, v => image.FillAmount = v, To, Duration, float.Lerp);
    }

    public override void ResetToInitialState()
    {
        if (initial is { } start)
        {
            Target.GetOrAdd<ImageComponent>().FillAmount = start;
        }
    }
}

/// <summary>Shows or hides the node at its place in the sequence.</summary>
public sealed class SetActiveStep(ViewNode target, bool active) : SequencerStep
{
    private bool? initial;

    public override string DisplayName => "Set Active";

    protected override void AddContent(Sequence inner, SequencerController controller) => inner.AppendCallback(() =>
    {
        initial ??= target.ActiveSelf;
        target.ActiveSelf = active;
    });

    public override void ResetToInitialState()
    {
        if (initial is { } start)
        {
            target.ActiveSelf = start;
        }
    }
}

/// <summary>Waits.</summary>
public sealed class WaitStep(float duration) : SequencerStep
{
    public override string DisplayName => "Wait";

    protected override void AddContent(Sequence inner, SequencerController controller) => inner.AppendInterval(duration);
}

/// <summary>Runs an action at its place in the sequence.</summary>
public sealed class CallbackStep(Action callback) : SequencerStep
{
    public override string DisplayName => "Callback";

    protected override void AddContent(Sequence inner, SequencerController controller) => inner.AppendCallback(callback);
}
