using Korvane.Platform.Frame;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Cameras;

/// <summary>
/// Keeps an orthographic camera's width steady across screen shapes: size = base size × height / width,
/// raised to the minimum when below it, else lowered to the maximum when above it.
/// </summary>
public sealed class ScaleCameraToMatchWidth : Component, IFrameUpdate
{
    // Scene fields, set by name from the scene file.
    public Camera? cam;
    public float baseSize = 10;
    public float minSize;
    public float maxSize = 6;

    /// <summary>The size for a screen of the given pixels; the maximum wins over the minimum only above it.</summary>
    public float SizeFor(float screenWidth, float screenHeight)
    {
        var size = baseSize * screenHeight / screenWidth;
        if (size < minSize)
        {
            return minSize;
        }

        return size > maxSize ? maxSize : size;
    }

    public void OnFrameUpdate(in FrameTime time)
    {
        if (cam == null)
        {
            return;
        }

        var size = SizeFor(cam.PixelWidth, cam.PixelHeight);
        if (!Approximately(cam.OrthographicSize, size))
        {
            cam.OrthographicSize = size;
        }
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
