/*
 * Checks the data that rendering starts from: the built-in primitive meshes, material files, OBJ
 * models and the light of a scene. Files are made in memory with the File helper, and lighting is
 * read from a parsed JSON element. The mesh tests together fix the conventions a model must share
 * with the primitives, namely which way its triangles wind and face. Error tests check the
 * wording, because the message is how a content author finds the mistake.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Korvane.Platform.Assets;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Xunit;

namespace Platform.Tests.Rendering;

public sealed class RenderingDataTests
{
    /// <summary>
    /// The path is the address plus \".json\", which is why the messages below name
    /// 'materials/bad.json' for the address materials/bad. Within this class the name hides
    /// System.IO.File.
    /// </summary>
    private static AssetFile File(string address, string text) => new(address, address + ".json", () => Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    public void Built_in_meshes_fit_one_unit_and_wind_clockwise_seen_from_outside(PrimitiveShape shape)
    {
        var mesh = Primitives.Get(shape);

        // The mesh is built once and shared, so a caller that changed its arrays would change it
        // for all users of the shape.
        Assert.Same(mesh, Primitives.Get(shape));
        Assert.True((mesh.Triangles.Length / 3) > 0);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        // These are half sizes. The plane has no height, and the capsule is half as wide as it is
        // tall: 0.5 across and 1 high.
        var extents = shape switch
        {
            PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
            PrimitiveShape.Capsule => new Vector3(0.25f, 0.5f, 0.25f),
            _ => new Vector3(0.5f),
        };
        Assert.True(Vector3.Distance(extents, mesh.Bounds.Extents) < 1e-4f, mesh.Bounds.ToString());
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Triangles[t], mesh.Triangles[t + 1], mesh.Triangles[t + 2]);
            // For the winding used here this cross product points out of the front of the
            // triangle, so it must not oppose the stored normal. Only the sign is tested, and a
            // triangle without area gives zero and passes.
            var facing = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(Vector3.Dot(facing, mesh.Normals[a]) >= 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void A_material_file_gives_its_colour_and_texture_and_a_bad_one_names_the_field()
    {
        var material = Material.Read(File("materials/grass", """{ "format": "material/1", "name": "Grass", "color": [0.2, 0.6, 0.2], "texture": "textures/grass" }"""));
        // Three colour parts are enough; alpha then becomes 1. With no colour at all the material
        // is white.
        Assert.Equal(("Grass", new Color(0.2f, 0.6f, 0.2f, 1f), "textures/grass"), (material.Name, material.Color, material.Texture));

        Assert.Equal(Color.White, Material.Read(File("materials/plain", """{ "format": "material/1" }""")).Color);

        // The 2 lies outside 0 to 1. The whole message is compared here, while the cases below
        // check only the part that tells them apart.
        var bad = Assert.Throws<ContentFileException>(() => Material.Read(File("materials/bad", """{ "format": "material/1", "color": [2, 0, 0] }""")));
        Assert.Equal("Material 'materials/bad.json': 'color' must be [r, g, b] or [r, g, b, a] with parts from 0 to 1", bad.Message);
        Assert.Contains("'format' is missing", Assert.Throws<ContentFileException>(() => Material.Read(File("m", "{}"))).Message);
        Assert.Contains("'format' must be \"material/1\"", Assert.Throws<ContentFileException>(() => Material.Read(File("m", """{ "format": "material/2" }"""))).Message);
        Assert.Contains("not valid JSON", Assert.Throws<ContentFileException>(() => Material.Read(File("m", "{"))).Message);
    }

    [Fact]
    public void An_obj_model_is_mirrored_into_the_world_and_its_polygons_split_into_triangles()
    {
        var mesh = ObjModel.Read("models/quad", """
            # a unit quad facing the viewer (+Z in the file's right-handed space)
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            f 1 2 3 4
            """);

        // A polygon with n corners gives n - 2 triangles, so the quad gives two.
        Assert.Equal(2, (mesh.Triangles.Length / 3));
        // The second corner, (1, 0, 0) in the file, has its X negated. The bounds below shift with
        // it, to a centre at X = -0.5.
        Assert.Equal(new Vector3(-1f, 0f, 0f), mesh.Vertices[1]);
        // Facing +Z in the file stays facing +Z; the mirrored fronts wind clockwise like the built-in meshes.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(new MeshBounds(new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)), mesh.Bounds);
    }

    /// <summary>
    /// In the second row only one position exists: index 1 resolves and index 2 is the first to
    /// fail. The last row has no faulty line, so its message speaks of the model as a whole.
    /// </summary>
    [Theory]
    [InlineData("v 0 0\nf 1 1 1", "line 1: 'v' needs 3 numbers")]
    [InlineData("v 0 0 0\nf 1 2 3", "line 2: index 2 refers to nothing")]
    [InlineData("v 0 0 x", "'x' is not a number")]
    [InlineData("v 0 0 0", "it has no faces")]
    public void A_broken_obj_model_names_the_line(string text, string expected) =>
        Assert.Contains(expected, Assert.Throws<InvalidDataException>(() => ObjModel.Read("models/broken", text)).Message);

    [Fact]
    public void Scene_lighting_reads_the_environment_block_and_keeps_defaults_for_what_it_leaves_out()
    {
        // The document must stay open while its root element is read, because a JsonElement is
        // only a view into it.
        using var document = JsonDocument.Parse("""{ "ambient": [0.1, 0.2, 0.3], "sun": { "dir": [0, -2, 0] } }""");
        var light = SceneLighting.FromEnvironment(document.RootElement, "scenes/x");

        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), light.Ambient);
        // The direction (0, -2, 0) comes back with length 1. Shade relies on that, since a longer
        // vector would scale the sunlight.
        Assert.Equal(-Vector3.UnitY, light.SunDirection);
        Assert.Equal(SceneLighting.Default.SunColor, light.SunColor);
        // A surface facing up meets this downward sun head on and gets all its colour on top of
        // the ambient light. One facing down gets the ambient light alone, not a negative share of
        // the sun.
        Assert.Equal(light.Ambient + light.SunColor, light.Shade(Vector3.UnitY));
        Assert.Equal(light.Ambient, light.Shade(-Vector3.UnitY));
        Assert.Equal(SceneLighting.Default, SceneLighting.FromEnvironment(null, "scenes/x"));

        using var bad = JsonDocument.Parse("""{ "ambient": [1, 2] }""");
        Assert.Contains("Scene 'scenes/x': environment field \"ambient\"", Assert.Throws<InvalidDataException>(() => SceneLighting.FromEnvironment(bad.RootElement, "scenes/x")).Message);
    }
}
