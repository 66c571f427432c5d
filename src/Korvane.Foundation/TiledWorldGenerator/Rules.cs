using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Korvane.TiledWorldGenerator;

/// <summary>
/// A 3 x 3 neighbourhood a cell must show for a rule to apply: nine brush slots named by column
/// (x marks left, middle or right) and row 1 to 3. The middle slot is never compared; the centre
/// cell's own brush stands there.
/// </summary>
public sealed class RulePreset
{
    public int priority;

    public BrushAbstract? xoo1;

    public BrushAbstract? oxo1;

    public BrushAbstract? oox1;

    public BrushAbstract? xoo2;

    public BrushAbstract? oxo2;

    public BrushAbstract? oox2;

    public BrushAbstract? xoo3;

    public BrushAbstract? oxo3;

    public BrushAbstract? oox3;

    public static IReadOnlyList<(string Name, BrushAbstract Asset)> AllBrushes => Utilities.EnumerateAll<BrushAbstract>();

    public static Color GetBrushColor(BrushAbstract? brush) => brush?.color ?? new Color(1f, 0f, 0f, 1f);

    /// <summary>Whether the neighbourhood of cell (x, y), turned by <paramref name="rot"/> degrees, matches all nine slots.</summary>
    public bool Match(Chunk chunk, int x, int y, int rot, BrushAbstract centerBrush) =>
        MatchSingle(chunk, x, y, rot, -1, -1, Slot(xoo1), centerBrush)
        && MatchSingle(chunk, x, y, rot, 0, -1, Slot(oxo1), centerBrush)
        && MatchSingle(chunk, x, y, rot, 1, -1, Slot(oox1), centerBrush)
        && MatchSingle(chunk, x, y, rot, -1, 0, Slot(xoo2), centerBrush)
        && MatchSingle(chunk, x, y, rot, 0, 0, centerBrush, centerBrush)
        && MatchSingle(chunk, x, y, rot, 1, 0, Slot(oox2), centerBrush)
        && MatchSingle(chunk, x, y, rot, -1, 1, Slot(xoo3), centerBrush)
        && MatchSingle(chunk, x, y, rot, 0, 1, Slot(oxo3), centerBrush)
        && MatchSingle(chunk, x, y, rot, 1, 1, Slot(oox3), centerBrush);

    /// <summary>
    /// Whether the cell at offset (ox, oy) of (x, y), turned by <paramref name="rot"/>, holds the
    /// expected brush; a cell outside the chunk or unpainted counts as the centre brush.
    /// </summary>
    public static bool MatchSingle(Chunk chunk, int x, int y, int rot, int ox, int oy, BrushAbstract expected, BrushAbstract centerBrush)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(expected);
        var table = rot switch
        {
            180 => Utilities.Rot180,
            90 => Utilities.Rot90,
            0 => Utilities.Rot0,
            _ => Utilities.Rot270,
        };
        var (dx, dy) = table[ox + 1, oy + 1];
        BrushAbstract? cell = chunk.GetBrushAtPosition(x + dx, y + dy);
        cell ??= centerBrush;
        if (ReferenceEquals(cell, expected))
        {
            return true;
        }

        return expected.Name.StartsWith('_') && cell != null && cell.Name.StartsWith(expected.Name[1..], StringComparison.Ordinal);
    }

    private static BrushAbstract Slot(BrushAbstract? slot) =>
        slot ?? throw new InvalidOperationException("A rule preset slot compared by Match names no brush");
}

/// <summary>The rules that resolve the cells painted with one brush, tried in order.</summary>
public sealed class RuleSet
{
    public Brush? brush;

    public List<Node> rules = new();

    public static IReadOnlyList<(string Name, Brush Asset)> AllBrushes => Utilities.EnumerateAll<Brush>();

    public static Color GetBrushColor(BrushAbstract? brush) => RulePreset.GetBrushColor(brush);

    /// <summary>One rule: when its preset matches, the cell takes its template.</summary>
    public sealed class Node
    {
        public bool on = true;

        public RulePreset? preset;

        public SceneObject? template;

        public static IReadOnlyList<(string Name, RulePreset Asset)> AllPresets => Utilities.EnumerateAll<RulePreset>();
    }
}
