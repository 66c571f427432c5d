using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Animation;

/// <summary>
/// Swings its object open while an object of its scene tagged <see cref="Tag"/> stands within
/// <see cref="Radius"/> units (on the ground plane) and closed again once it leaves: a chest's lid
/// turns by <see cref="Open"/> (degrees about X, Y and Z) from where it rests, taking
/// <see cref="Seconds"/> to swing all the way. The nearest tagged object among the scene's top objects
/// is looked for a few times a second, so that one that comes, goes or is replaced is followed.
/// </summary>
public sealed class ProximityHinge : Component, IFrameUpdate
{
    private const float SearchSeconds = 0.25f;

    private Quaternion restRotation;
    private SceneObject? target;
    private float searchIn;

    public string Tag { get; set; } = "Hero";

    public float Radius { get; set; } = 3f;

    public Vector3 Open { get; set; } = new(100f, 0f, 0f);

    public float Seconds { get; set; } = 0.4f;

    /// <summary>How far open it stands, from 0 (closed) to 1.</summary>
    public float Openness { get; private set; }

    public void OnFrameUpdate(in FrameTime time) => Step(time.DeltaTime);

    public void Step(float deltaTime)
    {
        searchIn -= deltaTime;
        if (searchIn <= 0f || !SceneObject.IsAlive(target) || !target.ActiveInHierarchy)
        {
            target = searchIn <= 0f ? Nearest() : null;
            searchIn = searchIn <= 0f ? SearchSeconds : searchIn;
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

    private SceneObject? Nearest()
    {
        if (SceneObject.Scene is not { } scene)
        {
            return null;
        }

        SceneObject? nearest = null;
        var best = float.MaxValue;
        var here = SceneObject.Position;
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (string.Equals(root.Tag, Tag, StringComparison.Ordinal) && root.ActiveInHierarchy && Vector3.DistanceSquared(root.Position, here) is var d && d < best)
            {
                best = d;
                nearest = root;
            }
        }

        return nearest;
    }
}
