using System.Numerics;
using Korvane.Platform.Cameras;

namespace Game.ECS.Core;

/// <summary>
/// The bent horizon of the location's view: seen from the camera, points sink the further they are
/// from a mark ahead of it, quadratically, so the ground curves away at both ends. Screen elements
/// placed over world points go through the same bend so that they stay on what is drawn.
/// </summary>
public static class CurvedWorldUtils
{
    /// <summary>How far ahead of the camera (along its view) the ground is not bent.</summary>
    public const float CURVE_OFFSET = 35f;

    /// <summary>The distance from the mark at which a point has sunk by one unit.</summary>
    public const float CURVE_DISTANCE = 8.5f;

    /// <summary>The bent place of world point <paramref name="point"/> as <paramref name="camera"/> sees it, in world space.</summary>
    public static Vector3 WorldToCurvedWorld(Camera camera, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var node = camera.SceneObject;
        var local = node.InverseTransformPoint(point);
        var d = (CURVE_OFFSET - local.Z) / CURVE_DISTANCE;
        return node.TransformPoint(new Vector3(local.X, local.Y - (d * d), local.Z));
    }
}
