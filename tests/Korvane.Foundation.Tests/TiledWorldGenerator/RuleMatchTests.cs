/*
 * Checks how one slot of a tile rule is compared with a chunk of painted cells, along with the
 * defaults and fixed texts of the chunk, brush and rule types. The matching tests build a 3 x 3
 * chunk and ask RulePreset.MatchSingle about one slot, or Match about the whole ring around a
 * centre. The slot's offset goes through the table of the rotation, the entry is added to the
 * centre position, and the brush of that cell is compared with the expected one. The static
 * brushes are shared by the tests and are only read.
 */
using Korvane.Platform.Random;
using Korvane.Platform.Screens;
using Korvane.TiledWorldGenerator;
using Xunit;
using TileUtilities = Korvane.TiledWorldGenerator.Utilities;

namespace Korvane.Foundation.Tests.TiledWorldGenerator;

public sealed class RuleMatchTests
{
    private static readonly Brush Grass = new("grass");
    private static readonly Brush Water = new("water");
    private static readonly Brush Rock = new("rock");

    /// <summary>A 3 x 3 chunk with only cell (x, y) painted; every other cell is unpainted.</summary>
    private static Chunk ChunkWith(int x, int y, Brush brush)
    {
        var chunk = new Chunk { size = 3, gridSerialized = new GridNode[9] };
        // Cells lie row by row, so (2, 1) is index 5. Writing into a fresh array works because
        // GridNode is a value type, whose elements exist as soon as the array does.
        chunk.gridSerialized[x + (y * 3)].brush = brush;
        return chunk;
    }

    /// <summary>
    /// Only the cell named by the row holds Water. An unpainted cell counts as the Grass centre, so
    /// reading the wrong cell gives false. Tables are indexed by offset plus one: at rotation 0,
    /// offset (-1, 0) reads Rot0[0, 1] = (0, -1), which from centre (1, 1) is cell (1, 0). Rotation
    /// 45 gives the same cell as 270.
    /// </summary>
    [Theory]
    // Offset (ox, oy) = (-1, 0) lands on (dx, dy) of the table chosen by the rotation; Rot0 swaps the axes.
    [InlineData(0, -1, 0, 1, 0)]
    [InlineData(90, -1, 0, 0, 1)]
    [InlineData(180, -1, 0, 1, 2)]
    [InlineData(270, -1, 0, 2, 1)]
    [InlineData(45, -1, 0, 2, 1)]
    [InlineData(0, 1, -1, 0, 2)]
    public void A_slot_compares_the_cell_its_rotation_table_names(int rot, int ox, int oy, int cellX, int cellY)
    {
        var chunk = ChunkWith(cellX, cellY, Water);
        Assert.True(RulePreset.MatchSingle(chunk, 1, 1, rot, ox, oy, Water, Grass));
    }

    [Fact]
    public void The_tables_hold_the_offsets_of_their_turn()
    {
        Assert.Equal((0, -1), TileUtilities.Rot0[0, 1]);
        Assert.Equal((-1, 0), TileUtilities.Rot90[0, 1]);
        Assert.Equal((0, 1), TileUtilities.Rot180[0, 1]);
        Assert.Equal((1, 0), TileUtilities.Rot270[0, 1]);
        Assert.Equal((-1, 1), TileUtilities.Rot270[2, 2]);
        // A middle entry of (0, 0) keeps the centre slot on the centre cell whichever table is
        // used.
        foreach (var table in new[] { TileUtilities.Rot0, TileUtilities.Rot90, TileUtilities.Rot180, TileUtilities.Rot270 })
        {
            Assert.Equal((0, 0), table[1, 1]);
        }
    }

    [Fact]
    public void A_cell_outside_the_chunk_or_unpainted_counts_as_the_centre_brush()
    {
        var chunk = ChunkWith(0, 0, Water);
        // Offset (1, 1) from (2, 2) leads to (3, 3), outside the chunk; from (1, 1) it leads to
        // the unpainted (2, 2). Both stand in as Grass, the centre brush passed last, so Grass
        // matches and Rock does not.
        Assert.True(RulePreset.MatchSingle(chunk, 2, 2, 0, 1, 1, Grass, Grass));
        Assert.True(RulePreset.MatchSingle(chunk, 1, 1, 0, 1, 1, Grass, Grass));
        Assert.False(RulePreset.MatchSingle(chunk, 2, 2, 0, 1, 1, Rock, Grass));
        // The plain lookup returns null beyond an edge; replacing it with the centre brush is left
        // to the matching.
        Assert.Null(chunk.GetBrushAtPosition(-1, 0));
        Assert.Null(chunk.GetBrushAtPosition(0, 3));
    }

