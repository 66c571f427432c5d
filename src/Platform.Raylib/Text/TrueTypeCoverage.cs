/*
 * Picks the best Unicode subtable of a font's character map, keeps a copy of it, and answers from
 * that copy which glyph a codepoint maps to. Read locates the map with FindTable, then FromCmap
 * ranks the subtables, copies the winner and has Validate check its size before the instance is
 * handed out. GlyphIndex then looks the codepoint up by binary search in format 12 or by a segment
 * scan in format 4. FindTable and Bad also serve TrueTypeMetrics, so a change to their checks or
 * error text reaches the metrics too.
 */
using System.Buffers.Binary;

namespace Korvane.Platform.Raylib.Text;

/// <summary>
/// Which characters a TrueType or OpenType font has glyphs for, read from its character map.
/// A font set needs this to give each character to the first font that can draw it: raylib
/// itself draws a missing glyph as a box without saying so.
/// </summary>
public sealed class TrueTypeCoverage
{
    /// <summary>
    /// The chosen subtable alone, still big-endian as in the file; the offsets used by the lookups
    /// count from its first byte.
    /// </summary>
    private readonly byte[] table;
    /// <summary>
    /// Either 12 or 4, since FromCmap ranks no other format above 0; GlyphIndex relies on that when
    /// it treats anything but 12 as 4.
    /// </summary>
    private readonly int format;

    private TrueTypeCoverage(byte[] table, int format)
    {
        this.table = table;
        this.format = format;
    }

    /// <summary>Reads the character map of a font file's bytes; <paramref name="name"/> goes into the errors.</summary>
    public static TrueTypeCoverage Read(ReadOnlySpan<byte> font, string name)
    {
        // The tag is four ASCII letters packed with the first in the high byte, here 'cmap';
        // TagText unpacks it the same way for errors.
        var (offset, length) = FindTable(font, name, 0x636D6170)
            ?? throw Bad(name, "the font has no character map");
        return FromCmap(font.Slice(offset, length), name);
    }

    /// <summary>
    /// Finds a table by its tag; null when the font has none. Checks that the file is a TrueType or
    /// OpenType font and that the table lies inside it.
    /// </summary>
    internal static (int Offset, int Length)? FindTable(ReadOnlySpan<byte> font, string name, uint tag)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (font.Length < 12)
        {
            throw Bad(name, "the file is too short to be a font");
        }

        var magic = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (magic is 0x774F4646 or 0x774F4632)
        {
            throw Bad(name, "WOFF and WOFF2 fonts cannot be loaded; ship the TTF or OTF file");
        }

        if (magic is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            throw Bad(name, $"not a TrueType or OpenType font (magic 0x{magic:X8})");
        }

        // The count stands at byte 4, and the 16-byte records start at byte 12. A directory that
        // is cut short is reported only when the search reaches the missing record; a tag found
        // earlier still returns.
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + (i * 16);
            if (record + 16 > font.Length)
            {
                throw Bad(name, "the table directory is cut short");
            }

            if (BinaryPrimitives.ReadUInt32BigEndian(font[record..]) != tag)
            {
                continue;
            }

            // Values above int.MaxValue turn negative in these casts, and the next check rejects
            // them.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 12)..]);
            // Subtracting the length, instead of adding it to the offset, keeps the comparison
            // from overflowing. The minimum of 4 bytes lets FromCmap read its record count at byte
            // 2.
            if (offset < 0 || length < 4 || offset > font.Length - length)
            {
                throw Bad(name, $"the '{TagText(tag)}' table lies outside the file");
            }

