/*
 * Tests the JSON scene and template format from text to built objects: template instances and
 * their overrides, presets, references, invalid text and the wording of errors. Registry extends
 * the one in SceneDocumentTests with the Pointer component and a preset, and a SceneReadContext
 * carries it into parsing. Where templates are involved, the context's Templates callback must be
 * set before a scene that names one is parsed; WithTree does this for a fixed template. A parsed
 * document then goes to SceneManager.LoadScene, which builds the objects the assertions look at,
 * while the error tests stop at the parse call.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Scene;

/// <summary>
/// Carries one field of each kind the reader binds here: an object reference, a component
/// reference, an asset address, a primitive and a number, so a single component can show whether
/// each arrived.
/// </summary>
public sealed class Pointer : Component
{
    public SceneObject? Target { get; set; }

    public Speed? Speed { get; set; }

    public string? Material { get; set; }

    public PrimitiveShape Mesh { get; set; }

    /// <summary>
    /// Starts at -1, the same fallback the binder passes to GetInt, so an index that was left out
    /// cannot be mistaken for a written 0.
    /// </summary>
    public int Index { get; set; } = -1;

    /// <summary>
    /// Keeps Target as it stood when Awake ran. Comparing it with Target afterwards shows that
    /// references are filled in before the component wakes, not some time later.
    /// </summary>
    public SceneObject? TargetAtAwake { get; private set; }

    protected override void Awake() => TargetAtAwake = Target;
}

public class SceneFormatTests
{
    /// <summary>
    /// Starts from the shared registry without a journal, so Speed components built here record
    /// nothing. The preset expands to a Pointer and a Marker; "$index" in its text is replaced by
    /// the "index" key written on the object that uses the preset, and leaving that key out is an
    /// error.
    /// </summary>
    private static ComponentRegistry Registry() => SceneDocumentTests.Registry()
        .Register<Pointer>("Pointer", (c, f) =>
        {
            // References are handed over through a callback rather than returned, because the
            // object may stand later in the file than the component that names it, as Camera does
            // in the preset test.
            f.GetObjectReference("target", o => c.Target = o, "@self");
            f.GetComponentReference<Speed>("speed", s => c.Speed = s);
            // Yields the address without its prefix: "asset:materials/ground" becomes
            // "materials/ground". Text without the prefix is refused.
            c.Material = f.GetAssetAddress("material");
            c.Mesh = f.GetPrimitive("mesh", PrimitiveShape.Cube);
            c.Index = f.GetInt("index", -1);
        })
        .RegisterPreset("spawnPoint", """[ { "type": "Pointer", "index": "$index" }, { "type": "Marker" } ]""", "index");

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private const string Tree = """
        { "format": "template/1", "address": "templates/tree",
          "object": { "name": "tree", "scale": [2, 2, 2],
            "components": [ { "type": "Speed", "value": 4, "label": "tree" }, { "type": "Pointer", "target": "@./Top", "speed": "@self" } ],
            "children": [ { "name": "Top", "position": [0, 3, 0] } ] } }
        """;

    /// <summary>
    /// The context is needed to parse the template, and the template is needed by the context's
    /// callback, so the callback is assigned after the parse. Parsing a scene first would leave
    /// "templates/tree" without a lookup.
    /// </summary>
    private static (SceneReadContext Context, SceneObject Tree) WithTree()
    {
        var context = new SceneReadContext(Registry());
        var tree = SceneDocument.ParseTemplate("templates/tree", Utf8(Tree), context);
        // Null is the answer for an address that is not known; the reader turns it into the "is
        // not known" error that the refusal cases expect.
        context.Templates = address => address == "templates/tree" ? tree : null;
        return (context, tree);
    }

    [Fact]
    public void A_template_of_the_catalogue_is_read_once_for_all_its_instances_and_each_builds_its_own_objects()
    {
        var context = new SceneReadContext(Registry());
        // The loader is a delegate that captures the context, so it can be registered before
        // Templates is set on the next line and runs when the template is first asked for.
        var catalogue = new Korvane.Platform.Assets.InMemoryAssetCatalogue()
            .Add("templates/tree", typeof(SceneObject), () => SceneDocument.ParseTemplate("templates/tree", Utf8(Tree), context));
        context.Templates = SceneAssets.TemplatesFrom(catalogue);
        const string Grove = """
            { "format": "scene/1", "objects": [
              { "template": "templates/tree", "name": "A" }, { "template": "templates/tree", "name": "B" }, { "template": "templates/tree", "name": "C" } ] }
            """;

        var scene = new SceneManager().LoadScene("scenes/grove", SceneDocument.ParseScene("scenes/grove", Utf8(Grove), context));
        // A second parse with the same context brings the number of instances read to six, yet the
        // load count checked below must still be 1.
        SceneDocument.ParseScene("scenes/grove", Utf8(Grove), context);

        Assert.Equal(1, catalogue.LoadCount("templates/tree"));
        var tops = scene.RootObjects.Select(o => o.FindChild("Top")).ToList();
        // Three distinct objects prove that the instances share no child. The next assertion then
        // ties each Pointer to the Top of its own instance.
        Assert.Equal(3, tops.Distinct().Count());
        Assert.All(scene.RootObjects, o => Assert.Same(o.FindChild("Top"), o.GetComponent<Pointer>()!.Target));

        // A template the catalogue does not have stays unknown, named in the error.
        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseScene("scenes/bad", Utf8("""
            { "format": "scene/1", "objects": [ { "template": "templates/rock" } ] }
            """), context));
        Assert.Contains("template 'templates/rock' is not known", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An instance is the template with the written keys laid over it. The first one replaces
    /// position and rotation but inherits name and scale; the second replaces name and scale.
    /// Components merge by type, and children are added after those of the template.
    /// </summary>
    [Fact]
    public void A_template_instance_takes_the_template_with_its_overrides_and_its_own_references()
    {
        var (context, tree) = WithTree();
        var document = SceneDocument.ParseScene("scenes/s", Utf8("""
            { "format": "scene/1", "objects": [
              { "template": "templates/tree", "position": [6, 0, 25], "rotationQ": [0, 0.7071068, 0, 0.7071068],
                "components": [ { "type": "Speed", "label": "big" }, { "type": "Marker" } ],
                "children": [ { "name": "Extra" } ] },
              { "template": "templates/tree", "name": "Tree_02", "scale": [1, 1, 1] } ] }
            """), context);
        var scene = new SceneManager().LoadScene("scenes/s", document);

        var first = scene.RootObjects[0];
        Assert.Equal(("tree", new Vector3(6, 0, 25), new Vector3(2, 2, 2)), (first.Name, first.Position, first.LocalScale));
        // The quaternion is written x, y, z, w, and 0.7071068 is both sin 45° and cos 45°, which
        // makes a yaw of 90°. The decimals are rounded, hence a tolerance instead of equality.
        Assert.True(MathX.Angle(MathX.FromEuler(0, 90, 0), first.Rotation) < 0.01f);
        var speed = first.GetComponent<Speed>()!;
        // The instance writes just the label, so value stays at the template's 4 and does not fall
        // back to the binder's default of 1.
        Assert.Equal((4f, "big"), (speed.Value, speed.Label));
        Assert.NotNull(first.GetComponent<Recorder>());
        Assert.Equal(new[] { "Top", "Extra" }, first.Children.Select(c => c.Name));
        var pointer = first.GetComponent<Pointer>()!;
        Assert.Same(first.FindChild("Top"), pointer.Target);
        Assert.Same(pointer.Target, pointer.TargetAtAwake);
        Assert.Same(speed, pointer.Speed);
        Assert.Equal("Tree_02", scene.RootObjects[1].Name);
        Assert.Same(scene.RootObjects[1].FindChild("Top"), scene.RootObjects[1].GetComponent<Pointer>()!.Target);

        // A copy made at run time points into itself, not into the template.
        var copy = SceneObject.Instantiate(tree, Vector3.Zero, Quaternion.Identity, scene);
        // Pointer has no OnCopied override, so references read from a file must be moved over to
        // the copy without help from the component.
        Assert.Same(copy.FindChild("Top"), copy.GetComponent<Pointer>()!.Target);
        Assert.Same(copy.GetComponent<Speed>(), copy.GetComponent<Pointer>()!.Speed);
    }

    /// <summary>
    /// The preset and the object's own "components" both name Pointer, and they must land on one
    /// component: index 3 comes through the preset, material and mesh from the entry.
    /// "@/Camera/Lens" starts at the scene's roots and points forward to an object written later.
    /// </summary>
    [Fact]
    public void Presets_references_to_other_roots_assets_and_primitives_read_as_written()
    {
        var document = SceneDocument.ParseScene("scenes/s", Utf8("""
            { "format": "scene/1",
              "environment": { "ambient": [0.5, 0.6, 0.7] },
              "navigation": { "height": 0 },
              "objects": [
                { "name": "SP_3", "preset": "spawnPoint", "index": 3,
                  "components": [ { "type": "Pointer", "target": "@/Camera/Lens", "material": "asset:materials/ground", "mesh": "prim:plane" } ] },
                { "name": "Camera", "children": [ { "name": "Lens" } ] } ] }
            """), new SceneReadContext(Registry()));
        var scene = new SceneManager().LoadScene("scenes/s", document);

        var pointer = scene.RootObjects[0].GetComponent<Pointer>()!;
        Assert.Equal((3, "materials/ground", PrimitiveShape.Plane), (pointer.Index, pointer.Material, pointer.Mesh));
        Assert.Same(scene.RootObjects[1].FindChild("Lens"), pointer.Target);
        Assert.Same(pointer.Target, pointer.TargetAtAwake);
        Assert.NotNull(scene.RootObjects[0].GetComponent<Recorder>());
        Assert.Equal(0.6f, document.Environment!.Value.GetProperty("ambient")[1].GetSingle());
        Assert.True(document.Navigation.HasValue);
    }

    [Theory]
    [InlineData("""{ "name": "\uD800" }""", "objects[0].name")]
    [InlineData("""{ "name": "a", "\uDC00tag": "x" }""", "objects[0].(a key)")]
    [InlineData("""{ "name": "a", "components": [ { "type": "Pointer", "material": "asset:\uD83D" } ] }""", "objects[0].components[0].material")]
    [InlineData("""{ "name": "a", "components": [ { "type": "Pointer", "\uD800": 1 } ] }""", "objects[0].components[0].(a key)")]
    [InlineData("{ \"name\": \"\u00FF\" }", "objects[0].name")]
    public void A_key_or_text_that_is_not_valid_text_fails_naming_the_file_and_the_place(string objectJson, string where)
    {
        // \u00FF stands for a raw 0xFF byte: on its own it is never valid UTF-8.
        var bytes = Utf8("""{ "format": "scene/1", "objects": [ """ + objectJson + " ] }").SelectMany(b => b == 0xC3 ? Array.Empty<byte>() : b == 0xBF ? [(byte)0xFF] : [b]).ToArray();

        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseScene("s", bytes, new SceneReadContext(Registry())));

        Assert.Equal("s: '" + where + "' is not valid UTF-8 text (invalid bytes or a lone surrogate escape)", error.Message);
    }

    /// <summary>
    /// A template holds a single object, so the path starts with "object" and has no index until it
    /// reaches "children[0]".
    /// </summary>
    [Fact]
    public void A_template_with_a_text_that_is_not_valid_text_fails_naming_the_file_and_the_place()
    {
        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseTemplate("templates/bad", Utf8("""
            { "format": "template/1", "object": { "name": "ok", "children": [ { "name": "\uDFFF" } ] } }
            """), new SceneReadContext(Registry())));

        Assert.Equal("templates/bad: 'object.children[0].name' is not valid UTF-8 text (invalid bytes or a lone surrogate escape)", error.Message);
    }

    /// <summary>
    /// The expected texts are prefixes, since some messages go on, for instance with the list of
    /// allowed primitives. The object under test is objects[0] and a Camera follows it, so the
    /// target "Camera" is refused for lacking the "@" form although an object of that name exists.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "a", "components": [ { "type": "Pointer", "target": "@/Nowhere" } ] }""", "s: objects[0] ('a').components[0] ('Pointer'): field 'target': reference '@/Nowhere' does not resolve")]
    [InlineData("""{ "name": "a", "components": [ { "type": "Pointer", "speed": "@self" } ] }""", "s: objects[0] ('a').components[0] ('Pointer'): field 'speed': '@self' has no Speed")]
    [InlineData("""{ "name": "a", "components": [ { "type": "Pointer", "target": "Camera" } ] }""", "s: objects[0] ('a').components[0] ('Pointer'): field 'target' must be a reference")]
    [InlineData("""{ "name": "a", "components": [ { "type": "Pointer", "material": "materials/x" } ] }""", "s: objects[0] ('a').components[0] ('Pointer'): field 'material' must be written \"asset:<address>\"")]
    [InlineData("""{ "name": "a", "components": [ { "type": "Pointer", "mesh": "prim:torus" } ] }""", "s: objects[0] ('a').components[0] ('Pointer'): field 'mesh' must be one of")]
    [InlineData("""{ "name": "a", "preset": "spawnPoint" }""", "s: objects[0] ('a'): preset 'spawnPoint' needs \"index\"")]
    [InlineData("""{ "name": "a", "preset": "nope" }""", "s: objects[0] ('a'): unknown preset 'nope'")]
    [InlineData("""{ "name": "a", "index": 1 }""", "s: objects[0] ('a'): unknown key 'index'")]
    [InlineData("""{ "template": "templates/none" }""", "s: objects[0]: template 'templates/none' is not known")]
    [InlineData("""{ "name": "a", "rotation": [0, 1, 0], "rotationQ": [0, 0, 0, 1] }""", "s: objects[0] ('a'): \"rotation\" and \"rotationQ\" cannot both be given")]
    [InlineData("""{ "name": "a", "rotationQ": [0, 0, 1] }""", "s: objects[0] ('a').rotationQ must be an array of four numbers")]
    public void Broken_references_presets_and_templates_are_refused_naming_the_place(string obj, string message)
    {
        var (context, _) = WithTree();
        var text = """{ "format": "scene/1", "objects": [ """ + obj + """ , { "name": "Camera" } ] }""";
        // The exception comes from ParseScene itself, so even a reference that does not resolve is
        // reported before any object enters a scene.
        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseScene("s", Utf8(text), context));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
