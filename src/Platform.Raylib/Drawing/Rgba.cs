namespace Korvane.Platform.Raylib.Drawing;

/// <summary>A colour with 8-bit channels; alpha 255 is opaque.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba White => new(255, 255, 255);

    public static Rgba Black => new(0, 0, 0);

    /// <summary>The same colour with its alpha scaled by <paramref name="opacity"/> (0 to 1).</summary>
    public Rgba WithOpacity(float opacity)
    {
        var scaled = Math.Clamp(opacity, 0f, 1f) * A;
        return this with { A = (byte)MathF.Round(scaled) };
    }

    internal Raylib_cs.Color ToRaylib() => new(R, G, B, A);
}
