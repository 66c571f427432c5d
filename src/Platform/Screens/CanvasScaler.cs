using System.Numerics;

namespace Korvane.Platform.Screens;

public enum ScreenMatchMode
{
    MatchWidthOrHeight = 0,
    Expand = 1,
    Shrink = 2,
}

/// <summary>
/// How canvas units map to screen pixels: against a reference resolution, matching width, height or
/// a blend of both (logarithmically), expanding or shrinking. The canvas root carries it.
/// </summary>
public sealed class CanvasScaler : NodeComponent
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit for a screen of <paramref name="screen"/> pixels.</summary>
    public float Scale(Vector2 screen)
    {
        var sx = screen.X / ReferenceResolution.X;
        var sy = screen.Y / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.MatchWidthOrHeight => MathF.Pow(2f, MathF.Log2(sx) + ((MathF.Log2(sy) - MathF.Log2(sx)) * Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => 1f,
        };
    }

    /// <summary>The canvas size in canvas units for a screen of <paramref name="screen"/> pixels.</summary>
    public Vector2 CanvasSize(Vector2 screen) => screen / Scale(screen);

    public float ScaleByHeight(Vector2 screen) => screen.Y / ReferenceResolution.Y;

    public float ScaleByWidth(Vector2 screen) => screen.X / ReferenceResolution.X;
}

/// <summary>The display the canvas is shown on: size, safe rectangle (pixels, origin bottom left), density and model.</summary>
public interface IScreenInfo
{
    Vector2 Size { get; }

    /// <summary>The part of the screen free of cut-outs and rounded corners; the whole screen on a desktop.</summary>
    CanvasRect SafeArea { get; }

    /// <summary>Dots per inch; 0 when unknown.</summary>
    float Dpi { get; }

    string DeviceModel { get; }
}

/// <summary>A screen given by its numbers: the window on a desktop, or a phone in tests.</summary>
public sealed class FixedScreenInfo(Vector2 size, CanvasRect? safeArea = null, float dpi = 96f, string deviceModel = "Desktop") : IScreenInfo
{
    public Vector2 Size { get; set; } = size;

    public CanvasRect SafeArea { get; set; } = safeArea ?? new CanvasRect(0f, 0f, size.X, size.Y);

    public float Dpi { get; set; } = dpi;

    public string DeviceModel { get; set; } = deviceModel;
}
