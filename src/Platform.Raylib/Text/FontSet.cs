using System.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib.Drawing;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Text;

/// <summary>
/// A chain of fonts drawn as one: each character goes to the first font of the chain that has a
/// glyph for it (Latin and Cyrillic from the first, Japanese and Korean from the CJK fonts behind
/// it). Each font is loaded with only the characters it serves, so the atlases stay small.
/// Needs an open window: the glyph atlases are textures.
/// </summary>
public sealed class FontSet : IDisposable
{
    private const int MaxStackCodepoints = 512;

    private readonly Font[] fonts;
    private readonly float[] sizeScale;
    private readonly float[] baselineShift;
    private readonly Dictionary<int, int> fontOfCodepoint;
    private readonly Dictionary<int, float> advancePerPixel;
    private readonly Dictionary<int, int>[] glyphIndex;
    private Rectangle? whitePixel;
    private bool disposed;

    private FontSet(Font[] fonts, float[] sizeScale, float[] baselineShift, Dictionary<int, int> fontOfCodepoint, int baseSize, IReadOnlyList<int> missing)
    {
        this.fonts = fonts;
        this.sizeScale = sizeScale;
        this.baselineShift = baselineShift;
        this.fontOfCodepoint = fontOfCodepoint;
        advancePerPixel = AdvanceTable(fonts, sizeScale, fontOfCodepoint);
        glyphIndex = GlyphIndexTable(fonts);
        BaseSize = baseSize;
        Missing = missing;
    }

    /// <summary>The pixel size the glyphs were rasterised at; drawing near it looks sharpest.</summary>
    public int BaseSize { get; }

    /// <summary>Requested characters that no font of the chain has; they draw as the first font's fallback box.</summary>
    public IReadOnlyList<int> Missing { get; }

    public int FontCount => fonts.Length;

    /// <summary>
    /// The first font's glyph atlas and a spot of it that is plain white, or false when the atlas has
    /// none. The renderer's atlas generator leaves a 3 × 3 white block in the bottom-right corner;
    /// shapes drawn through it share the text's texture, so shapes and text go out in one draw call.
    /// </summary>
    public bool TryGetWhitePixel(out Texture2D atlas, out Rectangle pixel)
    {
        ThrowIfDisposed();
        atlas = fonts[0].Texture;
        whitePixel ??= FindWhitePixel(atlas);
        pixel = whitePixel.Value;
        return pixel.Width > 0f;
    }