    /// <summary>
    /// The cell's name must start with the text after the underscore, case included: "stone_wet"
    /// does, "Stone" differs in its first letter and "ston" is too short.
    /// </summary>
    [Theory]
    [InlineData("stone", true)]
    [InlineData("stone_wet", true)]
    [InlineData("Stone", false)]
    [InlineData("ston", false)]
    public void An_underscore_brush_accepts_names_that_begin_with_its_word_in_the_same_letters(string cellName, bool matches)
    {
        var chunk = ChunkWith(1, 0, new Brush(cellName));
        var anyStone = new BrushAbstract("_stone");
        Assert.Equal(matches, RulePreset.MatchSingle(chunk, 1, 1, 0, -1, 0, anyStone, Grass));
    }

    [Fact]
    public void A_brush_without_the_underscore_matches_only_itself()
    {
        var chunk = ChunkWith(1, 0, new Brush("stone_wet"));
        Assert.False(RulePreset.MatchSingle(chunk, 1, 1, 0, -1, 0, new BrushAbstract("stone"), Grass));
    }

    [Fact]
    public void Match_needs_all_eight_neighbours_and_compares_the_centre_with_itself()
    {
        var chunk = new Chunk { size = 3, gridSerialized = new GridNode[9] };
        for (var i = 0; i < 9; i++)
        {
            chunk.gridSerialized[i].brush = Grass;
        }

        chunk.gridSerialized[2 + (1 * 3)].brush = Water;
        // The centre slot oxo2 asks for Rock while the centre cell is Grass, yet the match further
        // down succeeds, so this slot has no say in the result.
        var preset = new RulePreset { xoo1 = Grass, oxo1 = Grass, oox1 = Grass, xoo2 = Grass, oxo2 = Rock, oox2 = Grass, xoo3 = Grass, oxo3 = Grass, oox3 = Grass };

        // The water cell (2, 1) is offset (1, 0) in world terms; Rot0 swaps, so the slot for (0, 1) sees it.
        Assert.False(preset.Match(chunk, 1, 1, 0, Grass));
        preset.oxo3 = Water;
        Assert.True(preset.Match(chunk, 1, 1, 0, Grass));

        // An empty slot is an error and not a wildcard: Match throws instead of skipping it.
        preset.xoo1 = null;
        Assert.Throws<InvalidOperationException>(() => preset.Match(chunk, 1, 1, 0, Grass));
    }

    [Fact]
    public void Editor_lists_throw_in_a_running_game_and_brush_texts_and_colours_are_fixed()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Chunk.AllBrushes);
        Assert.Equal("EnumerateAll world only in Editor", e.Message);
        Assert.Throws<InvalidOperationException>(() => RulePreset.AllBrushes);
        Assert.Throws<InvalidOperationException>(() => RuleSet.AllBrushes);
        Assert.Throws<InvalidOperationException>(() => RuleSet.Node.AllPresets);

        Assert.Equal("Это абстрактная кисть", new BrushAbstract("_any").Info);
        Assert.Equal("Это обычная кисть", Grass.Info);
        Assert.Equal(Color.White, new Brush("fresh").color);
        // A missing brush is shown in opaque red, so callers may pass null here.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), RulePreset.GetBrushColor(null));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), RuleSet.GetBrushColor(null));
        Assert.Equal(new Color(0f, 0.5f, 0f), RuleSet.GetBrushColor(new Brush("g") { color = new Color(0f, 0.5f, 0f) }));
        Assert.True(new RuleSet.Node().on);
    }

    [Fact]
    public void A_fresh_chunk_has_its_defaults_and_reseeds_below_the_largest_int()
    {
        var chunk = new Chunk();
        Assert.Equal(856434, chunk.randomGeneratorSeed);
        Assert.Equal(16, chunk.size);
        // The fake returns the highest value below an exclusive upper bound, so a seed of
        // int.MaxValue - 1 shows that int.MaxValue was passed as the bound.
        var random = new FakeRandom { NextIntInRange = (min, max) => max - 1 };
        chunk.ReSeed(random);
        Assert.Equal(int.MaxValue - 1, chunk.randomGeneratorSeed);
        var node = new GridNode { brush = Grass };
        Assert.Equal(node, Chunk.DrawCell(new RectangleF(0, 0, 10, 10), node));
    }
}
