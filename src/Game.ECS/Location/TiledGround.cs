using System.Numerics;
using Korvane.Platform.Scene;
using Korvane.TiledWorldGenerator;

// Scene fields, set by name from the scene file.

namespace Game.ECS.Location;

/// <summary>
/// The ground of a location, laid out by the tile-world generator from a letter map written in the
/// scene. Each letter of <see cref="rows"/> is one cell (row 0 nearest the start, column 0 at the
/// generator's x); the tile of a letter is a child of <see cref="prototypes"/> whose name starts with
/// that letter, several such children being variants picked per cell. The chunk is resolved once when
/// the object wakes; afterwards only the cells under the main camera's view (a box of
/// <see cref="behind"/>, <see cref="ahead"/> and <see cref="side"/> around the camera, in world
/// units) hold tiles, so a long location builds only the part the player sees, and the generator's
/// queues hand the tiles that fall behind to the cells that come into view.
/// </summary>
public sealed class TiledGround : Component, IFrameUpdate
{
    /// <summary>The letter map, one text per row of cells.</summary>
    public string[] rows = [];

    /// <summary>The object whose children are the tiles (kept inactive: only their copies show).</summary>
    public SceneObject? prototypes;

    public Generator? generator;

    public GeneratorCulling? culling;

    /// <summary>Picks the variant and the quarter turn of each cell, so that two maps alike still differ.</summary>
    public int seed = 1;

    /// <summary>Letters whose tiles keep their direction (ripples, stripes); the others are turned by quarter turns at random.</summary>
    public string fixedLetters = string.Empty;

    public float behind = 6f;

    public float ahead = 70f;

    public float side = 30f;

    private Chunk? chunk;
    private RectInt shown = new(0, 0, -1, -1);
    private int width;

    /// <summary>The cells now holding a tile.</summary>
    public RectInt Shown => shown;

    /// <summary>The resolved chunk (after the object woke).</summary>
    public Chunk? Chunk => chunk;

    /// <summary>
    /// Resolves the letter map into a chunk: every letter must have a tile, every row the same
    /// length. A fault names the object, the row and the column.
    /// </summary>
    public static Chunk Resolve(string where, IReadOnlyList<string> rows, SceneObject prototypes, int seed, string fixedLetters)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(prototypes);
        if (rows.Count == 0)
        {
            throw new InvalidOperationException(where + ": 'rows' is empty");
        }

        var width = rows[0].Length;
        var variants = new Dictionary<char, List<SceneObject>>();
        foreach (var child in prototypes.Children)
        {
            if (child.Name.Length > 0)
            {
                var letter = child.Name[0];
                if (!variants.TryGetValue(letter, out var list))
                {
                    variants.Add(letter, list = new List<SceneObject>());
                }

                list.Add(child);
            }
        }

