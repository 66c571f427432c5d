using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Cameras;

/// <summary>
/// Culls a camera's objects by a fixed box in its own space instead of its view: every frame the culling
/// matrix is the camera's world-to-camera matrix followed by an orthographic projection of
/// ±size.x by ±size.y between the near and far depths; disabling gives the camera its own culling back.
/// </summary>
public sealed class CameraOrthoCulling : Component, IFrameUpdate
{
    // Scene fields, set by name from the scene file.
    public Camera? cam;
    public Vector2 size = new(100, 100);
    public float zNear;
    public float zFar = 1000;

    public void OnFrameUpdate(in FrameTime time)
    {
        if (cam != null)
        {
            cam.CullingMatrix = cam.WorldToCameraMatrix * Camera.Ortho(-size.X, size.X, -size.Y, size.Y, zNear, zFar);
        }
    }

    // Editor reset: the object's own camera.
    protected override void Awake() => cam ??= SceneObject.GetComponent<Camera>();

    protected override void OnDisable() => cam?.ResetCullingMatrix();
}
