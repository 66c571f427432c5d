/*
 * Loads small scenes from JSON text and checks the ground that TiledGround builds from rows of
 * letters: which tile a cell gets, which cells are shown, and how a bad map is reported. Ground
 * writes the scene text, Load parses it and loads it into a world of its own, and the tests read
 * the finished ground at once, without stepping frames. Letter n of rows[m] is cell x = n, y = m,
 * and a cell's y runs along world z.
 */
using System.Numerics;
using System.Text;
using Game.ECS.Core;
using Game.ECS.Location;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;
using Korvane.TiledWorldGenerator;
using Xunit;

namespace Game.ECS.Tests.Location;

public class TiledGroundTests
{
    // Cells of 2 units from x = 0 and z = 0; grass has two variants, sand ripples keep their direction.
    private const string Tiles = """
        "children": [ { "name": "Tiles", "active": false, "children": [
          { "name": "G0", "components": [ { "type": "MeshRenderer", "mesh": "prim:plane" } ] },
          { "name": "G1", "components": [ { "type": "MeshRenderer", "mesh": "prim:plane" } ] },
          { "name": "R", "components": [ { "type": "MeshRenderer", "mesh": "prim:cube" } ] } ] } ]
        """;

    /// <summary>
    /// Each call makes its own registry, world and scene manager, so a test can load the same text
    /// twice and compare two separate results.
    /// </summary>
    private static Scene Load(string objectsJson)
    {
        var registry = CoreComponentTypes.Register(new ComponentRegistry());
        var document = SceneDocument.ParseScene("scenes/ground", Encoding.UTF8.GetBytes("{ \"format\": \"scene/1\", \"objects\": [" + objectsJson + "] }"), registry);
        return new SceneManager { World = new World("Ground") }.LoadScene("scenes/ground", document);
    }

    /// <summary>
    /// The extra text lands straight after the rows inside the TiledGround component, so it has to
    /// begin with a comma. Doubled braces are filled in here; single ones are plain JSON.
    /// </summary>
    private static string Ground(string rows, string extra = "") => $$"""
        { "name": "Ground", "scale": [2, 1, 2],
          "components": [ { "type": "Generator" }, { "type": "GeneratorCulling" },
            { "type": "TiledGround", "seed": 7, "fixedLetters": "R", "rows": {{rows}} {{extra}} } ],
          {{Tiles}} }
        """;

