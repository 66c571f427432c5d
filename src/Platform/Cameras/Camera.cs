using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Cameras;

/// <summary>
/// A view of the scene from its object, looking along the object's forward (+Z) with +Y up. While
/// live it is one of its scene manager's cameras; the first live one marked main is the manager's
/// <see cref="SceneManager.MainCamera"/>.
/// </summary>
public sealed partial class Camera : Component
{
    private SceneManager? manager;

    public bool IsMain { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The screen the camera draws to, in pixels (portrait by default, as the headless screen).</summary>
    public int PixelWidth { get; set; } = 1080;

    public int PixelHeight { get; set; } = 2160;

    public float Aspect => PixelHeight <= 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>
    /// A world point on the view: (0, 0) bottom left to (1, 1) top right, z the distance in front
    /// of the camera along its forward.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var obj = SceneObject;
        var local = Vector3.Transform(world - obj.Position, Quaternion.Inverse(obj.Rotation));
        float x;
        float y;
        if (Orthographic)
        {
            x = local.X / (OrthographicSize * Aspect);
            y = local.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
            var depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            x = local.X / (depth * tan * Aspect);
            y = local.Y / (depth * tan);
        }

        return new Vector3((x * 0.5f) + 0.5f, (y * 0.5f) + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    protected override void OnEnable()
    {
        manager = SceneObject.Scene?.Manager;
        manager?.AddCamera(this);
    }

    protected override void OnDisable()
    {
        manager?.RemoveCamera(this);
        manager = null;
    }
}

/// <summary>A placement the camera rig may put the main camera at; the live one of highest priority wins (the latest among equals).</summary>
public sealed class VirtualCamera : Component
{
    private static int enableCounter;
    private SceneManager? manager;
    private SceneObject? follow;
    private bool snapToFollow;

    public int Priority { get; set; } = 10;

    /// <summary>
    /// What the camera keeps in view: while set and alive, the rig moves the camera to it plus
    /// <see cref="FollowOffset"/> before placing the main camera; the camera's rotation stays as it is.
    /// </summary>
    public SceneObject? Follow
    {
        get => follow;
        set
        {
            if (!ReferenceEquals(follow, value))
            {
                follow = value;
                snapToFollow = true;
            }
        }
    }

    /// <summary>Where the camera stands from what it follows, in world axes.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>
    /// Seconds in which the camera closes about two thirds of its distance to its place; 0 keeps it
    /// on the spot. The first placement after a change of <see cref="Follow"/> always cuts.
    /// </summary>
    public float FollowDamping { get; set; }

    internal int EnabledOrder { get; private set; }

    /// <summary>Moves the camera towards its place beside what it follows, for a frame of <paramref name="deltaTime"/> seconds.</summary>
    public void UpdateFollow(float deltaTime)
    {
        if (follow is null || !SceneObject.IsAlive(follow))
        {
            return;
        }

        var goal = follow.Position + FollowOffset;
        if (snapToFollow || FollowDamping <= 0f)
        {
            snapToFollow = false;
            SceneObject.Position = goal;
            return;
        }

        var t = 1f - MathF.Exp(-Math.Max(0f, deltaTime) / FollowDamping);
        SceneObject.Position = Vector3.Lerp(SceneObject.Position, goal, t);
    }

    /// <summary>The live virtual camera of highest priority in <paramref name="manager"/>'s scenes, or null.</summary>
    public static VirtualCamera? Best(SceneManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        VirtualCamera? best = null;
        foreach (var camera in manager.VirtualCameras)
        {
            if (best == null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.EnabledOrder > best.EnabledOrder))
            {
                best = camera;
            }
        }

        return best;
    }

    protected override void OnEnable()
    {
        EnabledOrder = Interlocked.Increment(ref enableCounter);
        manager = SceneObject.Scene?.Manager;
        manager?.AddVirtualCamera(this);
    }

    protected override void OnDisable()
    {
        manager?.RemoveVirtualCamera(this);
        manager = null;
    }
}

/// <summary>
/// Drives its object's camera from the virtual cameras. In manual mode it moves only when told
/// (once per frame, after the world has moved everything the cameras follow).
/// </summary>
public sealed partial class CameraRigDriver : Component
{
    public bool ManualUpdateMode { get; set; } = true;

    /// <summary>How many times the rig has been updated.</summary>
    public int Updates { get; private set; }

    /// <summary>Puts the camera at the placement of the best live virtual camera.</summary>
    public void ManualUpdate()
    {
        Updates++;
        var manager = SceneObject.Scene?.Manager;
        if (manager != null)
        {
            Place(manager, VirtualCamera.Best(manager));
        }
    }
}

/// <summary>A rectangle of the screen layer as the world views move it: its anchored position and its size.</summary>
public interface IScreenRect
{
    Vector2 AnchoredPosition { get; set; }

    Vector2 Size { get; }
}
