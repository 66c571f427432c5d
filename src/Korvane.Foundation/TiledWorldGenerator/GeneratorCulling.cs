using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.TiledWorldGenerator;

/// <summary>The chunk a scene object lays out.</summary>
public sealed class Generator : Component
{
    public Chunk? chunk;
}

/// <summary>An integer rectangle; a negative width or height spans to the left of or below its corner.</summary>
public readonly record struct RectInt(int x, int y, int width, int height)
{
    public int xMin => Math.Min(x, x + width);

    public int xMax => Math.Max(x, x + width);

    public int yMin => Math.Min(y, y + height);

    public int yMax => Math.Max(y, y + height);
}

/// <summary>
/// Keeps only the wanted part of a generator's chunk in the scene: cells inside the rectangle
/// last asked for hold tile objects, cells that left it hand theirs back to per-template queues
/// shared by every instance, from which new cells take them again. A handed-back tile stays where
/// it is, still shown, until it is taken; tiles are never destroyed here.
/// </summary>
public sealed class GeneratorCulling : Component
{
    /// <summary>Handed-back tiles by the instance id of their template, oldest first.</summary>
    public static readonly Dictionary<int, Queue<SceneObject>> Pools = new();

    public static readonly HashSet<SceneObject> TemplatesWithExtendedBounds = new();

    public static readonly HashSet<MeshData> MeshesWithExtendedBounds = new();

    /// <summary>How much wider a tile's mesh bounds are made, so a bent or enlarged tile is not culled too early.</summary>
    public const float BoundsGrowth = 1.4f;

    public Generator? generator;

    /// <summary>The tile of cell (x, y) at x + y * size, or none.</summary>
    public SceneObject?[]? grid;

    public int size;

    public RectInt currentBounds;

    private Chunk Chunk => generator?.chunk ?? throw new InvalidOperationException("GeneratorCulling on '" + SceneObject.Name + "' has no generator with a chunk");

    /// <summary>Shows the part of the chunk under a world box (its lowest and highest corners); world z runs along the grid's y.</summary>
    public void Generate(Vector3 min, Vector3 max)
    {
        var p = SceneObject.Position;
        var s = SceneObject.LossyScale;
        var n = Chunk.size;
        var xMin = (int)MathF.Floor((MathF.Max(min.X, p.X) - p.X) / s.X);
        var yMin = (int)MathF.Floor((MathF.Max(min.Z, p.Z) - p.Z) / s.Z);
        var xMax = (int)MathF.Ceiling((MathF.Min(max.X, p.X + (s.X * n)) - p.X) / s.X);
        var yMax = (int)MathF.Ceiling((MathF.Min(max.Z, p.Z + (s.Z * n)) - p.Z) / s.Z);
        Generate(new RectInt(xMin, yMin, xMax - xMin, yMax - yMin));
    }

    /// <summary>Shows exactly the cells of <paramref name="rect"/>: cells of the last rectangle outside it are handed back first.</summary>
    public void Generate(RectInt rect)
    {
        size = Chunk.size;
        grid ??= new SceneObject?[size * size];
        var old = currentBounds;
        currentBounds = rect;
        for (var x = old.xMin; x < old.xMax; x++)
        {
            for (var y = old.yMin; y < rect.yMin; y++)
            {
                DestroyCell(x, y);
            }

            for (var y = rect.yMax; y < old.yMax; y++)
            {
                DestroyCell(x, y);
            }
        }

        for (var y = rect.yMin; y < rect.yMax; y++)
        {
            for (var x = old.xMin; x < rect.xMin; x++)
            {
                DestroyCell(x, y);
            }

            for (var x = rect.xMax; x < old.xMax; x++)
            {
                DestroyCell(x, y);
            }
        }

        for (var y = rect.yMin; y < rect.yMax; y++)
        {
            for (var x = rect.xMin; x < rect.xMax; x++)
            {
                GenerateCell(x, y);
            }
        }
    }

    /// <summary>Puts the cell's tile in place, from its template's queue when one waits there; nothing outside the chunk or on a filled cell.</summary>
    public void GenerateCell(int x, int y)
    {
        if (!Inside(x, y) || GetCellObject(x, y) != null)
        {
            return;
        }

        var node = Chunk.GetNodeAtPosition(x, y);
        var template = node.template ?? throw new InvalidOperationException($"Cell ({x}, {y}) of the chunk of '{SceneObject.Name}' has no template to place");
        var p = SceneObject.Position;
        var s = SceneObject.LossyScale;
        var position = new Vector3(Round(p.X + ((x + 0.5f) * s.X)), Round(p.Y), Round(p.Z + ((y + 0.5f) * s.Z)));
        var rotation = SceneObject.Rotation * node.rotation;
        var pool = GetPool(template);
        SceneObject tile;
        if (pool.Count == 0)
        {
            tile = SceneObject.Instantiate(template, position, rotation, SceneObject);
            FixMeshBounds(template, tile);
        }
        else
        {
            tile = pool.Dequeue();
            tile.SetPositionAndRotation(position, rotation);
        }

        SetCellObject(x, y, tile);
    }

    /// <summary>Hands the cell's tile back to its template's queue and empties the cell; the tile is neither hidden nor moved.</summary>
    public void DestroyCell(int x, int y)
    {
        if (!Inside(x, y) || GetCellObject(x, y) is not { } tile)
        {
            return;
        }

        var template = Chunk.GetNodeAtPosition(x, y).template ?? throw new InvalidOperationException($"Cell ({x}, {y}) of the chunk of '{SceneObject.Name}' has no template");
        GetPool(template).Enqueue(tile);
        SetCellObject(x, y, null);
    }

    public SceneObject? GetCellObject(int x, int y) => grid?[x + (y * size)];

    public void SetCellObject(int x, int y, SceneObject? obj)
    {
        size = Chunk.size;
        grid ??= new SceneObject?[size * size];
        grid[x + (y * size)] = obj;
    }

    /// <summary>The queue of <paramref name="template"/>'s handed-back tiles, made empty on first use.</summary>
    public static Queue<SceneObject> GetPool(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Pools.TryGetValue(template.InstanceId, out var pool))
        {
            pool = new Queue<SceneObject>();
            Pools.Add(template.InstanceId, pool);
        }

        return pool;
    }

    /// <summary>Once per template, widens the bounds of every mesh on the new tile and its children by 1.4, each shared mesh once per process.</summary>
    public static void FixMeshBounds(SceneObject template, SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(instance);
        if (!TemplatesWithExtendedBounds.Add(template))
        {
            return;
        }

        var renderers = new List<MeshRenderer>();
        Collect(instance, renderers);
        foreach (var renderer in renderers)
        {
            var mesh = renderer.SharedMesh;
            if (MeshesWithExtendedBounds.Add(mesh))
            {
                mesh.Bounds = mesh.Bounds with { Extents = mesh.Bounds.Extents * BoundsGrowth };
            }
        }
    }

    /// <summary>Forgets every queued tile (the tiles themselves stay in their scenes); the widened-bounds records remain.</summary>
    public static void Cleanup() => Pools.Clear();

    /// <summary>One decimal place, halves to the even neighbour, taken on the value times ten.</summary>
    public static float Round(float v) => MathF.Round(v * 10f, MidpointRounding.ToEven) / 10f;

    protected override void OnDestroy() => Cleanup();

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Chunk.size && y < Chunk.size;

    private static void Collect(SceneObject obj, List<MeshRenderer> into)
    {
        obj.GetComponents(into);
        foreach (var child in obj.Children)
        {
            Collect(child, into);
        }
    }
}
