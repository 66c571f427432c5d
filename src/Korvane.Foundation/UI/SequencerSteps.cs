using System.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.Platform.Tweening;

namespace Korvane.UI;

/// <summary>A target name of a step; converts from and to text.</summary>
public readonly record struct AnimationSequencerNamedTarget(string name)
{
    public static implicit operator AnimationSequencerNamedTarget(string name) => new(name);

    public static implicit operator string(AnimationSequencerNamedTarget target) => target.name;
}

/// <summary>Nodes that steps find by name, on the node or an ancestor of the animated one.</summary>
public abstract class AnimationSequencerNamedTargetsBase : NodeComponent
{
    public abstract bool IsTargetDefined(string name);

    public abstract ViewNode? GetTarget(string name);

    public abstract IEnumerable<string> EnumerateTargetNames();

    /// <summary>
    /// The target named <paramref name="name"/> in the nearest named targets of <paramref name="node"/>
    /// or above it; <paramref name="previous"/> when there are no named targets there.
    /// </summary>
    public static ViewNode? Resolve(ViewNode node, string name, ViewNode? previous) =>
        Nearest(node) is { } targets ? targets.GetTarget(name) : previous;

    /// <summary>The nearest named targets on <paramref name="node"/> or above it, or null.</summary>
    public static AnimationSequencerNamedTargetsBase? Nearest(ViewNode? node)
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            foreach (var component in current.Components)
            {
                if (component is AnimationSequencerNamedTargetsBase found)
                {
                    return found;
                }
            }
        }

        return null;
    }
}

public sealed class AnimationSequencerNamedTargets : AnimationSequencerNamedTargetsBase
{
    public List<TargetData>? Targets { get; private set; }

    public override bool IsTargetDefined(string name) => Targets?.Exists(t => string.Equals(t.name, name, StringComparison.Ordinal)) ?? false;

    public override ViewNode? GetTarget(string name) => Targets?.Find(t => string.Equals(t.name, name, StringComparison.Ordinal))?.target;

    public override IEnumerable<string> EnumerateTargetNames()
    {
        if (Targets is null)
        {
            yield break;
        }

        foreach (var entry in Targets)
        {
            yield return entry.name;
        }
    }

    /// <summary>Replaces the first entry of that name in place, or appends one.</summary>
    public void SetTarget(string name, ViewNode target)
    {
        Targets ??= new List<TargetData>();
        var index = Targets.FindIndex(t => string.Equals(t.name, name, StringComparison.Ordinal));
        if (index >= 0)
        {
            Targets[index] = new TargetData(name, target);
        }
        else
        {
            Targets.Add(new TargetData(name, target));
        }
    }

    public sealed record TargetData(string name, ViewNode target);
}

/// <summary>Fills an image between two float variables, read at every update of the tween.</summary>
public sealed class FillImageVariableAnimationStep(ImageComponent? target, ViewVariable<float> fillAmountFrom, ViewVariable<float> fillAmountTo) : SequencerStep
{
    public const string NoTargetMessage = "FillImageVariableAnimationStep target image is null";

    private float previousFillAmount;

    public float Duration { get; init; } = 1f;

    public Ease Ease { get; init; } = Ease.Linear;

    public override string DisplayName => "Fill Image by Variable";

    protected override void AddContent(Sequence inner, SequencerController controller)
    {
        if (target is null)
        {
            Log.Error(NoTargetMessage);
            return;
        }

        previousFillAmount = target.FillAmount;
        inner.Append(new FloatTween(target, 0f, 1f, p =>
        {
            var from = fillAmountFrom.Value;
            target.FillAmount = from + ((fillAmountTo.Value - from) * p);
        }, Duration).SetEase(Ease));
    }

    public override void ResetToInitialState()
    {
        if (target is not null)
        {
            target.FillAmount = previousFillAmount;
        }
    }

    public override string GetDisplayNameForEditor(int index)
    {
        var name = target?.Node?.Name ?? "[NULL]";
        return fillAmountFrom.Name == fillAmountTo.Name
            ? $"{index}. {DisplayName}: {name} :: {fillAmountTo.Name}"
            : $"{index}. {DisplayName}: {name} :: {fillAmountFrom.Name} -> {fillAmountTo.Name}";
    }
}

