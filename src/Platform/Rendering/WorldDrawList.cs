using System.Numerics;
using Korvane.Platform.Cameras;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Moves world points to where the picture shows them (a bent horizon, say). <see cref="Begin"/> is
/// called once per camera and frame before any point, so it can take what it needs from the camera.
/// </summary>
public interface IWorldBend
{
    void Begin(Camera camera);

    Vector3 Apply(Vector3 world);
}

/// <summary>Leaves the world straight.</summary>
public sealed class StraightWorld : IWorldBend
{
    public static StraightWorld Instance { get; } = new();

    public void Begin(Camera camera)
    {
    }

    public Vector3 Apply(Vector3 world) => world;
}

/// <summary>One renderer to draw this frame: its mesh and material, and where the mesh lies in the world.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, MeshData Mesh, Material Material, Matrix4x4 LocalToWorld);

/// <summary>
/// What one camera draws in a frame: every enabled renderer on an active object of the scene
/// manager's scenes whose bent bounds reach into the camera's view, in scene and hierarchy order.
/// A camera drawing no layers draws nothing. The list is kept and refilled, so a steady frame does
/// not allocate.
/// </summary>
public sealed class WorldDrawList
{
    private readonly List<DrawItem> items = new();
    private readonly List<MeshRenderer> renderers = new();
    private Matrix4x4 worldToCamera;
    private float tanX;
    private float tanY;
    private float halfWidth;
    private float halfHeight;
    private bool orthographic;
    private float near;
    private float far;

    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>Renderers left out last time because their bounds lay outside the view.</summary>
    public int Culled { get; private set; }

    public void Collect(SceneManager scenes, Camera camera, RenderAssets assets, IWorldBend bend)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(bend);
        items.Clear();
        Culled = 0;
        if (camera.CullingMask == 0)
        {
            return;
        }

        BeginView(camera);
        bend.Begin(camera);
        var sceneList = scenes.Scenes;
        for (var s = 0; s < sceneList.Count; s++)
        {
            var roots = sceneList[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                Walk(roots[r], assets, bend);
            }
        }
    }

    /// <summary>Whether a world box, moved by the bend at its centre, reaches into the view set up by the last <see cref="Collect"/>.</summary>
    public bool InView(MeshBounds world, IWorldBend bend)
    {
        ArgumentNullException.ThrowIfNull(bend);
        var centre = Vector3.Transform(bend.Apply(world.Center), worldToCamera);
        var e = AbsExtents(world.Extents, worldToCamera);
        if (centre.Z + e.Z < near || centre.Z - e.Z > far)
        {
            return false;
        }

        if (orthographic)
        {
            return MathF.Abs(centre.X) - e.X <= halfWidth && MathF.Abs(centre.Y) - e.Y <= halfHeight;
        }

        var depth = centre.Z + e.Z;
        return MathF.Abs(centre.X) - e.X <= depth * tanX && MathF.Abs(centre.Y) - e.Y <= depth * tanY;
    }

    /// <summary>The world box of a mesh box under <paramref name="localToWorld"/>.</summary>
    public static MeshBounds Transform(MeshBounds local, Matrix4x4 localToWorld) =>
        new(Vector3.Transform(local.Center, localToWorld), AbsExtents(local.Extents, localToWorld));

    private void BeginView(Camera camera)
    {
        var obj = camera.SceneObject;
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(obj.Rotation) * Matrix4x4.CreateTranslation(obj.Position);
        Matrix4x4.Invert(cameraToWorld, out worldToCamera);
        orthographic = camera.Orthographic;
        near = camera.NearClip;
        far = camera.FarClip;
        halfHeight = camera.OrthographicSize;
        halfWidth = camera.OrthographicSize * camera.Aspect;
        tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        tanX = tanY * camera.Aspect;
    }

    private void Walk(SceneObject obj, RenderAssets assets, IWorldBend bend)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        renderers.Clear();
        obj.GetComponents(renderers);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Enabled)
            {
                continue;
            }

            var mesh = assets.MeshOf(renderer);
            var localToWorld = renderer.LocalToWorld();
            if (InView(Transform(mesh.Bounds, localToWorld), bend))
            {
                items.Add(new DrawItem(renderer, mesh, assets.MaterialOf(renderer), localToWorld));
            }
            else
            {
                Culled++;
            }
        }

        var children = obj.Children;
        for (var c = 0; c < children.Count; c++)
        {
            Walk(children[c], assets, bend);
        }
    }

    private static Vector3 AbsExtents(Vector3 extents, Matrix4x4 m) => new(
        (MathF.Abs(m.M11) * extents.X) + (MathF.Abs(m.M21) * extents.Y) + (MathF.Abs(m.M31) * extents.Z),
        (MathF.Abs(m.M12) * extents.X) + (MathF.Abs(m.M22) * extents.Y) + (MathF.Abs(m.M32) * extents.Z),
        (MathF.Abs(m.M13) * extents.X) + (MathF.Abs(m.M23) * extents.Y) + (MathF.Abs(m.M33) * extents.Z));
}
