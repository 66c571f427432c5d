using System.Numerics;
using Korvane.Platform.Cameras;
using Korvane.Platform.Rendering;

namespace Game.ECS.Core;

/// <summary>
/// The location's bent horizon for the window's world drawing: the same bend as
/// <see cref="CurvedWorldUtils.WorldToCurvedWorld"/>, with the camera's placement taken once per
/// frame instead of once per point, so screen elements placed through it line up with the ground.
/// </summary>
public sealed class CurvedWorldBend : IWorldBend
{
    private Matrix4x4 worldToCamera = Matrix4x4.Identity;
    private Matrix4x4 cameraToWorld = Matrix4x4.Identity;

    public void Begin(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var node = camera.SceneObject;
        cameraToWorld = Matrix4x4.CreateScale(node.LossyScale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
        Matrix4x4.Invert(cameraToWorld, out worldToCamera);
    }

    public Vector3 Apply(Vector3 world)
    {
        var local = Vector3.Transform(world, worldToCamera);
        var d = (CurvedWorldUtils.CURVE_OFFSET - local.Z) / CurvedWorldUtils.CURVE_DISTANCE;
        return Vector3.Transform(local with { Y = local.Y - (d * d) }, cameraToWorld);
    }
}
