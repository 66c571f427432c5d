using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tweening;

/// <summary>What of a node a <see cref="NodeTween"/> moves.</summary>
public enum NodeTweenKind
{
    Position,
    LocalPosition,
    LocalScale,

    /// <summary>World rotation towards Euler angles.</summary>
    Rotation,

    /// <summary>Local rotation towards Euler angles.</summary>
    LocalRotation,

    /// <summary>Local position shaken by an offset that dies out.</summary>
    PunchPosition,

    /// <summary>Local scale shaken by an offset that dies out.</summary>
    PunchScale,

    /// <summary>Local Euler angles shaken by an offset that dies out.</summary>
    PunchRotation,
}

/// <summary>How a rotation tween turns towards its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (a turn of 360 degrees is no turn).</summary>
    Shortest,

    /// <summary>Each Euler angle moves by its full difference, so adding 360 to one turns the whole way round.</summary>
    FullTurn,
}

/// <summary>
/// A tween of a node's placement. The start is the node's placement when the tween begins. A
/// punch oscillates around the start, <c>vibrato</c> times over its duration, each swing back
/// weaker by <c>elasticity</c> and the whole dying out, and ends exactly on the start.
/// </summary>
public sealed class NodeTween : Tween
{
    private readonly SceneObject node;
    private readonly NodeTweenKind kind;
    private readonly RotateMode rotateMode;
    private Vector3 value;
    private int vibrato;
    private float elasticity;
    private Vector3 start;
    private Quaternion startRotation;
    private Quaternion endRotation;

    public NodeTween(SceneObject node, NodeTweenKind kind, Vector3 value, float duration, RotateMode rotateMode = RotateMode.Shortest, int vibrato = 10, float elasticity = 1f)
        : base(node ?? throw new ArgumentNullException(nameof(node)), duration)
    {
        this.node = node;
        this.kind = kind;
        this.value = value;
        this.rotateMode = rotateMode;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = MathX.Clamp01(elasticity);
        if (IsPunch)
        {
            SetEase(Ease.Linear);
        }
    }

    public SceneObject Node => node;

    /// <summary>
    /// Whether <see cref="Rerun"/> may take this tween for a punch of <paramref name="target"/> of
    /// <paramref name="punchKind"/> on <paramref name="manager"/>: it must be killed and loose or still held by that manager only.
    /// </summary>
    internal bool CanRerun(SceneObject target, NodeTweenKind punchKind, TweenManager manager) =>
        IsKilled && Parent is null && ReferenceEquals(node, target) && kind == punchKind && (Manager is null || ReferenceEquals(Manager, manager));

    /// <summary>Makes this killed punch a new one with another offset; the caller has checked <see cref="CanRerun"/>.</summary>
    internal void Rerun(Vector3 punch, float duration, int punchVibrato, float punchElasticity)
    {
        value = punch;
        vibrato = Math.Max(1, punchVibrato);
        elasticity = MathX.Clamp01(punchElasticity);
        SetSpan(duration);
        Rearm();
    }

    public NodeTweenKind Kind => kind;

    private bool IsPunch => kind is NodeTweenKind.PunchPosition or NodeTweenKind.PunchScale or NodeTweenKind.PunchRotation;

    /// <summary>The offset of a punch at plain progress <paramref name="t"/>: 0 at both ends.</summary>
    public static float PunchCurve(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        // Half-waves of a sine: the first swings out fully, each later one swings the other way,
        // scaled by the elasticity, and everything fades linearly to the end.
        var phase = t * vibrato * 2f;
        var halfWave = (int)phase;
        var wave = MathF.Sin((phase - halfWave) * MathF.PI);
        var sign = (halfWave & 1) == 0 ? 1f : -elasticity;
        return wave * sign * (1f - t);
    }

    protected override void Begin()
    {
        switch (kind)
        {
            case NodeTweenKind.Position:
                start = node.Position;
                break;
            case NodeTweenKind.LocalPosition:
            case NodeTweenKind.PunchPosition:
                start = node.LocalPosition;
                break;
            case NodeTweenKind.LocalScale:
            case NodeTweenKind.PunchScale:
                start = node.LocalScale;
                break;
            case NodeTweenKind.Rotation:
                startRotation = node.Rotation;
                start = MathX.ToEuler(startRotation);
                endRotation = MathX.FromEuler(value);
                break;
            case NodeTweenKind.LocalRotation:
                startRotation = node.LocalRotation;
                start = MathX.ToEuler(startRotation);
                endRotation = MathX.FromEuler(value);
                break;
            case NodeTweenKind.PunchRotation:
                startRotation = node.LocalRotation;
                start = MathX.ToEuler(startRotation);
                break;
        }
    }

    protected override void Apply(float eased, float progress)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        switch (kind)
        {
            case NodeTweenKind.Position:
                node.Position = Vector3.Lerp(start, value, eased);
                break;
            case NodeTweenKind.LocalPosition:
                node.LocalPosition = Vector3.Lerp(start, value, eased);
                break;
            case NodeTweenKind.LocalScale:
                node.LocalScale = Vector3.Lerp(start, value, eased);
                break;
            case NodeTweenKind.Rotation:
                node.Rotation = Turn(eased);
                break;
            case NodeTweenKind.LocalRotation:
                node.LocalRotation = Turn(eased);
                break;
            case NodeTweenKind.PunchPosition:
                node.LocalPosition = start + (value * PunchCurve(progress, vibrato, elasticity));
                break;
            case NodeTweenKind.PunchScale:
                node.LocalScale = start + (value * PunchCurve(progress, vibrato, elasticity));
                break;
            case NodeTweenKind.PunchRotation:
                node.LocalRotation = progress >= 1f ? startRotation : MathX.FromEuler(start + (value * PunchCurve(progress, vibrato, elasticity)));
                break;
        }
    }

    private Quaternion Turn(float eased)
    {
        if (eased >= 1f)
        {
            return endRotation;
        }

        // Unclamped, so that a back ease may overshoot.
        return rotateMode == RotateMode.FullTurn
            ? MathX.FromEuler(start + ((value - start) * eased))
            : Quaternion.Normalize(Quaternion.Slerp(startRotation, endRotation, eased));
    }
}
