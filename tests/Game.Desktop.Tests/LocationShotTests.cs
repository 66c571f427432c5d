using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.UI.Flows;
using StbImageSharp;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// Each location of the default content drawn from the main menu on a fresh save, as a player first
/// sees it: the program starts there, logs where the hero, the deposits and the events land in the
/// window and where the screens cover it (the main menu's panels, the welcome popup), and leaves a
/// screenshot of its last frame.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class LocationShotTests
{
    private const int Frames = 300;
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly string[] Keys =
    [
        "pine_grove_1", "pine_grove_2", "pine_grove_3", "desert_1", "desert_2", "snow_peak_1", "snow_peak_2", "ruins_1",
    ];

    public static TheoryData<string> Locations => new(Keys);

    [Fact]
    public void The_table_holds_every_location_of_the_default_content()
    {
        var text = File.ReadAllText(Path.Combine(DesktopHost.ContentFolder, "Configs", "base", "locations.txt"));
        var keys = LocationKey().Matches(text).Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal);
        Assert.Equal(keys, Keys.Order(StringComparer.Ordinal));
    }

    [DisplayTheory]
    [MemberData(nameof(Locations))]
    public void A_location_from_the_main_menu_shows_the_hero_a_deposit_and_an_event_under_nothing_the_screens_draw(string location)
    {
        var root = TempFolder(location);
        var shot = Path.Combine(root, location + ".png");

        // step: start the program in the location on a fresh save
        var run = Start(root, "--location", location, "--log-objects", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Log}");
        Assert.Contains("Starting in location '" + location + "'", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", run.Log, StringComparison.Ordinal);

        // step: the picture is a drawn world, not a few flat colours
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var histogram = new Dictionary<int, int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            // Five bits a channel: shading and texture count, noise in the last bits does not.
            var colour = ((image.Data[i] >> 3) << 10) | ((image.Data[i + 1] >> 3) << 5) | (image.Data[i + 2] >> 3);
            histogram[colour] = histogram.GetValueOrDefault(colour) + 1;
        }

        var pixels = Width * Height;
        var topTen = histogram.Values.OrderDescending().Take(10).Sum();
        Assert.True(histogram.Count > 300, $"only {histogram.Count} colours: the frame is a few flat colours");
        Assert.True(topTen < pixels * 0.8, $"ten colours cover {topTen * 100 / pixels}% of the frame");

        // step: the hero, a deposit and an event lie in the window, in front of the camera, under nothing the screens draw
        var report = ObjectsReport.Read(run.Log);
        Assert.True(report.Window == (Width, Height), $"the report is of a {report.Window} window\n{run.Log}");
        Assert.NotEmpty(report.Covers);
        var hero = Assert.Single(report.Objects, o => o.Kind == "hero");
        Assert.True(report.Seen(hero), $"the hero at {hero} is not seen; {report}");
        Assert.True(report.Objects.Any(o => o.Kind == "deposit" && report.Seen(o)), $"no deposit is seen; {report}");
        Assert.True(report.Objects.Any(o => o.Kind == "event" && report.Seen(o)), $"no event is seen; {report}");
    }

    [DisplayFact]
    public void A_location_the_content_does_not_hold_is_refused_naming_the_known_ones()
    {
        var root = TempFolder("unknown");

        var run = Start(root, "--location", "atlantis", "--frames", Frames.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(DesktopHost.ExitUsage, run.ExitCode);
        Assert.Contains(StartLocation.RefusedMessage + "No location 'atlantis'; the locations are: pine_grove_1, ", run.Log, StringComparison.Ordinal);
        Assert.Contains("ruins_1", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain($"after {Frames} frames", run.Log, StringComparison.Ordinal);
    }

    private static (int ExitCode, string Log) Start(string root, params string[] args) =>
        ProgramRun.Start(root, root, keepDisplay: true, TimeSpan.FromMinutes(3), args);

    private static string TempFolder(string test) => ProgramRun.TempFolder(nameof(LocationShotTests), test);


    [GeneratedRegex("^key: \"([^\"]+)\"", RegexOptions.Multiline)]
    private static partial Regex LocationKey();

    /// <summary>An object's place in the window (pixels, y up) and its depth before the camera.</summary>
    private readonly record struct Placed(string Kind, string Key, float X, float Y, float Depth);

    private readonly record struct Cover(string Name, float X, float Y, float Width, float Height)
    {
        public bool Hides(Placed o) => o.X >= X && o.X <= X + Width && o.Y >= Y && o.Y <= Y + Height;
    }

    /// <summary>The program's "On screen:" lines.</summary>
    private sealed record ObjectsReport((int, int) Window, IReadOnlyList<Placed> Objects, IReadOnlyList<Cover> Covers)
    {
        public static ObjectsReport Read(string log)
        {
            var window = (0, 0);
            var objects = new List<Placed>();
            var covers = new List<Cover>();
            foreach (var line in log.Split('\n'))
            {
                var at = line.IndexOf(WorldObjectsReport.Prefix, StringComparison.Ordinal);
                if (at < 0)
                {
                    continue;
                }

                var words = line[(at + WorldObjectsReport.Prefix.Length)..].Trim().Split(' ');
                float N(int i) => float.Parse(words[i], CultureInfo.InvariantCulture);
                switch (words[0])
                {
                    case "window":
                        window = ((int)N(1), (int)N(2));
                        break;
                    case "cover":
                        covers.Add(new Cover(words[1], N(2), N(3), N(4), N(5)));
                        break;
                    default:
                        objects.Add(new Placed(words[0], words[1], N(2), N(3), N(4)));
                        break;
                }
            }

            return new ObjectsReport(window, objects, covers);
        }

        public bool Seen(Placed o) =>
            o.Depth > 0f && o.X > 0f && o.X < Window.Item1 && o.Y > 0f && o.Y < Window.Item2 && !Covers.Any(c => c.Hides(o));

        public override string ToString() =>
            "objects: " + string.Join("; ", Objects) + "\ncovers: " + string.Join("; ", Covers);
    }
}
