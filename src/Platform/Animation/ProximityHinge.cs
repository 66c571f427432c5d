using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Animation;

/// <summary>
/// Swings its object open while an object of its scene tagged <see cref="Tag"/> stands within
/// <see cref="Radius"/> units (on the ground plane) and closed again once it leaves: a chest's lid
/// turns by <see cref="Open"/> (degrees about X, Y and Z) from where it rests, taking
/// <see cref="Seconds"/> to swing all the way. The tagged object is looked for among the scene's top
/// objects a few times a second until found, and again once it is gone.
/// </summary>
public sealed class ProximityHinge : Component, IFrameUpdate
{
    private const float SearchSeconds = 0.25f;

    private Quaternion restRotation;
    private SceneObject? target;
    private float searchIn;

    public string Tag { get; set; } = "Hero";

    public float Radius { get; set; } = 3f;

    public Vector3 Open { get; set; } = new(-100f, 0f, 0f);

    public float Seconds { get; set; } = 0.4f;

    /// <summary>How far open it stands, from 0 (closed) to 1.</summary>
    public float Openness { get; private set; }

    public void OnFrameUpdate(in FrameTime time) => Step(time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (!SceneObject.IsAlive(target) || !target.ActiveInHierarchy)
        {
            target = null;
            searchIn -= deltaTime;
            if (searchIn <= 0f)
            {
                searchIn = SearchSeconds;
                target = Find();
            }
        }

        var near = false;
        if (target != null)
        {
            var d = target.Position - SceneObject.Position;
            near = (d.X * d.X) + (d.Z * d.Z) <= Radius * Radius;
        }

        var step = Seconds > 0f ? deltaTime / Seconds : 1f;
        Openness = Math.Clamp(Openness + (near ? step : -step), 0f, 1f);

        // Eased out, so that the lid slows as it reaches its stop.
        var s = 1f - ((1f - Openness) * (1f - Openness));
        var angles = Open * (s * MathF.PI / 180f);
        SceneObject.LocalRotation = Quaternion.CreateFromYawPitchRoll(angles.Y, angles.X, angles.Z) * restRotation;
    }

    protected override void Awake() => restRotation = SceneObject.LocalRotation;

    private SceneObject? Find()
    {
        if (SceneObject.Scene is not { } scene)
        {
            return null;
        }

        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (string.Equals(roots[i].Tag, Tag, StringComparison.Ordinal) && roots[i].ActiveInHierarchy)
            {
                return roots[i];
            }
        }

        return null;
    }
}
