using System.Buffers.Binary;

namespace Korvane.Platform.Raylib.Text;

/// <summary>
/// The vertical metrics of a font, in font units. raylib sizes a font by the height from its
/// ascender to its descender, and that height differs between fonts (the CJK fonts reserve more
/// room than Inter), so a chain of fonts needs these to draw its scripts at one size and on one
/// baseline.
/// </summary>
public readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>The ascender's share of the height raylib sizes the font by.</summary>
    public float AscentShare => Ascender / (float)(Ascender - Descender);

    /// <summary>The em size in pixels when raylib draws the font at <paramref name="size"/> pixels.</summary>
    public float EmAt(float size) => size * UnitsPerEm / (Ascender - Descender);

    public static TrueTypeMetrics Read(ReadOnlySpan<byte> font, string name)
    {
        var (headAt, headLength) = TrueTypeCoverage.FindTable(font, name, 0x68656164)
            ?? throw TrueTypeCoverage.Bad(name, "the font has no 'head' table");
        var (hheaAt, hheaLength) = TrueTypeCoverage.FindTable(font, name, 0x68686561)
            ?? throw TrueTypeCoverage.Bad(name, "the font has no 'hhea' table");
        if (headLength < 20 || hheaLength < 8)
        {
            throw TrueTypeCoverage.Bad(name, "the 'head' or 'hhea' table is cut short");
        }

        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(headAt + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hheaAt + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(font[(hheaAt + 6)..]);
        if (unitsPerEm == 0 || ascender <= descender)
        {
            throw TrueTypeCoverage.Bad(name, $"implausible metrics (units per em {unitsPerEm}, ascender {ascender}, descender {descender})");
        }

        return new TrueTypeMetrics(unitsPerEm, ascender, descender);
    }
}
