using System.Numerics;
using Korvane.Platform.Raylib.Text;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Drawing;

/// <summary>
/// Immediate 2D drawing into the window for the frame being drawn. Coordinates are window pixels
/// with the origin at the top left. Only valid inside the window's draw callback.
/// </summary>
public sealed class Canvas
{
    private float opacity = 1f;
    private int width;
    private int height;

    internal Canvas()
    {
    }

    public int Width => width;

    public int Height => height;

    /// <summary>
    /// Multiplies the alpha of everything drawn after it is set, so a whole screen can fade as one
    /// (0 to 1). Reset to 1 at the start of every frame.
    /// </summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fills the whole window; the opacity does not apply (the window itself never fades).</summary>
    public void Clear(Rgba color) => Raylib_cs.Raylib.ClearBackground(color.ToRaylib());

    public void FillRect(float x, float y, float width, float height, Rgba color) =>
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), Fade(color).ToRaylib());

    /// <summary>A rectangle with round corners; <paramref name="roundness"/> runs from 0 (square) to 1 (fully round ends).</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float roundness, Rgba color) =>
        RoundedRect.Fill(new Rectangle(x, y, width, height), roundness, Fade(color).ToRaylib());

    public void OutlineRect(float x, float y, float width, float height, float thickness, Rgba color) =>
        Raylib_cs.Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), thickness, Fade(color).ToRaylib());

    /// <summary>Draws a line of text with its top left corner at (<paramref name="x"/>, <paramref name="y"/>); returns the width drawn.</summary>
    public float DrawText(FontSet fonts, ReadOnlySpan<char> text, float x, float y, float size, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        return fonts.Draw(text, new Vector2(x, y), size, Fade(color));
    }

    /// <summary>Draws a line of text centred on <paramref name="centreX"/>.</summary>
    public void DrawTextCentred(FontSet fonts, ReadOnlySpan<char> text, float centreX, float y, float size, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var textWidth = fonts.Measure(text, size).X;
        fonts.Draw(text, new Vector2(centreX - (textWidth / 2), y), size, Fade(color));
    }

    internal void BeginFrame()
    {
        opacity = 1f;
        width = Raylib_cs.Raylib.GetScreenWidth();
        height = Raylib_cs.Raylib.GetScreenHeight();
    }

    /// <summary>The colour as drawn at the current opacity.</summary>
    internal Rgba Fade(Rgba color) => opacity >= 1f ? color : color.WithOpacity(opacity);
}
