using System.Runtime.InteropServices;
using Korvane.Platform.Logging;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Text;

/// <summary>
/// A <see cref="FontSet"/> whose glyphs are rasterised and packed into atlas images but not yet on
/// the graphics card. Preparing is the slow part of loading a font (reading the files, rasterising
/// every glyph, packing the atlas) and needs no window, so a start does it on a worker thread while
/// the window opens; <see cref="Upload"/> then only turns the atlases into textures, on the thread
/// that owns the window.
/// </summary>
public sealed unsafe class PreparedFontSet : IDisposable
{
    // raylib's own padding around each glyph of a TrueType font's atlas.
    private const int GlyphPadding = 4;

    // raylib loads these 95 characters (space to tilde) when asked for none.
    private const int DefaultGlyphCount = 95;

    private readonly Prepared[] fonts;
    private readonly float[] scales;
    private readonly float[] shifts;
    private readonly Dictionary<int, int> fontOfCodepoint;
    private readonly int baseSize;
    private readonly IReadOnlyList<int> missing;
    private bool taken;

    private PreparedFontSet(Prepared[] fonts, float[] scales, float[] shifts, Dictionary<int, int> fontOfCodepoint, int baseSize, IReadOnlyList<int> missing)
    {
        this.fonts = fonts;
        this.scales = scales;
        this.shifts = shifts;
        this.fontOfCodepoint = fontOfCodepoint;
        this.baseSize = baseSize;
        this.missing = missing;
    }

    /// <summary>
    /// Reads the files of <paramref name="paths"/> (in fallback order) and rasterises, at
    /// <paramref name="baseSize"/> pixels, the characters of <paramref name="codepoints"/>, each in the
    /// first font that has it. Safe on any thread. A missing or unreadable file is an error.
    /// </summary>
    public static PreparedFontSet Prepare(IReadOnlyList<string> paths, int baseSize, CodepointSet codepoints)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(codepoints);
        if (paths.Count == 0)
        {
            throw new ArgumentException("A font set needs at least one font file.", nameof(paths));
        }

        var files = new byte[paths.Count][];
        var coverage = new TrueTypeCoverage[paths.Count];
        var metrics = new TrueTypeMetrics[paths.Count];
        for (var i = 0; i < paths.Count; i++)
        {
            if (!File.Exists(paths[i]))
            {
                throw new FileNotFoundException($"Font file not found: '{paths[i]}'.", paths[i]);
            }

            files[i] = File.ReadAllBytes(paths[i]);
            coverage[i] = TrueTypeCoverage.Read(files[i], paths[i]);
            metrics[i] = TrueTypeMetrics.Read(files[i], paths[i]);
        }

        var perFont = new List<int>[paths.Count];
        for (var i = 0; i < perFont.Length; i++)
        {
            perFont[i] = new List<int>();
        }

        var owner = new Dictionary<int, int>();
        var missing = new List<int>();
        foreach (var cp in codepoints.ToArray())
        {
            var index = Array.FindIndex(coverage, c => c.Contains(cp));
            if (index < 0)
            {
                missing.Add(cp);
                continue;
            }

            perFont[index].Add(cp);
            owner[cp] = index;
        }

        // The first font always carries '?' and ASCII so that it can stand in for anything.
        var prepared = new List<Prepared>();
        var scales = new List<float>();
        var shifts = new List<float>();
        var used = new int[paths.Count];
        try
        {
            for (var i = 0; i < paths.Count; i++)
            {
                used[i] = -1;
                if (i > 0 && perFont[i].Count == 0)
                {
                    continue;
                }

                // Sized so its em matches the first font's, and shifted onto the first font's baseline.
                var scale = metrics[0].EmAt(1) / metrics[i].EmAt(1);
                var shift = metrics[0].AscentShare - (scale * metrics[i].AscentShare);
                var pixels = Math.Max(1, (int)MathF.Round(baseSize * scale));
                var font = Rasterise(files[i], paths[i], pixels, perFont[i]);
                used[i] = prepared.Count;
                prepared.Add(font);
                scales.Add(scale);
                shifts.Add(shift);
            }
        }
        catch
        {
            foreach (var font in prepared)
            {
                font.Free();
            }

            throw;
        }

        var remapped = new Dictionary<int, int>(owner.Count);
        foreach (var (cp, index) in owner)
        {
            remapped[cp] = used[index];
        }

        if (missing.Count > 0)
        {
            Log.Warning("No font has glyphs for: " + string.Join(' ', missing.Take(20).Select(c => $"U+{c:X4}")) + (missing.Count > 20 ? " ..." : string.Empty));
        }

        return new PreparedFontSet([.. prepared], [.. scales], [.. shifts], remapped, baseSize, missing);
    }

    /// <summary>
    /// Puts the atlases on the graphics card and gives the font set, which owns them from then on.
    /// Needs the open window, on its thread; a prepared set is uploaded once.
    /// </summary>
    public FontSet Upload()
    {
        ObjectDisposedException.ThrowIf(taken, this);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Fonts are loaded after the window is open.");
        }

        taken = true;
        var loaded = new Font[fonts.Length];
        for (var i = 0; i < fonts.Length; i++)
        {
            ref var f = ref fonts[i];
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(f.Atlas);
            Raylib_cs.Raylib.UnloadImage(f.Atlas);
            f.Atlas = default;
            loaded[i] = new Font
            {
                BaseSize = f.BaseSize,
                GlyphCount = f.GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = f.Recs,
                Glyphs = f.Glyphs,
            };
            f.Recs = null;
            f.Glyphs = null;
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }

        return FontSet.FromLoaded(loaded, scales, shifts, fontOfCodepoint, baseSize, missing);
    }

    /// <summary>Frees what was prepared and not uploaded.</summary>
    public void Dispose()
    {
        if (taken)
        {
            return;
        }

        taken = true;
        foreach (var font in fonts)
        {
            font.Free();
        }
    }

    // What raylib's font loading does before its atlas goes to the graphics card: the glyphs of the
    // characters, the atlas they are packed into, and each glyph's image cut from the atlas.
    private static Prepared Rasterise(byte[] file, string path, int pixels, List<int> codepoints)
    {
        var count = codepoints.Count == 0 ? DefaultGlyphCount : codepoints.Count;
        var wanted = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = wanted)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, pixels, wanted.Length == 0 ? null : cps, count, FontType.Default);
        }

        if (glyphs is null)
        {
            throw new InvalidDataException($"Font '{path}' could not be loaded by the renderer.");
        }

        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, pixels, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, count);
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.MemFree(recs);
            throw new InvalidDataException($"Font '{path}' could not be loaded by the renderer.");
        }

        for (var g = 0; g < count; g++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[g].Image);
            glyphs[g].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[g]);
        }

        return new Prepared { BaseSize = pixels, GlyphCount = count, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    [StructLayout(LayoutKind.Auto)]
    private struct Prepared
    {
        public int BaseSize;
        public int GlyphCount;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;

        public readonly void Free()
        {
            if (Glyphs is not null)
            {
                Raylib_cs.Raylib.UnloadFontData(Glyphs, GlyphCount);
            }

            if (Recs is not null)
            {
                Raylib_cs.Raylib.MemFree(Recs);
            }

            if (Atlas.Data is not null)
            {
                Raylib_cs.Raylib.UnloadImage(Atlas);
            }
        }
    }
}
