/*
 * Turns the JSON text of a walkable area into a NavAreaDefinition, the input that NavMesh bakes
 * into its grid. Read parses the text and hands each walkable entry to Outline and each obstacle
 * entry to Obstacle, which itself uses Outline for free shapes. Both pass along the entry's place
 * in the document, such as "obstacles[2].circle", so that a fault can point at it. No state is
 * kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Korvane.Platform.Assets;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Reads a walkable area from its content file (kind "navarea", format in content/README.md): its height,
/// cell size and clearance, the walkable outlines and the obstacles (boxes, circles and outlines).
/// </summary>
public static class NavAreaReader
{
    public const string Kind = "navarea";

    private const string PolygonKey = "polygon";

    /// <summary>Lets a catalogue list walkable area files.</summary>
    public static void RegisterKind(AssetKindRegistry kinds) => ContentJson.RegisterKind(kinds, Kind, Read);

    public static NavAreaDefinition Read(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        var read = new ContentJson("Walkable area", fileName);
        using var document = read.Parse(json);
        var root = document.RootElement;
        // ToList runs the lazy Select here, while the parsed document is still open; its elements
        // can't be read after disposal.
        var walkable = read.List(root, "walkable", string.Empty).Select((o, i) => Outline(read, o, $"walkable[{i}]")).ToList();
        var obstacles = read.List(root, "obstacles", string.Empty, optional: true).Select((o, i) => Obstacle(read, o, $"obstacles[{i}]")).ToList();
        var definition = new NavAreaDefinition
        {
            Height = read.Number(root, "height", string.Empty, 0),
            CellSize = read.Number(root, "cellSize", string.Empty, 0.5f),
            Clearance = read.Number(root, "clearance", string.Empty, 0),
            Walkable = walkable,
            Obstacles = obstacles,
        };
        // NavMesh divides by the cell size to count its cells, so zero or less is refused here,
        // where the fault can name the key.
        if (definition.CellSize <= 0)
        {
            throw read.Fault("cellSize", "must be positive");
        }

        return definition;
    }

    // A scene's navigation block writes its outlines as { "polygon": [...] }.
    private static List<Vector2> Outline(ContentJson read, JsonElement outline, string at)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. The
        // wrapped value goes through this method again, so "walkable[0]" is then reported as
        // "walkable[0].polygon".
        if (outline.ValueKind == JsonValueKind.Object && outline.TryGetProperty(PolygonKey, out var polygon))
        {
            return Outline(read, polygon, at + "." + PolygonKey);
        }

        if (outline.ValueKind != JsonValueKind.Array || outline.GetArrayLength() < 3)
        {
            throw read.Fault(at, "must be a list of at least three points");
        }

        return outline.EnumerateArray().Select((p, i) => read.Point(p, $"{at}[{i}]")).ToList();
    }

    private static NavObstacle Obstacle(ContentJson read, JsonElement obstacle, string at)
    {
        // The first key found decides the shape: an entry with both "box" and "circle" becomes a
        // box.
        if (obstacle.TryGetProperty("box", out var box))
        {
            return new NavBoxObstacle(read.Point(box, "center", at + ".box"), read.Point(box, "size", at + ".box"));
        }

        if (obstacle.TryGetProperty("circle", out var circle))
        {
            return new NavCircleObstacle(read.Point(circle, "center", at + ".circle"), read.Number(circle, "radius", at + ".circle"));
        }

        if (obstacle.TryGetProperty("outline", out var outline))
        {
            return new NavPolygonObstacle(Outline(read, outline, at + ".outline"));
        }

        if (obstacle.TryGetProperty(PolygonKey, out var polygon))
        {
            return new NavPolygonObstacle(Outline(read, polygon, at + "." + PolygonKey));
        }

        throw read.Fault(at, "must be a \"box\", a \"circle\" or an \"outline\"");
    }
}
