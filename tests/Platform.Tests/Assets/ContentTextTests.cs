/*
 * Checks that content files with invalid UTF-8 or lone surrogate escapes are refused with a
 * ContentFileException naming the file and the place. Loaders are fetched by kind from an
 * AssetKindRegistry, as a catalogue would do it, and run on in-memory files. The readers word the
 * start of the message differently but share its ending.
 */
using System.Text;
using Korvane.Platform.Animation;
using Korvane.Platform.Assets;
using Korvane.Platform.Navigation;
using Korvane.Platform.Rendering;
using Xunit;

namespace Platform.Tests.Assets;

public class ContentTextTests
{
    private const string Problem = "is not valid UTF-8 text (invalid bytes or a lone surrogate escape)";

    // "\u00FF" in a file's text stands for a raw 0xFF byte, which is never valid UTF-8.
    private static AssetFile File(string path, string text) =>
        new(path, path, () => Encoding.UTF8.GetBytes(text).SelectMany(b => b == 0xC3 ? Array.Empty<byte>() : b == 0xBF ? [(byte)0xFF] : [b]).ToArray());

    /// <summary>
    /// Registers the kinds of every reader tested here, since the theory passes only a kind name.
    /// An unregistered kind fails the assertion before its loader is called.
    /// </summary>
    private static object Load(string kind, AssetFile file)
    {
        var kinds = AssetKindRegistry.CreateDefault();
        NavAreaReader.RegisterKind(kinds);
        AnimatorControllerReader.RegisterKind(kinds);
        RenderAssets.RegisterKinds(kinds);
        Assert.True(kinds.TryGet(kind, out _, out var load));
        return load(file);
    }

    [Theory]
    [InlineData(NavAreaReader.Kind, """{ "walkable": [], "\uD800": 1 }""", "Walkable area 'nav/yard.json': '(a key)'")]
    [InlineData(NavAreaReader.Kind, """{ "walkable": [ [[0, 0], [4, 0], [4, 4]] ], "note": "\uDC00" }""", "Walkable area 'nav/yard.json': 'note'")]
    [InlineData(AnimatorControllerReader.Kind, """{ "parameters": [], "layers": [ { "name": "Base", "default": "Idle", "states": [ { "name": "\uD83D", "length": 1 } ] } ] }""", "Animator controller 'nav/yard.json': 'layers[0].states[0].name'")]
    [InlineData(Material.Kind, """{ "format": "material/1", "name": "Rock\uDFFF" }""", "Material 'nav/yard.json': 'name'")]
    [InlineData(Material.Kind, "{ \"format\": \"material/1\", \"name\": \"Rock\u00FF\" }", "'nav/yard.json': 'name'")]
    [InlineData(NavAreaReader.Kind, "{ \"walkable\": [], \"\u00FF\": 1 }", "'nav/yard.json': '(a key)'")]
    public void A_key_or_text_that_is_not_valid_text_fails_naming_the_file_and_the_place(string kind, string text, string where)
    {
        var error = Assert.Throws<ContentFileException>(() => Load(kind, File("nav/yard.json", text)));

        Assert.Equal(where + " " + Problem, error.Message);
    }

    [Fact]
    public void Bytes_that_are_not_text_in_a_file_that_is_not_json_fail_naming_the_byte()
    {
        // The offset counts from zero: two lines of 8 bytes each and then "# " put the bad byte at
        // 18.
        var error = Assert.Throws<ContentFileException>(() => Load(ObjModel.Kind, File("models/rock.obj", "v 0 0 0\nv 1 0 0\n# \u00FF\n")));

        Assert.Equal("'models/rock.obj': 'byte 18' " + Problem, error.Message);
    }
}
