using System.Numerics;
using Korvane.Platform.Cameras;

namespace Korvane.Platform.Raylib.World;

/// <summary>Where a camera stands in GL's space, and how it projects.</summary>
public readonly record struct GlCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FovY, bool Orthographic, float Near, float Far);

/// <summary>
/// The world is left-handed (+X right, +Y up, +Z forward) and its fronts wind clockwise; GL is
/// right-handed with counter-clockwise fronts. Mirroring X maps one onto the other with the same
/// picture on screen, so every point and the camera are mirrored, and every triangle is sent with
/// two corners swapped so that GL's back-face culling still drops the backs.
/// </summary>
public static class GlSpace
{
    public static Vector3 Mirror(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>The GL camera of <paramref name="camera"/>: mirrored position, a target one unit along its forward, mirrored up.</summary>
    public static GlCamera From(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var obj = camera.SceneObject;
        var position = obj.Position;
        return new GlCamera(
            Mirror(position),
            Mirror(position + obj.Forward),
            Mirror(obj.Up),
            camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            camera.Orthographic,
            camera.NearClip,
            camera.FarClip);
    }

    /// <summary>
    /// The four GL corners of a square of half size <paramref name="half"/> at world point
    /// <paramref name="centre"/> facing a camera whose right and up are given (world space), in the
    /// order GL draws as a front quad: bottom left, bottom right, top right, top left on screen.
    /// </summary>
    public static void BillboardCorners(Vector3 centre, Vector3 right, Vector3 up, float half, Span<Vector3> corners)
    {
        var r = right * half;
        var u = up * half;
        corners[0] = Mirror(centre - r - u);
        corners[1] = Mirror(centre + r - u);
        corners[2] = Mirror(centre + r + u);
        corners[3] = Mirror(centre - r + u);
    }

    /// <summary>The order the corners of world triangle (a, b, c) are sent to GL in.</summary>
    public static (int First, int Second, int Third) GlOrder(int a, int b, int c) => (a, c, b);
}
