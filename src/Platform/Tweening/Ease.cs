/*
 * Turns a tween's plain progress into eased progress with pure arithmetic that keeps no state.
 * Progress at or beyond either end is answered first; anything else goes to the one formula its
 * ease selects. The in-out eases built from two pieces meet at 0.5 halfway, so the motion does not
 * jump there.
 */
namespace Korvane.Platform.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>Evaluates eases. Every ease maps 0 to 0 and 1 to 1; the back eases overshoot in between.</summary>
public static class Easing
{
    /// <summary>The overshoot of the back eases unless a tween sets its own.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The eased progress of <paramref name="t"/> (held to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Returning the ends outright keeps them exact, free of the rounding in the formulas
        // below.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                // Runs from -1 up to 0, so the cube slows towards the end: t = 0.5 gives -0.125 +
                // 1 = 0.875.
                var u = t - 1f;
                return (u * u * u) + 1f;
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                var u = (2f * t) - 2f;
                return (0.5f * u * u * u) + 1f;
            }

            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default, so
                // the value first backs away from the start.
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f;
            }

            case Ease.InOutBack:
            {
                var s = overshoot * 1.525f;
                var u = t * 2f;
                if (u < 1f)
                {
                    return 0.5f * (u * u * (((s + 1f) * u) - s));
                }

                // Shifts the second half to -1..0; at t = 0.5 this gives 0.5 * (-1 + 2) = 0.5.
                u -= 2f;
                return 0.5f * ((u * u * (((s + 1f) * u) + s)) + 2f);
            }

            default:
                // Linear has no case of its own and lands here, as does an undefined enum value.
                return t;
        }
    }
}
