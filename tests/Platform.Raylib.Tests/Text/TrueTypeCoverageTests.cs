/*
 * Checks the two readers that take facts straight from a font file's bytes: which characters it
 * covers, and how much of a line's height its letters get. The shipped fonts serve as good input,
 * and short or damaged byte arrays as bad input. In both readers a bad file must end in an
 * InvalidDataException that carries the name passed in, since the bytes alone don't tell which
 * font failed.
 */
using Korvane.Platform.Raylib.Text;
using Xunit;

namespace Platform.Raylib.Tests.Text;

public class TrueTypeCoverageTests
{
    [Theory]
    [InlineData("Inter-Regular.ttf", "AzЖжßéñ…0", "鉱を광")]
    [InlineData("NotoSansJP-Regular.ttf", "鉱山をいますA", "광")]
    [InlineData("NotoSansKR-Regular.ttf", "광산을불러오는중", "")]
    public void Shipped_fonts_cover_their_scripts(string file, string covered, string notCovered)
    {
        var coverage = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts.Folder, file)), file);
        foreach (var rune in covered.EnumerateRunes())
        {
            Assert.True(coverage.Contains(rune.Value), $"{file} should cover U+{rune.Value:X4}");
        }

        foreach (var rune in notCovered.EnumerateRunes())
        {
            Assert.False(coverage.Contains(rune.Value), $"{file} should not cover U+{rune.Value:X4}");
        }

        // The highest Unicode value and a negative number must give a plain false, not an
        // exception.
        Assert.False(coverage.Contains(0x10FFFF));
        Assert.False(coverage.Contains(-1));
    }

    /// <summary>
    /// Each row holds a name, the bytes and a piece of the expected message. That piece tells the
    /// refusals apart, so a file turned down for the wrong reason fails the test.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", Array.Empty<byte>(), "too short" },
        { "woff", [(byte)'w', (byte)'O', (byte)'F', (byte)'F', 0, 1, 0, 0, 0, 0, 0, 0], "WOFF" },
        { "woff2", [(byte)'w', (byte)'O', (byte)'F', (byte)'2', 0, 1, 0, 0, 0, 0, 0, 0], "WOFF" },
        { "text", "this is not a font at all"u8.ToArray(), "not a TrueType" },
        { "no tables", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "no character map" },
        { "cut directory", [0, 1, 0, 0, 0, 5, 0, 0, 0, 0, 0, 0, 0x63, 0x6D], "cut short" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_named_in_the_error(string name, byte[] bytes, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(bytes, name + ".ttf"));
        Assert.Contains(name + ".ttf", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_character_map_pointing_outside_the_file_is_refused()
    {
        var font = File.ReadAllBytes(Fonts.Latin);
        // The table directory stands at the start of a font file, so it survives the cut while the
        // map it points to does not. The reader has to check the offset against the length instead
        // of running off the array.
        var cut = font.AsSpan(0, 4096).ToArray();
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(cut, "cut.ttf"));
        Assert.Contains("cut.ttf", error.Message);
    }
}

public class TrueTypeMetricsTests
{
    [Fact]
    public void Cjk_fonts_reserve_more_height_so_the_chain_draws_them_larger()
    {
        var latin = TrueTypeMetrics.Read(File.ReadAllBytes(Fonts.Latin), "latin");
        var japanese = TrueTypeMetrics.Read(File.ReadAllBytes(Fonts.Japanese), "japanese");
        var korean = TrueTypeMetrics.Read(File.ReadAllBytes(Fonts.Korean), "korean");

        Assert.All(new[] { latin, japanese, korean }, m => Assert.InRange(m.AscentShare, 0.6f, 0.95f));
        // EmAt gives the letter size that fits a line of the given height. The Latin one must be
        // over a tenth larger: if the Japanese font gave 20, Latin would need more than 22.
        // Without that gap the chain would have nothing to even out.
        Assert.True(latin.EmAt(30) > japanese.EmAt(30) * 1.1f, $"{latin} vs {japanese}");
        Assert.True(latin.EmAt(30) > korean.EmAt(30) * 1.1f, $"{latin} vs {korean}");
    }

    [Fact]
    public void A_font_without_vertical_metrics_is_refused_by_name()
    {
        // A directory with one 'cmap' entry and nothing else.
        byte[] bytes = [0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0x63, 0x6D, 0x61, 0x70, 0, 0, 0, 0, 0, 0, 0, 28, 0, 0, 0, 4, 0, 0, 0, 0];
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(bytes, "bare.ttf"));
        Assert.Contains("bare.ttf", error.Message);
        // The message must name the missing table as well as the file.
        Assert.Contains("'head'", error.Message);
    }
}