    [Fact]
    public void Without_a_camera_every_cell_gets_a_copy_of_its_letter_s_tile_at_its_place()
    {
        var scene = Load(Ground("""["GGR", "RGG"]"""));
        var ground = scene.RootObjects.Single(o => o.Name == "Ground").GetComponent<TiledGround>()!;
        var culling = ground.SceneObject.GetComponent<GeneratorCulling>()!;

        Assert.Equal(new RectInt(0, 0, 3, 2), ground.Shown);
        Assert.Same(ground.Chunk, ground.SceneObject.GetComponent<Generator>()!.chunk);
        var names = new List<string>();
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                var tile = culling.GetCellObject(x, y)!;
                // Cells are two units wide and a tile stands at the centre of its cell: cell (2,
                // 1) is at x = 5, z = 3.
                Assert.Equal(new Vector3((x * 2) + 1, 0, (y * 2) + 1), tile.Position);
                // The first letter folds the variants G0 and G1 into G, since the seed decides
                // which of them a cell shows.
                names.Add(tile.Name[..1]);
                if (tile.Name == "R")
                {
                    Assert.Equal(Quaternion.Identity, tile.Rotation);
                }
            }
        }

        Assert.Equal(["G", "G", "R", "R", "G", "G"], names);

        // The same map and seed pick the same variants and turns; another seed picks others.
        var again = Chunk(Load(Ground("""["GGR", "RGG"]""")));
        Assert.Equal(ground.Chunk!.gridSerialized.Select(n => (n.template?.Name, n.rotation)), again.gridSerialized.Select(n => (n.template?.Name, n.rotation)));
        // Resolve is called directly on an 8 by 8 map: 64 cells make it unlikely that two seeds
        // agree by chance, and give both grass variants room to turn up.
        var reseeded = TiledGround.Resolve("test", Enumerable.Repeat("GGGGGGGG", 8).ToList(), Prototypes(scene), 8, "R");
        var seeded = TiledGround.Resolve("test", Enumerable.Repeat("GGGGGGGG", 8).ToList(), Prototypes(scene), 7, "R");
        Assert.NotEqual(seeded.gridSerialized.Select(n => (n.template!.Name, n.rotation)), reseeded.gridSerialized.Select(n => (n.template!.Name, n.rotation)));
        Assert.Equal(2, seeded.gridSerialized.Where(n => n.template != null).Select(n => n.template!.Name).Distinct().Count());
    }

    [Fact]
    public void Only_the_cells_round_the_main_camera_hold_tiles_and_they_follow_it_with_the_same_tiles()
    {
        // One tile without variants, so that every tile handed back is taken again.
        var rows = "[" + string.Join(", ", Enumerable.Repeat("\"RRRRRRRRRR\"", 40)) + "]";
        var scene = Load("""
            { "name": "MainCamera", "position": [10, 20, 4], "components": [ { "type": "Camera", "main": true } ] },
            """ + Ground(rows, """, "behind": 2, "ahead": 10, "side": 4"""));
        var ground = scene.RootObjects.Single(o => o.Name == "Ground").GetComponent<TiledGround>()!;

        // x from 10 - 4 to 10 + 4 is columns 3 to 7; z from 4 - 2 to 4 + 10 is rows 1 to 7.
        Assert.Equal(new RectInt(3, 1, 4, 6), ground.Shown);
        // Counts the children while 4 by 6 cells are shown. The same count after the camera has
        // moved shows that tiles were reused and none were added.
        var made = ground.SceneObject.Children.Count;

        var camera = scene.RootObjects.Single(o => o.Name == "MainCamera");
        camera.Position = new Vector3(10, 20, 40);
        // No frames run in this test, so Refresh is called by hand to make the ground follow the
        // camera.
        ground.Refresh();
        // z from 40 - 2 to 40 + 10 is 38 to 50, which is row 19 up to but not including row 25.
        Assert.Equal(new RectInt(3, 19, 4, 6), ground.Shown);
        Assert.Equal(made, ground.SceneObject.Children.Count);
        Assert.Equal(new Vector3(7, 0, 39), ground.SceneObject.GetComponent<GeneratorCulling>()!.GetCellObject(3, 19)!.Position);

        // Past the far end the rectangle stops at the last row.
        camera.Position = new Vector3(10, 20, 79);
        ground.Refresh();
        // z starts at 77, which is row 38 (77 / 2 rounded down). The far end at 89 lies beyond the
        // 40 rows of the map, so two rows remain.
        Assert.Equal(new RectInt(3, 38, 4, 2), ground.Shown);
    }

    /// <summary>
    /// Rows and columns in the messages count from zero, and a row's length is measured against
    /// rows[0].
    /// </summary>
    [Theory]
    [InlineData("""["GG", "GX"]""", "rows[1] column 1: no tile for 'X' below 'Tiles'")]
    [InlineData("""["GG", "G"]""", "rows[1] has 1 cells, rows[0] has 2")]
    [InlineData("[]", "'rows' is empty")]
    public void A_map_that_does_not_resolve_names_the_ground_and_the_cell(string rows, string message)
    {
        // The failure may arrive wrapped in another exception, so the type is left open and the
        // innermost message is read.
        var error = Assert.ThrowsAny<Exception>(() => Load(Ground(rows)));
        Assert.Contains("TiledGround on 'Ground'", error.GetBaseException().Message);
        Assert.Contains(message, error.GetBaseException().Message);
    }

    private static Chunk Chunk(Scene scene) => scene.RootObjects.Single(o => o.Name == "Ground").GetComponent<TiledGround>()!.Chunk!;

    /// <summary>
    /// Resolve takes this holder of the tile templates directly, so the seed checks need no further
    /// scene.
    /// </summary>
    private static SceneObject Prototypes(Scene scene) => scene.RootObjects.Single(o => o.Name == "Ground").Children.Single(o => o.Name == "Tiles");
}
