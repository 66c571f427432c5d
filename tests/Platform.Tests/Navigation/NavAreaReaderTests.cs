/*
 * Checks that a walkable area written as JSON is read into a definition that can be baked into a
 * navigation mesh, and that bad files are refused with a helpful message. The good case follows
 * the data all the way, from text to definition to mesh to a path. The bad cases stop at the
 * reader and compare the text of its exception.
 */
using System.Numerics;
using Korvane.Platform.Assets;
using Korvane.Platform.Navigation;
using Xunit;

namespace Platform.Tests.Navigation;

public class NavAreaReaderTests
{
    [Fact]
    public void An_area_file_gives_its_outlines_and_obstacles_and_bakes_into_a_walkable_area()
    {
        // The text has a comment and trailing commas on purpose, so the reader must accept both
        // although strict JSON does not.
        var definition = NavAreaReader.Read("yard.navarea.json", """
            {
              "height": 0.5, "cellSize": 0.25, "clearance": 0.25,
              // an L-shaped yard with a crate, a well and a rock
              "walkable": [ [[0, 0], [10, 0], [10, 4], [4, 4], [4, 10], [0, 10]] ],
              "obstacles": [
                { "box": { "center": [2, 2], "size": [1, 1] } },
                { "circle": { "center": [7, 2], "radius": 0.5 } },
                { "outline": [[1, 7], [3, 7], [2, 9]] },
              ],
            }
            """);
        Assert.Equal(0.5f, definition.Height);
        Assert.Equal(3, definition.Obstacles.Count);
        Assert.IsType<NavCircleObstacle>(definition.Obstacles[1]);

        var area = new NavMesh(definition);
        // The blocked points are the centre of the box, the notch of the L, where x and z both
        // exceed 4, and the inside of the triangular outline.
        Assert.False(area.IsWalkable(new Vector3(2, 0, 2)));
        Assert.False(area.IsWalkable(new Vector3(7, 0, 8)));
        Assert.False(area.IsWalkable(new Vector3(2, 0, 7.6f)));
        Assert.True(area.IsWalkable(new Vector3(6, 0, 1)));
        var corners = new List<Vector3>();
        // The ends lie in different arms of the L, so the path has to bend round the inner corner
        // at (4, 4).
        Assert.True(area.FindPath(new Vector3(9, 0.5f, 1), new Vector3(1, 0.5f, 9.5f), corners));
        Assert.All(corners, c => Assert.Equal(0.5f, c.Y));
    }

    /// <summary>
    /// Each row pairs a file's text with a part of the expected message. Positions count from zero,
    /// so 'walkable[0][2]' is the third point of the first outline.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ }", "'walkable' is missing" },
        { "{ \"walkable\": [ [[0, 0], [1, 0]] ] }", "'walkable[0]' must be a list of at least three points" },
        { "{ \"walkable\": [ [[0, 0], [1, 0], [1]] ] }", "'walkable[0][2]' must be a point [x, z]" },
        { "{ \"walkable\": [ [[0, 0], [1, 0], [1, 1]] ], \"obstacles\": [ { \"cone\": {} } ] }", "'obstacles[0]' must be a \"box\", a \"circle\" or an \"outline\"" },
        { "{ \"walkable\": [ [[0, 0], [1, 0], [1, 1]] ], \"obstacles\": [ { \"circle\": { \"center\": [0, 0] } } ] }", "'obstacles[0].circle.radius' is missing" },
        { "{ \"cellSize\": 0, \"walkable\": [ [[0, 0], [1, 0], [1, 1]] ] }", "'cellSize' must be positive" },
        { "{ \"walkable\": ", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_area_file_is_refused_naming_the_file_and_the_entry(string json, string fault)
    {
        // Throws demands this exact type, so even the cut-off JSON of the last row must arrive as
        // a ContentFileException and not as the parser's own exception.
        var error = Assert.Throws<ContentFileException>(() => NavAreaReader.Read("broken.navarea.json", json));
        Assert.StartsWith("Walkable area 'broken.navarea.json'", error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }
}
