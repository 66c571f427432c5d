/*
 * Checks how GeneratorCulling fills a 4 by 4 chunk with tile objects for a rectangle or a world
 * box and reuses them through static pools, one per template. The constructor empties the pools
 * and puts a generator and its culling component on one ground object; a test then calls Generate
 * or GenerateCell and reads the cells back with GetCellObject. A second Generate hands back the
 * cells that fell out of the rectangle and fills the new ones, so several tests call it twice and
 * then look at the pools. Dispose empties the pools again.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.TiledWorldGenerator;
using Xunit;

namespace Korvane.Foundation.Tests.TiledWorldGenerator;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TilePoolsCollection
{
    public const string Name = "Tile pools";
}

/// <summary>The tile pools are shared by the process, so these tests run alone and start from empty pools.</summary>
[Collection(TilePoolsCollection.Name)]
public sealed class GeneratorCullingTests : IDisposable
{
    private readonly SceneManager scenes = new();
    private readonly SceneObject ground;
    private readonly GeneratorCulling culling;
    /// <summary>
    /// Each test gets new templates with meshes of their own: the pools and the set of widened
    /// templates are static, and entries left by another test must not match these.
    /// </summary>
    private readonly SceneObject tile = Template("Tile");
    private readonly SceneObject rock = Template("Rock");

    public GeneratorCullingTests()
    {
        GeneratorCulling.Cleanup();
        var chunk = new Chunk { size = 4, gridSerialized = new GridNode[16] };
        for (var i = 0; i < 16; i++)
        {
            // Node 5 is 1 * 4 + 1, cell (1, 1), and holds the only rock, so a full chunk has 15
            // tiles and one rock.
            chunk.gridSerialized[i] = new GridNode { template = i == 5 ? rock : tile, rotation = Quaternion.Identity };
        }

        // With the ground at the origin and at unit scale, cell (x, y) has its centre at (x + 0.5,
        // 0, y + 0.5): the grid's y runs along world z.
        ground = new SceneObject("Ground", scenes.ActiveScene);
        var generator = ground.AddComponent<Generator>();
        generator.chunk = chunk;
        culling = ground.AddComponent<GeneratorCulling>();
        culling.generator = generator;
    }

    public void Dispose() => GeneratorCulling.Cleanup();

    private static SceneObject Template(string name)
    {
        var template = new SceneObject(name);
        var body = new SceneObject("Body", template);
        // The triangle sits on a child and not on the root, so the mesh bounds test reaches the
        // renderer through Children[0].
        body.AddComponent<MeshRenderer>().SharedMesh = Primitives.Build(name + "Mesh", [Vector3.Zero, Vector3.One, Vector3.UnitX], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
        return template;
    }

    /// <summary>
    /// Scans the whole chunk and not just the requested rectangle, so a stray tile outside it shows
    /// up too.
    /// </summary>
    private HashSet<(int X, int Y)> FilledCells()
    {
        var filled = new HashSet<(int, int)>();
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                if (culling.GetCellObject(x, y) != null)
                {
                    filled.Add((x, y));
                }
            }
        }

        return filled;
    }

    /// <summary>
    /// Maxima are exclusive: Cells(1, 0, 3, 3) is columns 1 and 2 by rows 0 to 2, the six cells
    /// that RectInt(1, 0, 2, 3) covers.
    /// </summary>
    private static HashSet<(int X, int Y)> Cells(int xMin, int yMin, int xMax, int yMax)
    {
        var cells = new HashSet<(int, int)>();
        for (var y = yMin; y < yMax; y++)
        {
            for (var x = xMin; x < xMax; x++)
            {
                cells.Add((x, y));
            }
        }

        return cells;
    }

    [Fact]
    public void A_rectangle_fills_its_cells_with_tiles_under_the_ground_object()
    {
        culling.Generate(new RectInt(1, 0, 2, 3));

        Assert.Equal(Cells(1, 0, 3, 3), FilledCells());
        Assert.Equal(4, culling.size);
        var placed = culling.GetCellObject(2, 1)!;
        Assert.Same(ground, placed.Parent);
        Assert.Equal(new Vector3(2.5f, 0f, 1.5f), placed.Position);
        // Compares the first four letters, which leaves room for anything an instance's name adds
        // to its template's.
        Assert.Equal("Rock", culling.GetCellObject(1, 1)!.Name[..4]);
    }

    [Fact]
    public void Moving_the_rectangle_by_one_column_hands_back_that_column_and_fills_the_new_one()
    {
        culling.Generate(new RectInt(0, 0, 2, 4));
        var kept = culling.GetCellObject(1, 2);
        var left = culling.GetCellObject(0, 2)!;
        // Taken before the second Generate, because the same object is moved and its Position
        // would then show the new place.
        var leftPosition = left.Position;

        culling.Generate(new RectInt(1, 0, 2, 4));

        Assert.Equal(Cells(1, 0, 3, 4), FilledCells());
        Assert.Same(kept, culling.GetCellObject(1, 2));
        // Handed-back tiles are taken again in the order they came back (column 0, rows 0 to 3; row 1 held the rock).
        Assert.Empty(GeneratorCulling.GetPool(tile));
        // This tile came from (0, 2), third into the pool, and so is third out, for (2, 2).
        Assert.Same(left, culling.GetCellObject(2, 2));
        Assert.NotEqual(leftPosition, culling.GetCellObject(2, 2)!.Position);
        // The rock stands in (1, 1), in the column both rectangles share, so it never went to its
        // pool.
        Assert.Empty(GeneratorCulling.GetPool(rock));
    }

    [Fact]
    public void A_handed_back_tile_stays_where_it_was_and_shown()
    {
        culling.Generate(new RectInt(0, 0, 1, 1));
        var placed = culling.GetCellObject(0, 0)!;

        // The one cell left in the rectangle holds the other template, so the tile waits in its pool.
        culling.Generate(new RectInt(1, 1, 1, 1));

        Assert.Same(placed, GeneratorCulling.GetPool(tile).Peek());
        Assert.Null(culling.GetCellObject(0, 0));
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), placed.Position);
        Assert.True(placed.ActiveSelf);
        Assert.False(placed.IsDestroyed);
    }

    [Fact]
    public void Pools_are_first_in_first_out_per_template()
    {
        culling.Generate(new RectInt(0, 0, 4, 1));
        var first = culling.GetCellObject(0, 0)!;
        var second = culling.GetCellObject(1, 0)!;
        // A rectangle of zero size holds no cell, so the whole first row goes back, in x order.
        culling.Generate(new RectInt(0, 3, 0, 0));

        Assert.Equal([first, second], GeneratorCulling.GetPool(tile).Take(2));
        culling.GenerateCell(0, 2);
        Assert.Same(first, culling.GetCellObject(0, 2));
    }

    [Fact]
    public void A_box_outside_the_chunk_fills_nothing_and_hands_back_the_last_rectangle()
    {
        culling.Generate(new RectInt(0, 0, 4, 4));

        // The chunk spans 0 to 4 along x and z, so a box from 10 to 12 misses it.
        culling.Generate(new Vector3(10f, 0f, 10f), new Vector3(12f, 5f, 12f));

        Assert.Empty(FilledCells());
        Assert.Equal(15, GeneratorCulling.GetPool(tile).Count);
        Assert.Single(GeneratorCulling.GetPool(rock));
    }

    /// <summary>
    /// In the first case x starts at (11 - 10) / 2 = 0.5, floored to 0, and ends at (14.5 - 10) / 2
    /// = 2.25, raised to 3, so the width is 3. In the last case 12 and 14 fall exactly on the cell
    /// edges 1 and 2, so the box covers cell 1 alone.
    /// </summary>
    [Theory]
    // Ground at (10, 0, 20) scaled by 2: cells are 2 units wide; minima floor, maxima ceil, clipped to the chunk.
    [InlineData(11.0f, 21.0f, 14.5f, 25.0f, 0, 0, 3, 3)]
    [InlineData(0f, 0f, 100f, 100f, 0, 0, 4, 4)]
    [InlineData(12.1f, 22.1f, 13.9f, 23.9f, 1, 1, 1, 1)]
    [InlineData(13.9f, 22.1f, 14.1f, 23.9f, 1, 1, 2, 1)]
    [InlineData(12f, 22f, 14f, 24f, 1, 1, 1, 1)]
    public void A_world_box_becomes_the_cells_under_it_along_x_and_z(float minX, float minZ, float maxX, float maxZ, int x, int y, int width, int height)
    {
        ground.Position = new Vector3(10f, 0f, 20f);
        // The height scale of 7 and the box's height from -50 to 50 have no part in the expected
        // cells.
        ground.LocalScale = new Vector3(2f, 7f, 2f);

        culling.Generate(new Vector3(minX, -50f, minZ), new Vector3(maxX, 50f, maxZ));

        Assert.Equal(new RectInt(x, y, width, height), culling.currentBounds);
    }

    [Fact]
    public void A_rectangle_with_negative_sizes_spans_back_from_its_corner()
    {
        // x runs from 3 - 2 = 1 up to but not including 3, and y from 3 - 1 = 2 up to 3: cells (1,
        // 2) and (2, 2), without the corner cell (3, 3).
        culling.Generate(new RectInt(3, 3, -2, -1));
        Assert.Equal(Cells(1, 2, 3, 3), FilledCells());

        culling.Generate(new RectInt(0, 0, 0, 0));
        Assert.Empty(FilledCells());
    }

    /// <summary>
    /// 2.25 is 22.5 tenths, which goes to 22, and 2.75 is 27.5 tenths, which goes to 28. Quarters
    /// are exact in binary, so these are true halves.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 2.2f)]
    [InlineData(2.75f, 2.8f)]
    [InlineData(-0.25f, -0.2f)]
    [InlineData(1.04f, 1.0f)]
    public void Tile_places_are_rounded_to_one_decimal_with_halves_to_even(float value, float rounded) =>
        Assert.Equal(rounded, GeneratorCulling.Round(value));

    [Fact]
    public void A_tile_is_placed_at_the_rounded_cell_centre_turned_by_the_ground_and_its_node()
    {
        ground.Position = new Vector3(1.75f, 0.33f, 0f);
        ground.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Set before GenerateCell, so that the tile is placed with it. The ground itself is not
        // turned here, which leaves the node's rotation as the whole expected result.
        generatorChunk().gridSerialized[0].rotation = turn;

        culling.GenerateCell(0, 0);

        // x = 1.75 + 0.25 = 2.0; y = 0.33 -> 0.3; z = 0.25 -> 0.2 (the half goes to the even neighbour).
        var placed = culling.GetCellObject(0, 0)!;
        Assert.Equal(2.0f, placed.Position.X, 4);
        Assert.Equal(0.3f, placed.Position.Y, 4);
        Assert.Equal(0.2f, placed.Position.Z, 4);
        Assert.True(Quaternion.Dot(turn, placed.Rotation) > 0.9999f);
    }

    [Fact]
    public void Cells_outside_the_chunk_are_ignored_and_a_filled_cell_is_kept()
    {
        // Valid indexes run from 0 to 3; calls beyond them must neither throw nor fill a cell.
        culling.GenerateCell(-1, 0);
        culling.GenerateCell(4, 0);
        culling.DestroyCell(0, 9);
        Assert.Empty(FilledCells());

        culling.GenerateCell(2, 2);
        var placed = culling.GetCellObject(2, 2);
        culling.GenerateCell(2, 2);
        Assert.Same(placed, culling.GetCellObject(2, 2));
    }

    [Fact]
    public void Mesh_bounds_widen_once_per_template_and_once_per_mesh()
    {
        var mesh = tile.Children[0].GetComponent<MeshRenderer>()!.SharedMesh;
        var before = mesh.Bounds;

        culling.Generate(new RectInt(0, 0, 4, 4));
        var sameMeshTemplate = new SceneObject("Twin");
        new SceneObject("Body", sameMeshTemplate).AddComponent<MeshRenderer>().SharedMesh = mesh;
        GeneratorCulling.FixMeshBounds(sameMeshTemplate, SceneObject.Instantiate(sameMeshTemplate, Vector3.Zero, Quaternion.Identity, ground));

        Assert.Equal(before.Center, mesh.Bounds.Center);
        // Fifteen tiles and a second template share this mesh, yet it grows by 1.4 once; a second
        // widening would give 1.4 * 1.4 = 1.96.
        Assert.Equal(before.Extents * 1.4f, mesh.Bounds.Extents);
        Assert.Contains(tile, GeneratorCulling.TemplatesWithExtendedBounds);
        Assert.Contains(sameMeshTemplate, GeneratorCulling.TemplatesWithExtendedBounds);
    }

    [Fact]
    public void Destroying_the_ground_empties_the_pools_but_keeps_the_tiles()
    {
        culling.Generate(new RectInt(0, 0, 2, 2));
        var placed = culling.GetCellObject(0, 0)!;
        // The rectangles share no cell. The first hands back three tiles and the rock while the
        // second needs four tiles, so the rock at least stays pooled.
        culling.Generate(new RectInt(2, 2, 2, 2));
        Assert.NotEmpty(GeneratorCulling.Pools);

        // Resolves to the ground object, since the culling component sits on it.
        SceneObject.Destroy(culling.SceneObject.GetComponent<GeneratorCulling>()!.SceneObject);

        Assert.Empty(GeneratorCulling.Pools);
        Assert.NotEmpty(GeneratorCulling.TemplatesWithExtendedBounds);
        Assert.Same(ground, placed.Parent);
    }

    [Fact]
    public void The_load_time_hook_empties_the_pools()
    {
        culling.Generate(new RectInt(0, 0, 1, 1));
        // Cell (1, 1) takes the rock, so the tile from (0, 0) stays in its pool for the hook to
        // clear.
        culling.Generate(new RectInt(1, 1, 1, 1));
        Assert.NotEmpty(GeneratorCulling.GetPool(tile));

        Korvane.Boot.WorldLoadHooks.GeneratorCullingCleanup();

        Assert.Empty(GeneratorCulling.Pools);
    }

    /// <summary>
    /// Reaches the chunk built in the constructor, and relies on both references having been set
    /// there.
    /// </summary>
    private Chunk generatorChunk() => culling.generator!.chunk!;
}