        var size = Math.Max(width, rows.Count);
        var result = new Chunk { size = size, randomGeneratorSeed = seed, gridSerialized = new GridNode[size * size] };
        var brushes = new Dictionary<char, Brush>();
        for (var y = 0; y < rows.Count; y++)
        {
            var row = rows[y];
            if (row.Length != width)
            {
                throw new InvalidOperationException($"{where}: rows[{y}] has {row.Length} cells, rows[0] has {width}");
            }

            for (var x = 0; x < width; x++)
            {
                var letter = row[x];
                if (!variants.TryGetValue(letter, out var choices))
                {
                    throw new InvalidOperationException($"{where}: rows[{y}] column {x}: no tile for '{letter}' below '{prototypes.Name}'");
                }

                if (!brushes.TryGetValue(letter, out var brush))
                {
                    brushes.Add(letter, brush = new Brush(letter.ToString()));
                }

                var hash = Hash(seed, x, y);
                var turn = fixedLetters.Contains(letter, StringComparison.Ordinal) ? 0 : (int)((hash >> 8) % 4);
                result.gridSerialized[x + (y * size)] = new GridNode
                {
                    brush = brush,
                    template = choices[(int)(hash % (uint)choices.Count)],
                    rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 2f),
                };
            }
        }

        return result;
    }

    public void OnFrameUpdate(in Korvane.Platform.Frame.FrameTime time) => Refresh();

    /// <summary>Shows the cells under the main camera's view (every cell when the scene has no camera).</summary>
    public void Refresh()
    {
        if (chunk == null || culling == null)
        {
            return;
        }

        var wanted = new RectInt(0, 0, width, RowCount);
        if (SceneObject.Scene?.Manager.MainCamera is { } camera)
        {
            var eye = camera.SceneObject.Position;
            var p = SceneObject.Position;
            var s = SceneObject.LossyScale;
            var xMin = Math.Clamp((int)MathF.Floor((eye.X - side - p.X) / s.X), 0, width);
            var xMax = Math.Clamp((int)MathF.Ceiling((eye.X + side - p.X) / s.X), 0, width);
            var yMin = Math.Clamp((int)MathF.Floor((eye.Z - behind - p.Z) / s.Z), 0, RowCount);
            var yMax = Math.Clamp((int)MathF.Ceiling((eye.Z + ahead - p.Z) / s.Z), 0, RowCount);
            wanted = new RectInt(xMin, yMin, xMax - xMin, yMax - yMin);
        }

        if (wanted == shown)
        {
            return;
        }

        culling.Generate(wanted);
        shown = wanted;
    }

    protected override void Awake()
    {
        var where = "TiledGround on '" + SceneObject.Name + "'";
        var source = prototypes ?? throw new InvalidOperationException(where + " has no 'prototypes'");
        generator ??= SceneObject.GetComponent<Generator>() ?? throw new InvalidOperationException(where + " needs a Generator");
        culling ??= SceneObject.GetComponent<GeneratorCulling>() ?? throw new InvalidOperationException(where + " needs a GeneratorCulling");
        chunk = Resolve(where, rows, source, seed, fixedLetters);
        width = rows[0].Length;
        generator.chunk = chunk;
        culling.generator = generator;
    }

    protected override void OnEnable() => Refresh();

    private int RowCount => rows.Length;

    // A small integer mix: the same cell of the same seed always gets the same tile.
    private static uint Hash(int seed, int x, int y)
    {
        var h = unchecked((uint)seed * 0x9E3779B1u) ^ unchecked((uint)x * 0x85EBCA77u) ^ unchecked((uint)y * 0xC2B2AE3Du);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return h;
    }

    /// <summary>Reads the scene file's fields: "rows" (texts), "prototypes" (reference, default "@./Tiles"), "seed", "fixedLetters", "behind", "ahead", "side".</summary>
    public static void Bind(TiledGround ground, ComponentFields fields)
    {
        ArgumentNullException.ThrowIfNull(ground);
        ArgumentNullException.ThrowIfNull(fields);
        if (fields.TryGetRaw("rows", out var rows))
        {
            if (rows.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                throw new SceneFormatException("TiledGround: field 'rows' must be an array of texts");
            }

            var list = new List<string>();
            foreach (var row in rows.EnumerateArray())
            {
                list.Add(row.ValueKind == System.Text.Json.JsonValueKind.String
                    ? row.GetString()!
                    : throw new SceneFormatException($"TiledGround: rows[{list.Count}] must be a text"));
            }

            ground.rows = [.. list];
        }

        fields.GetObjectReference("prototypes", o => ground.prototypes = o, "@./Tiles");
        fields.GetComponentReference<Generator>("generator", g => ground.generator = g, "@self");
        fields.GetComponentReference<GeneratorCulling>("culling", c => ground.culling = c, "@self");
        ground.seed = fields.GetInt("seed", ground.seed);
        ground.fixedLetters = fields.GetString("fixedLetters", ground.fixedLetters);
        ground.behind = fields.GetFloat("behind", ground.behind);
        ground.ahead = fields.GetFloat("ahead", ground.ahead);
        ground.side = fields.GetFloat("side", ground.side);
    }
}