    // Read back once: the middle of the corner block, whose neighbours are white too, so filtering
    // at its edges still gives white.
    private static Rectangle FindWhitePixel(Texture2D atlas)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(atlas);
        try
        {
            int x = atlas.Width - 2, y = atlas.Height - 2;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x + dx, y + dy);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                    {
                        return default;
                    }
                }
            }

            return new Rectangle(x, y, 1, 1);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Loads every file of <paramref name="paths"/> (in fallback order) at <paramref name="baseSize"/>
    /// pixels with the characters of <paramref name="codepoints"/>. A missing or unreadable file is an error:
    /// raylib would otherwise fall back to its tiny built-in font without a word.
    /// </summary>
    public static FontSet Load(IReadOnlyList<string> paths, int baseSize, CodepointSet codepoints)
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Fonts are loaded after the window is open.");
        }

        using var prepared = PreparedFontSet.Prepare(paths, baseSize, codepoints);
        return prepared.Upload();
    }

    /// <summary>The set over fonts whose atlases are on the graphics card; it owns them from here on.</summary>
    internal static FontSet FromLoaded(Font[] fonts, float[] sizeScale, float[] baselineShift, Dictionary<int, int> fontOfCodepoint, int baseSize, IReadOnlyList<int> missing) =>
        new(fonts, sizeScale, baselineShift, fontOfCodepoint, baseSize, missing);

    // Each loaded character's advance per pixel of text size, in the font that draws it: measuring
    // then needs no search through a font's glyphs (the renderer's lookup is a linear one).
    private static unsafe Dictionary<int, float> AdvanceTable(Font[] fonts, float[] sizeScale, Dictionary<int, int> fontOfCodepoint)
    {
        var table = new Dictionary<int, float>();
        for (var f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            for (var g = 0; g < font.GlyphCount; g++)
            {
                var codepoint = font.Glyphs[g].Value;
                if ((fontOfCodepoint.TryGetValue(codepoint, out var owner) ? owner : 0) == f)
                {
                    table.TryAdd(codepoint, Advance(font, codepoint, sizeScale[f]));
                }
            }
        }

        return table;
    }

    // Each font's glyph index of a codepoint: raylib finds it by walking the font's glyphs.
    private static unsafe Dictionary<int, int>[] GlyphIndexTable(Font[] fonts)
    {
        var tables = new Dictionary<int, int>[fonts.Length];
        for (var f = 0; f < fonts.Length; f++)
        {
            tables[f] = new Dictionary<int, int>(fonts[f].GlyphCount);
            for (var g = 0; g < fonts[f].GlyphCount; g++)
            {
                tables[f].TryAdd(fonts[f].Glyphs[g].Value, g);
            }
        }

        return tables;
    }

    /// <summary>The width and height of a single line of text at the given pixel size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        ThrowIfDisposed();
        var width = 0f;
        var glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value, size) + spacing;
            glyphs++;
        }

        if (glyphs > 0)
        {
            width -= spacing;
        }

        return new Vector2(width, size);
    }

    /// <summary>Draws one line of text with its top left corner at the position; returns the width drawn.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color, float spacing = 0) =>
        DrawRuns(null, text, position, size, color, spacing);

    /// <summary>
    /// Draws as <see cref="Draw(ReadOnlySpan{char}, Vector2, float, Rgba, float)"/> does, with every
    /// glyph added to <paramref name="batch"/> as the quad raylib would draw for it. A line break goes
    /// to raylib, which knows its line spacing.
    /// </summary>
    internal float Draw(QuadBatch batch, ReadOnlySpan<char> text, Vector2 position, float size, Rgba color, float spacing = 0)
    {
        var into = batch;
        if (text.Contains('\n'))
        {
            batch.Flush();
            into = null;
        }

        return DrawRuns(into, text, position, size, color, spacing);
    }

    // The text in runs of one font each, through raylib or into the batch.
    private unsafe float DrawRuns(QuadBatch? batch, ReadOnlySpan<char> text, Vector2 position, float size, Rgba color, float spacing)
    {
        ThrowIfDisposed();
        var buffer = text.Length <= MaxStackCodepoints ? stackalloc int[text.Length] : new int[text.Length];
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            buffer[count++] = rune.Value;
        }

        var x = position.X;
        var runStart = 0;
        while (runStart < count)
        {
            var fontIndex = FontIndex(buffer[runStart]);
            var runEnd = runStart + 1;
            while (runEnd < count && FontIndex(buffer[runEnd]) == fontIndex)
            {
                runEnd++;
            }

            var fontSize = size * sizeScale[fontIndex];
            var at = new Vector2(x, position.Y + (size * baselineShift[fontIndex]));
            if (batch is null)
            {
                fixed (int* run = &buffer[runStart])
                {
                    Raylib_cs.Raylib.DrawTextCodepoints(fonts[fontIndex], run, runEnd - runStart, at, fontSize, spacing, color.ToRaylib());
                }
            }
            else
            {
                AddGlyphs(batch, fontIndex, buffer[runStart..runEnd], at, fontSize, spacing, color.ToRaylib());
            }

            for (var i = runStart; i < runEnd; i++)
            {
                x += Advance(buffer[i], size) + spacing;
            }

            runStart = runEnd;
        }

        return count > 0 ? x - position.X - spacing : 0f;
    }

    // raylib's text drawing, step for step, so that every float comes out the same.
    private unsafe void AddGlyphs(QuadBatch batch, int fontIndex, ReadOnlySpan<int> codepoints, Vector2 position, float fontSize, float spacing, Color tint)
    {
        var font = fonts[fontIndex];
        var scaleFactor = fontSize / font.BaseSize;
        var padding = (float)font.GlyphPadding;
        var offsetX = 0f;
        foreach (var codepoint in codepoints)
        {
            var index = glyphIndex[fontIndex].TryGetValue(codepoint, out var found) ? found : Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var destX = position.X + offsetX + (glyph.OffsetX * scaleFactor) - (padding * scaleFactor);
                var destY = position.Y + (glyph.OffsetY * scaleFactor) - (padding * scaleFactor);
                var destWidth = (rec.Width + (2.0f * padding)) * scaleFactor;
                var destHeight = (rec.Height + (2.0f * padding)) * scaleFactor;
                var source = QuadBatch.Corners.Source(rec.X - padding, rec.Y - padding, rec.Width + (2.0f * padding), rec.Height + (2.0f * padding), font.Texture.Width, font.Texture.Height);
                batch.Quad(font.Texture.Id, QuadBatch.Corners.Upright(destX, destY, destWidth, destHeight), source, tint);
            }

            offsetX += glyph.AdvanceX == 0 ? (rec.Width * scaleFactor) + spacing : (glyph.AdvanceX * scaleFactor) + spacing;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            foreach (var font in fonts)
            {
                Raylib_cs.Raylib.UnloadFont(font);
            }
        }
    }

    private static unsafe float Advance(Font font, int codepoint, float size)
    {
        var index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * (size / font.BaseSize);
    }

    private float Advance(int codepoint, float size)
    {
        if (advancePerPixel.TryGetValue(codepoint, out var perPixel))
        {
            return perPixel * size;
        }

        var index = FontIndex(codepoint);
        return Advance(fonts[index], codepoint, size * sizeScale[index]);
    }

    private int FontIndex(int codepoint) => fontOfCodepoint.TryGetValue(codepoint, out var index) ? index : 0;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
