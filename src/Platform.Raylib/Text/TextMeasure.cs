using System.Buffers.Binary;

namespace Korvane.Platform.Raylib.Text;

/// <summary>
/// How wide a font chain draws a line of text, read from the font files alone (no window, no
/// atlas): each character goes to the first font that has it, and every font is drawn at the em
/// size of the first, as <see cref="FontSet"/> draws them; a rich-text sprite tag takes one size
/// of room. Layout checks measure what the screens will show with it.
/// </summary>
public sealed class TextMeasure
{
    private const string SpriteTagStart = "<sprite name=";

    private readonly TrueTypeCoverage[] coverage;
    private readonly ushort[][] advances;
    private readonly int[] unitsPerEm;
    private readonly float emPerSize;

    private TextMeasure(TrueTypeCoverage[] coverage, ushort[][] advances, int[] unitsPerEm, float emPerSize)
    {
        this.coverage = coverage;
        this.advances = advances;
        this.unitsPerEm = unitsPerEm;
        this.emPerSize = emPerSize;
    }

    /// <summary>The measure of the chain of font files <paramref name="paths"/>, in fallback order.</summary>
    public static TextMeasure Load(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count == 0)
        {
            throw new ArgumentException("A text measure needs at least one font file.", nameof(paths));
        }

        var coverage = new TrueTypeCoverage[paths.Count];
        var advances = new ushort[paths.Count][];
        var units = new int[paths.Count];
        var emPerSize = 0f;
        for (var i = 0; i < paths.Count; i++)
        {
            var bytes = File.ReadAllBytes(paths[i]);
            coverage[i] = TrueTypeCoverage.Read(bytes, paths[i]);
            var metrics = TrueTypeMetrics.Read(bytes, paths[i]);
            units[i] = metrics.UnitsPerEm;
            if (i == 0)
            {
                emPerSize = metrics.EmAt(1f);
            }

            advances[i] = ReadAdvances(bytes, paths[i]);
        }

        return new TextMeasure(coverage, advances, units, emPerSize);
    }

    /// <summary>Whether some font of the chain can draw <paramref name="codepoint"/>.</summary>
    public bool CanDraw(int codepoint) => Array.Exists(coverage, c => c.Contains(codepoint));

    /// <summary>The width of one line of <paramref name="text"/> at <paramref name="size"/> (the units of the size).</summary>
    public float Width(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        while (text.Length > 0)
        {
            var tag = text.IndexOf(SpriteTagStart, StringComparison.Ordinal);
            var run = tag < 0 ? text : text[..tag];
            foreach (var rune in run.EnumerateRunes())
            {
                width += Advance(rune.Value, size);
            }

            if (tag < 0)
            {
                break;
            }

            width += size;
            var end = text[tag..].IndexOf('>');
            text = end < 0 ? ReadOnlySpan<char>.Empty : text[(tag + end + 1)..];
        }

        return width;
    }

    private float Advance(int codepoint, float size)
    {
        for (var f = 0; f < coverage.Length; f++)
        {
            var glyph = coverage[f].GlyphIndex(codepoint);
            if (glyph == 0)
            {
                continue;
            }

            var table = advances[f];
            var advance = table[Math.Min(glyph, table.Length - 1)];
            return advance * size * emPerSize / unitsPerEm[f];
        }

        // Nothing draws it: raylib leaves the room of a space-wide box.
        return size * emPerSize * 0.5f;
    }

    /// <summary>The advance widths of the glyphs (font units), from the horizontal metrics.</summary>
    private static ushort[] ReadAdvances(ReadOnlySpan<byte> font, string name)
    {
        var (hheaAt, hheaLength) = TrueTypeCoverage.FindTable(font, name, 0x68686561)
            ?? throw TrueTypeCoverage.Bad(name, "the font has no 'hhea' table");
        var (hmtxAt, hmtxLength) = TrueTypeCoverage.FindTable(font, name, 0x686D7478)
            ?? throw TrueTypeCoverage.Bad(name, "the font has no 'hmtx' table");
        if (hheaLength < 36)
        {
            throw TrueTypeCoverage.Bad(name, "the 'hhea' table is cut short");
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(font[(hheaAt + 34)..]);
        if (count == 0 || count * 4 > hmtxLength)
        {
            throw TrueTypeCoverage.Bad(name, "the horizontal metrics are cut short");
        }

        var result = new ushort[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = BinaryPrimitives.ReadUInt16BigEndian(font[(hmtxAt + (i * 4))..]);
        }

        // Glyphs past the last full record share its advance; the lookup clamps to it.
        return result;
    }
}
