using System.Numerics;
using Korvane.Platform.Random;
using Korvane.Platform.Scene;

namespace Korvane.TiledWorldGenerator;

/// <summary>One resolved cell of a chunk: its brush, the template placed there at run time and the tile's own rotation.</summary>
public struct GridNode
{
    public Brush? brush;

    /// <summary>The template the author chose for the cell in place of the rules' one.</summary>
    public SceneObject? templateOverride;

    public SceneObject? template;

    public Quaternion rotation;
}

/// <summary>
/// A square of ground cells painted and resolved into tiles at authoring time; cell (x, y) is at
/// index x + y * size of <see cref="gridSerialized"/>.
/// </summary>
public sealed class Chunk
{
    public const int DefaultSeed = 856434;

    /// <summary>The authoring picture the grid was painted from (a texture address).</summary>
    public string? sourceImage;

    public int randomGeneratorSeed = DefaultSeed;

    public int size = 16;

    /// <summary>Kept with the chunk for authoring; nothing at run time reads it.</summary>
    public SceneObject? missingTemplate;

    public Brush? ActiveBrush { get; set; }

    public GridNode[] gridSerialized = [];

    public static IReadOnlyList<(string Name, Brush Asset)> AllBrushes => Utilities.EnumerateAll<Brush>();

    /// <summary>The cell's brush, or none outside the chunk (or when the grid holds no such cell).</summary>
    public Brush? GetBrushAtPosition(int x, int y)
    {
        if (x < 0 || y < 0 || x >= size || y >= size)
        {
            return null;
        }

        var index = x + (y * size);
        return index < gridSerialized.Length ? gridSerialized[index].brush : null;
    }

    /// <summary>The node of a cell inside the chunk.</summary>
    public GridNode GetNodeAtPosition(int x, int y) => gridSerialized[x + (y * size)];

    /// <summary>The authoring tool's drawing hook: gives the node back as it is.</summary>
    public static GridNode DrawCell(RectangleF rect, GridNode node) => node;

    public void ReSeed(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        randomGeneratorSeed = random.Range(0, int.MaxValue);
    }

    public void Reset()
    {
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
    }
}

/// <summary>A rectangle in authoring-window units (for the drawing hook).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height);
