/*
 * Checks that a font set prepared on a worker thread and then uploaded matches one loaded
 * directly: in font count, missing characters, measured sizes and drawn pixels. Both sets go
 * through the same one-frame run of the shared window, and the screenshots are compared byte for
 * byte. A second test feeds the preparing step an unreadable file and needs no window.
 */
using Korvane.Platform.Application;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Text;
using StbImageSharp;
using Xunit;

namespace Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class PreparedFontSetTests(SharedWindow shared)
{
    private static readonly Rgba Background = new(10, 20, 30);

    [WindowFact]
    public void Fonts_rasterised_on_a_worker_thread_measure_and_draw_as_fonts_loaded_on_the_window_thread()
    {
        // Reading Window opens it on first use, so the graphics context exists before either set
        // makes its textures.
        var window = shared.Window;
        var codepoints = new CodepointSet().AddRange(Fonts.SevenLanguages);
        using var loaded = FontSet.Load(Fonts.Chain, 24, codepoints);
        var prepared = Task.Run(() => PreparedFontSet.Prepare(Fonts.Chain, 24, codepoints)).GetAwaiter().GetResult();
        using var uploaded = prepared.Upload();

        Assert.Equal(loaded.FontCount, uploaded.FontCount);
        Assert.Equal(loaded.Missing, uploaded.Missing);
        Assert.All(Fonts.SevenLanguages, line => Assert.Equal(loaded.Measure(line, 24), uploaded.Measure(line, 24)));
        // A prepared set can be uploaded once: the call above used it up, so a second one must
        // throw.
        Assert.Throws<ObjectDisposedException>(prepared.Upload);

        // The Japanese and Korean lines, drawn through each set at the same place, scaled so the atlas is filtered: the same pixels.
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{nameof(PreparedFontSetTests)}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        byte[] Shot(FontSet fonts, string name)
        {
            var shot = Path.Combine(folder, name);
            window.Run(
                new AppPlatform(new AppInfo(), new InputState()),
                _ => { },
                canvas =>
                {
                    canvas.Clear(Background);
                    canvas.DrawText(fonts, Fonts.SevenLanguages[4], 4.3f, 10, 31, Rgba.White);
                    canvas.DrawText(fonts, Fonts.SevenLanguages[5], 4.3f, 60, 31, Rgba.White);
                },
                maxFrames: 1,
                lastFrameScreenshot: shot);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue).Data;
        }

        var expected = Shot(loaded, "loaded.png");
        var seen = Shot(uploaded, "uploaded.png");
        Assert.True(expected.AsSpan().SequenceEqual(seen), "the prepared fonts drew other pixels");
        // The background's brightest channel is 30, so only the white text passes 100. Bytes are
        // counted, not pixels: a white pixel adds three, so 300 bytes are about 100 pixels. Two
        // blank pictures would pass the comparison above but fail here.
        Assert.True(expected.Count(b => b > 100) > 300, "the lines left almost no ink");
    }

    [Fact]
    public void A_font_that_does_not_read_fails_while_it_is_prepared_and_names_its_file()
    {
        var bad = Path.Combine(Path.GetTempPath(), $"korvane-not-a-font-{Environment.ProcessId}.ttf");
        File.WriteAllBytes(bad, new byte[64]);
        try
        {
            // The failure has to come from Prepare itself, before any upload; ThrowsAny also
            // accepts derived exception types.
            var error = Assert.ThrowsAny<Exception>(() => PreparedFontSet.Prepare([bad], 24, new CodepointSet().Add("a")));
            Assert.Contains(bad, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bad);
        }
    }
}
