using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Animation;

/// <summary>
/// Bobs its object up and down about where it rests and turns it about the vertical, so that a
/// marker is seen from afar: <see cref="Amplitude"/> units up and down every <see cref="Period"/>
/// seconds, <see cref="Spin"/> degrees a second about Y.
/// </summary>
public sealed class Hover : Component, IFrameUpdate
{
    private Vector3 restPosition;
    private Quaternion restRotation;
    private float clock;

    public float Amplitude { get; set; } = 0.15f;

    public float Period { get; set; } = 1.6f;

    public float Spin { get; set; } = 90f;

    public void OnFrameUpdate(in FrameTime time) => Step(time.DeltaTime);

    public void Step(float deltaTime)
    {
        clock += deltaTime;
        var wave = Period > 0f ? MathF.Sin(clock * 2f * MathF.PI / Period) : 0f;
        SceneObject.LocalPosition = restPosition + new Vector3(0f, Amplitude * wave, 0f);
        SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Spin * clock * (MathF.PI / 180f)) * restRotation;
    }

    protected override void Awake()
    {
        restPosition = SceneObject.LocalPosition;
        restRotation = SceneObject.LocalRotation;
    }
}