/// <summary>Fires a view event at its place in the sequence.</summary>
public sealed class InvokeViewEventVoidAnimationStep(ViewEventVoid viewEvent) : SequencerStep
{
    public override string DisplayName => "Invoke ViewEventVoid";

    protected override void AddContent(Sequence inner, SequencerController controller) => inner.AppendCallback(viewEvent.Invoke);

    public override string GetDisplayNameForEditor(int index) => $"{index}. {DisplayName}: {viewEvent.Name}";
}

/// <summary>Makes the view that owns a variable read it again from its state, at its place in the sequence.</summary>
public abstract class SyncViewVariableAnimationStepBase<T>(ViewVariable<T> viewVariable) : SequencerStep
{
    public override string DisplayName => "Sync " + viewVariable.TypeDisplayName;

    protected override void AddContent(Sequence inner, SequencerController controller) => inner.AppendCallback(() =>
    {
        if (viewVariable.Root.Context is AutoViewBase owner)
        {
            owner.ForceSyncVariable(viewVariable);
        }
    });

    public override string GetDisplayNameForEditor(int index) => $"{index}. {DisplayName}: {viewVariable.Name}";
}

public sealed class SyncViewVariableIntAnimationStep(ViewVariable<int> variable) : SyncViewVariableAnimationStepBase<int>(variable);

public sealed class SyncViewVariableFloatAnimationStep(ViewVariable<float> variable) : SyncViewVariableAnimationStepBase<float>(variable);

public sealed class SyncViewVariableBigDoubleAnimationStep(ViewVariable<Korvane.Numerics.BigDouble> variable) : SyncViewVariableAnimationStepBase<Korvane.Numerics.BigDouble>(variable);

public sealed class SyncViewVariableBoolAnimationStep(ViewVariable<bool> variable) : SyncViewVariableAnimationStepBase<bool>(variable);

public sealed class SyncViewVariableStringAnimationStep(ViewVariable<string> variable) : SyncViewVariableAnimationStepBase<string>(variable);

/// <summary>Moves the node to the position of a target named on it or an ancestor.</summary>
public sealed class MoveToNamedTargetTweenAction(ViewNode animated, AnimationSequencerNamedTarget namedTarget, float duration) : MoveStep(animated, Vector2.Zero, duration)
{
    public bool UseLocalPosition { get; init; }

    /// <summary>The resolved target; kept when a later resolution finds no named targets.</summary>
    public ViewNode? ResolvedTarget { get; private set; }

    public override string DisplayName => "Move To Named Transform Position";

    protected override Vector2 Destination()
    {
        ResolvedTarget = AnimationSequencerNamedTargetsBase.Resolve(Target, namedTarget.name, ResolvedTarget);
        if (ResolvedTarget is not { } target)
        {
            return Target.Rect.AnchoredPosition;
        }

        if (UseLocalPosition)
        {
            return target.Rect.AnchoredPosition;
        }

        // The anchored position that puts this node's pivot on the target's, by the last layout.
        return Target.Rect.AnchoredPosition + (PivotPoint(target) - PivotPoint(Target));
    }

    private static Vector2 PivotPoint(ViewNode node)
    {
        var rect = node.ComputedRect;
        return new Vector2(rect.X + (rect.Width * node.Rect.Pivot.X), rect.Y + (rect.Height * node.Rect.Pivot.Y));
    }
}

/// <summary>Turns the node to the rotation of a target named on it or an ancestor.</summary>
public sealed class RotateToNamedTransformTweenAction(ViewNode animated, AnimationSequencerNamedTarget namedTarget, float duration) : RotateStep(animated, 0f, duration)
{
    public bool UseLocalEulerAngles { get; init; }

    public ViewNode? ResolvedTarget { get; private set; }

    public override string DisplayName => "Rotate To Named Transform Euler Angles";

    protected override float Destination()
    {
        ResolvedTarget = AnimationSequencerNamedTargetsBase.Resolve(Target, namedTarget.name, ResolvedTarget);
        if (ResolvedTarget is not { } target)
        {
            return Target.Rect.Rotation;
        }

        if (UseLocalEulerAngles)
        {
            return target.Rect.Rotation;
        }

        var world = 0f;
        for (var node = target; node is not null; node = node.Parent)
        {
            world += node.Rect.Rotation;
        }

        return world;
    }
}
