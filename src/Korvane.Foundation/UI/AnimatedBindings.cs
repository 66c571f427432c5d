using Korvane.Platform.Binding;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// The shared approach movement: towards a target at a constant speed after a delay, on unscaled
/// frame time, snapping to the target once approximately there.
/// </summary>
internal struct Approach
{
    public float TargetValue;
    public float AnimationMaxDelta;
    public float RemainingDelay;

    public static float Duration(float from, float to, float positive, float negative) => to > from ? positive : negative;

    public void Start(float from, float to, float duration, float delay)
    {
        TargetValue = to;
        AnimationMaxDelta = Math.Abs(to - from) / duration;
        RemainingDelay = delay;
    }

    public void Stop() => AnimationMaxDelta = 0f;

    /// <summary>The shown value after one frame, or null while idle or waiting.</summary>
    public float? Step(float shown, float deltaTime)
    {
        if (AnimationMaxDelta == 0f)
        {
            return null;
        }

        if (RemainingDelay > 0f)
        {
            RemainingDelay -= deltaTime;
            return null;
        }

        var maxStep = deltaTime * AnimationMaxDelta;
        var next = Math.Abs(TargetValue - shown) <= maxStep ? TargetValue : shown + (Math.Sign(TargetValue - shown) * maxStep);
        if (ApproxFloat.Equal(next, TargetValue))
        {
            next = TargetValue;
            AnimationMaxDelta = 0f;
        }

        return next;
    }
}

/// <summary>
/// A counter that counts towards its source instead of jumping: the first value after enabling
/// shows at once; later changes move there, the speed recomputed and the delay restarted after
/// every step, so with no delay it eases out.
/// </summary>
public sealed class AnimatedIntAdapter(string name, ViewVariableReference<int> source) : Adapter<int>(name), IUnscaledTickable
{
    private readonly Atom<float> value = new(0f);
    private Approach approach;
    private bool wasRun;
    private AnimationTicker? ticker;

    public float PositiveAnimationDuration { get; init; } = 0.2f;

    public float NegativeAnimationDuration { get; init; } = 0.2f;

    public float Delay { get; init; } = 0.2f;

    /// <summary>The frames that move the counter; the thread's ticker unless set.</summary>
    public AnimationTicker? Ticker { get; init; }

    public override void Setup(Lifetime viewLifetime)
    {
        base.Setup(viewLifetime);
        OnEnable();
        viewLifetime.Register(OnDisable);
    }

    /// <summary>Starts the per-frame movement; the next value shows at once.</summary>
    public void OnEnable()
    {
        ticker = Ticker ?? AnimationTicker.Current;
        ticker.AddTickable(this);
    }

    /// <summary>Stops the movement and forgets that a value was shown.</summary>
    public void OnDisable()
    {
        wasRun = false;
        approach.Stop();
        ticker?.RemoveTickable(this);
    }

    protected override int Adapt()
    {
        var target = (float)Resolve(source).Value;
        var shown = value.Value;
        var duration = Approach.Duration(shown, target, PositiveAnimationDuration, NegativeAnimationDuration);
        using (Reactive.Untracked())
        {
            approach.TargetValue = target;
            if (wasRun && !ApproxFloat.Equal(duration, 0f))
            {
                approach.Start(shown, target, duration, Delay);
            }
            else
            {
                wasRun = true;
                value.Value = target;
            }
        }

        return (int)MathF.Round(value.Value, MidpointRounding.ToEven);
    }

    public void Tick(float unscaledDeltaTime)
    {
        if (approach.Step(value.Value, unscaledDeltaTime) is { } next)
        {
            value.Value = next;
        }
    }
}