            return (offset, length);
        }

        return null;
    }

    internal static InvalidDataException Bad(string name, string what) => new($"Font '{name}': {what}.");

    private static string TagText(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

    /// <summary>True when the font maps the codepoint to a real glyph.</summary>
    public bool Contains(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph the font draws the codepoint with; 0 (the missing glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }

        return format == 12 ? GlyphFormat12(codepoint) : GlyphFormat4(codepoint);
    }

    private static TrueTypeCoverage FromCmap(ReadOnlySpan<byte> cmap, string name)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        var best = -1;
        var bestRank = 0;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            // Encoding records are 8 bytes each after a 4-byte header: platform, encoding, then
            // the subtable's offset from the start of the map.
            var record = 4 + (i * 8);
            if (record + 8 > cmap.Length)
            {
                throw Bad(name, "the character map's encoding records are cut short");
            }

            var platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[record..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(record + 2)..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(record + 4)..]);
            // A record that fails this check is passed over instead of failing the font, so
            // another record can still be chosen.
            if (offset < 0 || offset + 2 > cmap.Length)
            {
                continue;
            }

            var subFormat = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);

            // Full-range Unicode tables first, then the basic-plane ones.
            var rank = (platform, encoding, subFormat) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // The strict comparison keeps the first of equally ranked subtables, and a rank of 0
            // can never win, which leaves best at -1 when nothing is usable.
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
                bestFormat = subFormat;
            }
        }

        if (best < 0)
        {
            throw Bad(name, "the font has no Unicode character map of format 4 or 12");
        }

        var sub = cmap[best..];
        // The two formats store their length differently: 32 bits at byte 4 in format 12, 16 bits
        // at byte 2 in format 4.
        var length = bestFormat == 12
            ? (long)BinaryPrimitives.ReadUInt32BigEndian(sub[4..])
            : BinaryPrimitives.ReadUInt16BigEndian(sub[2..]);

        // Some fonts state a format-4 length that wraps at 64 KiB; the table then runs to the end.
        if (length > sub.Length || (bestFormat == 4 && length < 16))
        {
            length = sub.Length;
        }

        // A span cannot be kept in a field of a class, so the bytes are copied; the font's own
        // buffer is not needed after Read.
        var bytes = sub[..(int)length].ToArray();
        var coverage = new TrueTypeCoverage(bytes, bestFormat);
        coverage.Validate(name);
        return coverage;
    }

    /// <summary>
    /// Checks once that the fixed arrays fit, so the lookups can index them without testing each
    /// read.
    /// </summary>
    private void Validate(string name)
    {
        if (format == 12)
        {
            // A table too short to hold the count gets the largest count instead, which makes the
            // size check below fail with the ordinary error. Three groups need 16 + 3 * 12 = 52
            // bytes.
            var groups = table.Length >= 16 ? BinaryPrimitives.ReadUInt32BigEndian(table.AsSpan(12)) : uint.MaxValue;
            if (16 + (groups * 12L) > table.Length)
            {
                throw Bad(name, "the character map's groups are cut short");
            }
        }
        else
        {
            // The field holds twice the segment count. Four 2-byte arrays and 16 fixed bytes must
            // fit, so two segments need 32 bytes; the glyph array behind them is not counted and
            // is checked on lookup.
            var segments = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(6)) / 2;
            if (16 + (segments * 8L) > table.Length)
            {
                throw Bad(name, "the character map's segments are cut short");
            }
        }
    }

    /// <summary>
    /// Binary search, which relies on the groups standing in rising codepoint order without
    /// overlap.
    /// </summary>
    private int GlyphFormat12(int codepoint)
    {
        var span = table.AsSpan();
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var group = 16 + (mid * 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(span[group..]);
            var end = BinaryPrimitives.ReadUInt32BigEndian(span[(group + 4)..]);
            if ((uint)codepoint < start)
            {
                hi = mid - 1;
            }
            else if ((uint)codepoint > end)
            {
                lo = mid + 1;
            }
            else
            {
                // Glyphs run on with the codepoints inside a group: with start 0x4E00 and first
                // glyph 100, codepoint 0x4E05 gives 105.
                var glyph = BinaryPrimitives.ReadUInt32BigEndian(span[(group + 8)..]) + ((uint)codepoint - start);
                return (int)glyph;
            }
        }

        return 0;
    }

    private int GlyphFormat4(int codepoint)
    {
        // Format 4 stores 16-bit codes, so anything beyond the basic plane has no entry.
        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        var span = table.AsSpan();
        var segments = BinaryPrimitives.ReadUInt16BigEndian(span[6..]) / 2;
        var endCodes = 14;
        // The extra 2 skips a padding field after the end codes. With two segments the arrays
        // start at 14, 20, 24 and 28.
        var startCodes = endCodes + (segments * 2) + 2;
        var deltas = startCodes + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var i = 0; i < segments; i++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(span[(endCodes + (i * 2))..]);
            // Segments are ordered by end code, so the first one ending at or after the codepoint
            // is the only candidate; if it starts later, the codepoint falls in a gap.
            if (codepoint > end)
            {
                continue;
            }

            var start = BinaryPrimitives.ReadUInt16BigEndian(span[(startCodes + (i * 2))..]);
            if (codepoint < start)
            {
                return 0;
            }

            var delta = BinaryPrimitives.ReadUInt16BigEndian(span[(deltas + (i * 2))..]);
            var rangeOffsetAt = rangeOffsets + (i * 2);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(span[rangeOffsetAt..]);
            if (rangeOffset == 0)
            {
                // The mask makes the addition wrap at 65536, which is how a negative delta works
                // although it is read unsigned: 65 + 65507 = 65572, which becomes 36.
                return (codepoint + delta) & 0xFFFF;
            }

            // The range offset counts bytes from its own position in the table. With that position
            // 28, an offset of 4 and the fourth codepoint of the segment, the glyph is read at 28
            // + 4 + 6 = 38.
            var glyphAt = rangeOffsetAt + rangeOffset + ((codepoint - start) * 2);
            if (glyphAt + 2 > span.Length)
            {
                return 0;
            }

            var glyph = BinaryPrimitives.ReadUInt16BigEndian(span[glyphAt..]);
            // A stored 0 means no glyph and must stay 0; adding the delta would turn it into some
            // other glyph.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

}
