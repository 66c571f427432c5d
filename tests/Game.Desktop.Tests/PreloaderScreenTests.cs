using Xunit;

namespace Game.Desktop.Tests;

public class PreloaderScreenTests
{
    // Ten pixels per character: a line of 20 pixels of width holds two.
    private static float Measure(string text) => text.Length * 10f;

    /// <summary>
    /// At width 100 a line holds ten characters: "An error" measures 80, and adding " has" would
    /// make 120, so "has" starts a new line. "spaced out" measures exactly 100 and still fits, so
    /// the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData("An error has occurred", 100, new[] { "An error", "has", "occurred" })]
    [InlineData("Quit", 100, new[] { "Quit" })]
    [InlineData("  spaced   out  ", 100, new[] { "spaced out" })]
    [InlineData("", 100, new string[0])]
    [InlineData("エラーが発生しました。", 40, new[] { "エラーが", "発生しま", "した。" })] // no spaces: broken between characters
    [InlineData("ok エラーが発生", 40, new[] { "ok", "エラーが", "発生" })]
    [InlineData("Not saved: full\n\nSave folder:\r\n/a/b", 100, new[] { "Not saved:", "full", "", "Save", "folder:", "/a/b" })] // its own breaks, and the gap between paragraphs, stay
    public void Dialog_lines_stay_inside_their_width(string text, float width, string[] expected) =>
        Assert.Equal(expected, PreloaderScreen.WrapLines(text, width, Measure));

    [Fact]
    public void A_character_outside_the_basic_plane_is_never_split_across_lines()
    {
        // Each of these characters takes two chars in a .NET string, so it measures 20 and fills a
        // line by itself.
        var lines = PreloaderScreen.WrapLines("𠀋𠀋𠀋", 20, Measure);
        Assert.Equal(["𠀋", "𠀋", "𠀋"], lines);
    }

    [Fact]
    public void The_fonts_are_given_every_localized_text_of_the_content_folder()
    {
        var texts = DesktopHost.LocalizedTexts(DesktopHost.ContentFolder).ToList();
        Assert.Contains(texts, t => t.StartsWith("エラーが発生しました", StringComparison.Ordinal));
        Assert.Contains("終了", texts);
        Assert.Contains("Beenden", texts);
    }

    [Fact]
    public void The_program_opens_content_that_uses_the_module_and_localization_kinds()
    {
        using var folder = new TestFolder(nameof(The_program_opens_content_that_uses_the_module_and_localization_kinds));
        folder.Write("core_KEY.json", """{ "page": "core", "lang": "KEY", "values": ["CORE_QUIT"] }""");
        folder.Write("core_DE.json", """{ "page": "core", "lang": "DE", "values": ["Beenden"] }""");
        // The module entry's emulator.json is never written, so the listing has to manage without
        // it. One localization entry names its kind and the other leaves it out; the texts of both
        // are expected.
        folder.Write("catalogue.json", """
            { "assets": [
              { "address": "Modules/DeeplinkEmulator", "file": "emulator.json", "kind": "module", "labels": ["Modules"] },
              { "address": "Localizations/core_KEY", "file": "core_KEY.json", "labels": ["Localizations"] },
              { "address": "Localizations/core_DE", "file": "core_DE.json", "kind": "localization", "labels": ["Localizations"] }
            ] }
            """);

        // The comparison covers order too: the texts come in the order of their catalogue entries.
        Assert.Equal(["CORE_QUIT", "Beenden"], DesktopHost.LocalizedTexts(folder.Path));
    }
}
