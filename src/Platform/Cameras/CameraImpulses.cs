using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Platform.Frame;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Cameras;

/// <summary>
/// The camera shakes running in one scene manager's scenes. An impulse shakes along its direction with its
/// amplitude × force, at its frequency, fading to nothing over its duration; the shakes add up. Time is the
/// scaled game time, so a paused game holds its shake.
/// </summary>
public sealed class CameraImpulses
{
    private static readonly ConditionalWeakTable<SceneManager, CameraImpulses> ByManager = new();

    private readonly List<Impulse> active = new(16);

    /// <summary>The clock the shakes run on; the current frame loop's scaled time unless a test says otherwise.</summary>
    public Func<double> Clock { get; set; } = static () => FrameLoop.CurrentOrNull?.Time.Time ?? 0;

    /// <summary>Impulses still shaking (as of the last <see cref="Offset"/> or addition).</summary>
    public int ActiveCount => active.Count;

    /// <summary>How many impulses were ever generated here.</summary>
    public int Generated { get; private set; }

    public static CameraImpulses For(SceneManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return ByManager.GetValue(manager, static _ => new CameraImpulses());
    }

    public void Generate(Vector3 direction, float amplitude, float duration, float frequency)
    {
        var now = Clock();
        Prune(now);
        if (duration <= 0 || amplitude == 0)
        {
            return;
        }

        active.Add(new Impulse(now, direction, amplitude, duration, frequency));
        Generated++;
    }

    /// <summary>Where the shakes put the camera now, relative to its unshaken placement.</summary>
    public Vector3 Offset()
    {
        var now = Clock();
        Prune(now);
        var offset = Vector3.Zero;
        foreach (var impulse in active)
        {
            var t = (float)(now - impulse.Start);
            var fade = 1 - (t / impulse.Duration);
            offset += impulse.Direction * (impulse.Amplitude * fade * MathF.Sin(2 * MathF.PI * impulse.Frequency * t));
        }

        return offset;
    }

    private void Prune(double now)
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (now - active[i].Start >= active[i].Duration)
            {
                active.RemoveAt(i);
            }
        }
    }

    private readonly record struct Impulse(double Start, Vector3 Direction, float Amplitude, float Duration, float Frequency);
}

/// <summary>Shakes the cameras of its scenes on demand: a hit on a deposit generates an impulse with the hit's force.</summary>
public sealed class ImpulseSource : Component
{
    // Scene fields, set by name from the scene file.
    public Vector3 direction = Vector3.UnitY;
    public float amplitude = 0.1f;
    public float duration = 0.25f;
    public float frequency = 12f;

    public void GenerateImpulse(float force = 1f)
    {
        if (SceneObject.Scene?.Manager is { } manager)
        {
            CameraImpulses.For(manager).Generate(Vector3.Normalize(direction == Vector3.Zero ? Vector3.UnitY : direction), amplitude * force, duration, frequency);
        }
    }
}

public sealed partial class CameraRigDriver
{
    private VirtualCamera? live;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation;
    private float blendElapsed = float.PositiveInfinity;

    /// <summary>Seconds a change of live virtual camera takes to blend over; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The virtual camera the rig follows now.</summary>
    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => blendElapsed < BlendTime;

    // The best camera, blended into from where the rig was when it took over, then shaken by the impulses.
    private void Place(SceneManager manager, VirtualCamera? best)
    {
        if (best == null)
        {
            live = null;
            return;
        }

        var deltaTime = FrameLoop.CurrentOrNull?.Time.DeltaTime ?? 0;
        if (best != live)
        {
            // The first camera is cut to; later changes blend.
            blendElapsed = live == null ? float.PositiveInfinity : 0;
            blendFromPosition = SceneObject.Position;
            blendFromRotation = SceneObject.Rotation;
            live = best;
        }
        else
        {
            blendElapsed += deltaTime;
        }

        best.UpdateFollow(deltaTime);
        var target = best.SceneObject;
        var position = target.Position;
        var rotation = target.Rotation;
        if (blendElapsed < BlendTime)
        {
            var t = blendElapsed / BlendTime;
            t = t * t * (3 - (2 * t));
            position = Vector3.Lerp(blendFromPosition, position, t);
            rotation = MathX.Slerp(blendFromRotation, rotation, t);
        }

        SceneObject.SetPositionAndRotation(position + CameraImpulses.For(manager).Offset(), rotation);
    }
}
