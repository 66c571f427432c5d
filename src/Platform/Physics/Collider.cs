using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>
/// Receives the trigger callbacks of the colliders on its own object: enter when another collider
/// starts to overlap, exit when it stops (or is destroyed or disabled while inside).
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}

/// <summary>
/// A volume of its object for overlap tests. While its object is live it takes part in the
/// physics step of its scene manager; a trigger collider reports every other collider that enters
/// or leaves it to the <see cref="ITriggerReceiver"/> components of both objects.
/// </summary>
public abstract class Collider : Component
{
    private PhysicsWorld? world;

    /// <summary>A trigger reports overlaps instead of blocking anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The volume's centre in its object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>True while registered with a physics world (its object is live).</summary>
    public bool IsEnabledInPhysics => world != null;

    internal int SweepIndex { get; set; } = -1;

    internal Bounds WorldBounds { get; set; }

    internal List<Occupant>? Occupants { get; set; }

    /// <summary>The volume in world space, read for this frame's tests.</summary>
    internal abstract Shape ComputeShape();

    protected override void OnEnable()
    {
        world = SceneObject.Scene?.Manager.Physics;
        world?.Register(this);
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        world = null;
    }

    /// <summary>A collider on the trigger list of a trigger, with the step that last saw it inside.</summary>
    internal struct Occupant
    {
        public Collider Collider;
        public int SeenStep;
    }
}

/// <summary>A box of <see cref="Size"/> (scaled with its object) around its centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override Shape ComputeShape()
    {
        var obj = SceneObject;
        return Shape.Box(obj.TransformPoint(Center), obj.Rotation, Vector3.Abs(Size * obj.LossyScale) * 0.5f);
    }
}

/// <summary>A ball of <see cref="Radius"/> (scaled by its object's largest scale) around its centre.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape ComputeShape()
    {
        var obj = SceneObject;
        var scale = Vector3.Abs(obj.LossyScale);
        return Shape.Sphere(obj.TransformPoint(Center), Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}

/// <summary>The axis a capsule stands along in its object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override Shape ComputeShape()
    {
        var obj = SceneObject;
        var scale = Vector3.Abs(obj.LossyScale);
        var axis = Direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var along = Direction switch
        {
            CapsuleDirection.X => scale.X,
            CapsuleDirection.Z => scale.Z,
            _ => scale.Y,
        };
        var across = Direction switch
        {
            CapsuleDirection.X => MathF.Max(scale.Y, scale.Z),
            CapsuleDirection.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        var radius = Radius * across;
        var half = MathF.Max((Height * along * 0.5f) - radius, 0f);
        var centre = obj.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, obj.Rotation);
        return Shape.Capsule(centre - (worldAxis * half), centre + (worldAxis * half), radius);
    }
}
