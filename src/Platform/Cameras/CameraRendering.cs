using System.Numerics;

namespace Korvane.Platform.Cameras;

/// <summary>What a camera clears its view to before it draws.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A camera's drawing settings and matrices. Matrices follow System.Numerics (row vectors, v × M), so a
/// chain reads in the order it applies: world-to-camera first, then the projection. Camera space keeps the
/// world's handedness: +X right, +Y up, +Z ahead.
/// </summary>
public sealed partial class Camera
{
    private Matrix4x4? cullingMatrix;

    /// <summary>The layers drawn, one bit each; 0 draws nothing but the clear, -1 everything.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The clear colour (red, green, blue, alpha in [0, 1]).</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>From world space into this camera's space.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var obj = SceneObject;
            return Matrix4x4.CreateTranslation(-obj.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(obj.Rotation));
        }
    }

    /// <summary>From camera space into clip space: x and y to [−1, 1], depth from the near to the far plane to [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (Orthographic)
            {
                var halfWidth = OrthographicSize * Aspect;
                return Ortho(-halfWidth, halfWidth, -OrthographicSize, OrthographicSize, NearClip, FarClip);
            }

            var yScale = 1 / MathF.Tan(FieldOfView * 0.5f * (MathF.PI / 180));
            var range = FarClip / (FarClip - NearClip);
            return new Matrix4x4(
                yScale / Aspect, 0, 0, 0,
                0, yScale, 0, 0,
                0, 0, range, 1,
                0, 0, -NearClip * range, 0);
        }
    }

    /// <summary>What decides which objects are visible: world-to-camera, then the projection, unless set.</summary>
    public Matrix4x4 CullingMatrix
    {
        get => cullingMatrix ?? (WorldToCameraMatrix * ProjectionMatrix);
        set => cullingMatrix = value;
    }

    public bool HasCustomCullingMatrix => cullingMatrix.HasValue;

    public void ResetCullingMatrix() => cullingMatrix = null;

    /// <summary>An orthographic projection of the box [left, right] × [bottom, top] × [near, far].</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, 1 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -near / (far - near), 1);
}