/// <summary>
/// Moves a fill (or a slider) towards the source instead of jumping. Binding a state jumps to its
/// value; unbinding finishes a movement at its target; an inactive object is set at once.
/// </summary>
public abstract class AnimatedFractionApplicator<TTarget> : Applicator, IAutoViewListener, IUnscaledTickable
    where TTarget : NodeComponent
{
    private readonly TTarget target;
    private readonly ViewVariableReference<float> source;
    private Approach approach;
    private TTarget? currentTarget;
    private AnimationTicker? ticker;

    protected AnimatedFractionApplicator(TTarget target, ViewVariableReference<float> source)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.source = source ?? throw new ArgumentNullException(nameof(source));
    }

    public float PositiveAnimationDuration { get; init; } = 0.2f;

    public float NegativeAnimationDuration { get; init; } = 0.2f;

    public float Delay { get; init; } = 0.2f;

    public AnimationTicker? Ticker { get; init; }

    public bool IsAnimating => approach.AnimationMaxDelta != 0f;

    public override void Setup(Lifetime viewLifetime)
    {
        base.Setup(viewLifetime);
        ticker = Ticker ?? AnimationTicker.Current;
        ticker.AddTickable(this);
        viewLifetime.Register(() => ticker.RemoveTickable(this));
    }

    public void Activate()
    {
        currentTarget = null;
        Apply();
    }

    public void Deactivate()
    {
        if (currentTarget is not null)
        {
            Set(currentTarget, approach.TargetValue);
        }

        currentTarget = null;
        approach.Stop();
    }

    protected override void Apply()
    {
        var first = currentTarget is null;
        var v = Resolve(source).Value;
        var duration = Approach.Duration(Get(target), v, PositiveAnimationDuration, NegativeAnimationDuration);
        approach.TargetValue = v;
        if (!(target.Node?.ActiveInHierarchy ?? true))
        {
            Set(target, v);
            return;
        }

        currentTarget = target;
        if (first || ApproxFloat.Equal(duration, 0f))
        {
            approach.Stop();
            Set(target, v);
        }
        else
        {
            approach.Start(Get(target), v, duration, Delay);
        }
    }

    public void Tick(float unscaledDeltaTime)
    {
        if (currentTarget is not null && approach.Step(Get(currentTarget), unscaledDeltaTime) is { } next)
        {
            Set(currentTarget, next);
        }
    }

    protected abstract float Get(TTarget component);

    protected abstract void Set(TTarget component, float value);
}

public sealed class ImageFillAmountAnimatedApplicator(ImageComponent target, ViewVariableReference<float> source) : AnimatedFractionApplicator<ImageComponent>(target, source)
{
    protected override float Get(ImageComponent component) => component.FillAmount;

    protected override void Set(ImageComponent component, float value) => component.FillAmount = value;
}

public sealed class SliderValueAnimatedApplicator(SliderComponent target, ViewVariableReference<float> source) : AnimatedFractionApplicator<SliderComponent>(target, source)
{
    protected override float Get(SliderComponent component) => component.Value;

    protected override void Set(SliderComponent component, float value) => component.Value = value;
}

/// <summary>Fires a view event when the player taps a button that is shown but not interactable (primary pointer only).</summary>
public sealed class DisabledButtonClickBinder(ButtonComponent button, string onClick) : BindingBehaviour
{
    /// <summary>Raised for a tap on the disabled button.</summary>
    public event Action? PointerClicked;

    public override void Setup(Lifetime viewLifetime)
    {
        ArgumentNullException.ThrowIfNull(viewLifetime);
        var evt = (Context ?? throw new InvalidOperationException($"'{ObjectName}' has no view context")).FindEvent<ViewEventVoid>(onClick);
        var fire = evt.Invoke;
        PointerClicked += fire;
        button.PointerClicked += OnPointerClick;
        viewLifetime.Register(() =>
        {
            PointerClicked -= fire;
            button.PointerClicked -= OnPointerClick;
        });
    }

    private void OnPointerClick(PointerButton pointer)
    {
        if (pointer == PointerButton.Primary && (button.Node?.ActiveInHierarchy ?? true) && !button.Interactable)
        {
            PointerClicked?.Invoke();
        }
    }
}
