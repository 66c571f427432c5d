namespace Korvane.TiledWorldGenerator;

/// <summary>A read-only 3 x 3 table of cell offsets, indexed [i, j] with i and j from 0 to 2.</summary>
public sealed class OffsetTable
{
    private readonly (int Dx, int Dy)[] cells;

    internal OffsetTable(params (int Dx, int Dy)[] rowMajor)
    {
        cells = rowMajor;
    }

    public (int Dx, int Dy) this[int i, int j] => cells[(i * 3) + j];
}

/// <summary>The rotation tables of neighbourhood matching, and the editor-only listing of assets.</summary>
public static class Utilities
{
    public const string EnumerateAllOutsideEditorMessage = "EnumerateAll world only in Editor";

    public static readonly OffsetTable Rot0 = new((-1, -1), (0, -1), (1, -1), (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1));

    public static readonly OffsetTable Rot90 = new((-1, 1), (-1, 0), (-1, -1), (0, 1), (0, 0), (0, -1), (1, 1), (1, 0), (1, -1));

    public static readonly OffsetTable Rot180 = new((1, 1), (0, 1), (-1, 1), (1, 0), (0, 0), (-1, 0), (1, -1), (0, -1), (-1, -1));

    public static readonly OffsetTable Rot270 = new((1, -1), (1, 0), (1, 1), (0, -1), (0, 0), (0, 1), (-1, -1), (-1, 0), (-1, 1));

    /// <summary>Every asset of a type with its name, for the editor's choice lists; a running game has no editor, so this always throws.</summary>
    public static IReadOnlyList<(string Name, T Asset)> EnumerateAll<T>()
        where T : class =>
        throw new InvalidOperationException(EnumerateAllOutsideEditorMessage);
}
