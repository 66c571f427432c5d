/*
 * Feeds small texts to the readers for models, materials and scenes and checks the values or error
 * messages that come out. Model text goes straight to ObjModel.Read, materials through an
 * AssetFile whose callback supplies the bytes, and scenes through SceneDocument.ParseScene, whose
 * environment block SceneLighting.FromEnvironment then turns into light, fog and sky. Failure
 * tests check that the message names both the asset and the faulty field or line, since that is
 * what someone editing the content has to go on.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Assets;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Rendering;

/// <summary>What the world's art is written in: coloured model corners, unlit materials, and a scene's fog and sky.</summary>
public sealed class ArtFormatsTests
{
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// A position line may hold three numbers, four (a weight, which gives no colour), six (red,
    /// green, blue) or seven (with alpha). A colour given without alpha is opaque.
    /// </summary>
    [Fact]
    public void A_model_s_corners_carry_their_colours_and_a_fourth_number_alone_is_a_weight()
    {
        var mesh = ObjModel.Read("models/two", """
            v 0 0 0 1 0 0
            v 1 0 0 1 0 0
            v 0 1 0 1 0 0
            v 0 0 1 0 0.5 1 0.25
            v 1 0 1 1
            f 1 2 3
            f 4 5 3
            """);

        // Vertices are laid out per face corner, so two triangles give six entries, and the
        // colours must run parallel to them.
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);

        // Each face corner takes its position's colour: the first face red, the second's first corner blue-green and see-through.
        Assert.All(mesh.Colors[..3], c => Assert.Equal(new Vector4(1f, 0f, 0f, 1f), c));
        // Index 3 is the first corner of the second face, position 4 in the file. Index 4 is
        // position 5, whose lone fourth number is a weight, so it counts as white because other
        // corners of the model are coloured.
        Assert.Equal(new Vector4(0f, 0.5f, 1f, 0.25f), mesh.Colors[3]);
        Assert.Equal(Vector4.One, mesh.Colors[4]);

        // A model without colours has none, and draws in its material alone.
        Assert.Empty(ObjModel.Read("models/plain", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n").Colors);
    }

    [Theory]
    [InlineData("v 0 0 0 1 2 0\nv 1 0 0\nv 0 1 0\nf 1 2 3", "line 1", "colour part '2' is not from 0 to 1")]
    [InlineData("v 0 0 0\nv 1 0 0 0.5 x 0\nv 0 1 0\nf 1 2 3", "line 2", "'x' is not a number")]
    public void A_bad_corner_colour_fails_naming_the_model_and_line(string text, string line, string what)
    {
        var error = Assert.Throws<InvalidDataException>(() => ObjModel.Read("models/bad", text));

        Assert.Contains("Model 'models/bad' " + line, error.Message, StringComparison.Ordinal);
        Assert.Contains(what, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void A_material_may_glow_whatever_the_light(string unlit, bool expected)
    {
        var file = new AssetFile("materials/glow", "materials/glow.material.json", () => Utf8("{ \"format\": \"material/1\", \"color\": [1, 0.5, 0], \"unlit\": " + unlit + " }"));

        Assert.Equal(expected, Material.Read(file).Unlit);
        // Leaving the field out means the material is lit.
        Assert.False(Material.Read(new AssetFile("materials/plain", "materials/plain.material.json", () => Utf8("{ \"format\": \"material/1\" }"))).Unlit);
        // ThrowsAny accepts any exception type, so only the message is pinned: it has to name the
        // file's path and the field. A number is not taken as a truth value, not even 1.
        var error = Assert.ThrowsAny<Exception>(() => Material.Read(new AssetFile("materials/bad", "materials/bad.material.json", () => Utf8("{ \"format\": \"material/1\", \"unlit\": 1 }"))));
        Assert.Contains("materials/bad.material.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("unlit", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_s_fog_and_sky_are_read_with_its_light()
    {
        // The component registry can stay empty because the scene has no objects to build.
        var document = SceneDocument.ParseScene("scenes/s", Utf8("""
            { "format": "scene/1",
              "environment": { "ambient": [0.5, 0.5, 0.6], "fog": { "color": [0.7, 0.8, 0.9], "start": 30, "end": 70 }, "sky": { "top": [0.3, 0.5, 0.9], "horizon": [0.7, 0.8, 0.9] } },
              "objects": [] }
            """), new SceneReadContext(new ComponentRegistry()));

        var light = SceneLighting.FromEnvironment(document.Environment, "scenes/s");

        Assert.Equal(new SceneFog(new Vector3(0.7f, 0.8f, 0.9f), 30f, 70f), light.Fog);
        Assert.Equal(new SceneSky(new Vector3(0.3f, 0.5f, 0.9f), new Vector3(0.7f, 0.8f, 0.9f)), light.Sky);
        // The amount grows evenly from start to end and is held at 0 and 1 outside them: at
        // distance 50 it is (50 - 30) / (70 - 30) = 0.5, and at 500 it is still 1.
        Assert.Equal((0f, 0f, 0.5f, 1f, 1f), (light.Fog!.Value.Amount(10f), light.Fog.Value.Amount(30f), light.Fog.Value.Amount(50f), light.Fog.Value.Amount(70f), light.Fog.Value.Amount(500f)));

        // Without them the picture has neither.
        var plain = SceneLighting.FromEnvironment(null, "scenes/p");
        Assert.Null(plain.Fog);
        Assert.Null(plain.Sky);
    }

    /// <summary>
    /// The rows cover a missing field, a reversed range, too few colour parts, a misspelt name and
    /// a wrong JSON type. Unknown names are refused, so a misspelling is reported as such rather
    /// than as a missing colour.
    /// </summary>
    [Theory]
    [InlineData("\"fog\": { \"color\": [1, 1, 1], \"start\": 30 }", "\"fog.end\" is missing")]
    [InlineData("\"fog\": { \"color\": [1, 1, 1], \"start\": 70, \"end\": 30 }", "\"fog\" needs 0 <= start < end")]
    [InlineData("\"fog\": { \"color\": [1, 1], \"start\": 0, \"end\": 30 }", "\"fog.color\" must be three numbers")]
    [InlineData("\"fog\": { \"colour\": [1, 1, 1], \"start\": 0, \"end\": 30 }", "\"fog.colour\" is unknown")]
    [InlineData("\"sky\": { \"top\": [1, 1, 1] }", "\"sky.horizon\" is missing")]
    [InlineData("\"sky\": [1, 1, 1]", "\"sky\" must be an object")]
    public void A_bad_fog_or_sky_fails_the_scene_s_load_naming_the_file_and_the_field(string block, string what)
    {
        var text = "{ \"format\": \"scene/1\", \"environment\": { " + block + " }, \"objects\": [] }";

        // The error has to come from ParseScene itself. FromEnvironment is not called here, so a
        // check made only when the lighting is built would not satisfy this test.
        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseScene("scenes/foggy", Utf8(text), new SceneReadContext(new ComponentRegistry())));

        Assert.Contains("Scene 'scenes/foggy'", error.Message, StringComparison.Ordinal);
        Assert.Contains(what, error.Message, StringComparison.Ordinal);
    }
}
