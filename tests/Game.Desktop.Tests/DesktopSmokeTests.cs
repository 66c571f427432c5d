using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// Starts the real program in its own process, as a player would, and looks at what it leaves:
/// its exit code, its log file in the data folder and a screenshot of its last frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class DesktopSmokeTests
{
    private const int Frames = 300;

    [SmokeFact]
    public void The_program_starts_draws_the_preloader_and_exits_cleanly()
    {
        var root = TempFolder(nameof(The_program_starts_draws_the_preloader_and_exits_cleanly));
        var shot = Path.Combine(root, "shots", "last.png");

        // A null sound device takes the real audio path on a machine without sound hardware.
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var run = Start(root, home, keepDisplay: true, "korvane://smoke", "--frames", Frames.ToString(), "--screenshot", shot, "--frame-stats");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");

        // One line of figures at exit; the main menu was drawn within the run, after the start's frames.
        var stats = System.Text.RegularExpressions.Regex.Matches(run.StandardError, @"^frame-stats: frames=(\d+) work-mean-ms=[\d.]+ work-p99-ms=[\d.]+ alloc-bytes-per-frame=[\d.]+ first-menu-frame=(\d+) first-menu-ms=\d+\r?$", System.Text.RegularExpressions.RegexOptions.Multiline);
        var line = Assert.Single(stats);
        Assert.Equal(Frames, int.Parse(line.Groups[1].Value));
        Assert.InRange(int.Parse(line.Groups[2].Value), 2, Frames);
        var log = File.ReadAllText(Path.Combine(root, "data", "Korvane", FileLogSink.FileName));
        Assert.Contains(DesktopHost.StartCompleteMessage, log);
        Assert.Contains(DesktopHost.BootCompleteMessage, log);
        Assert.True(log.Contains($"after {Frames} frames", StringComparison.Ordinal), $"the window loop did not run its {Frames} frames; log:\n{log}");
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
        Assert.Contains(DesktopHost.StartCompleteMessage, run.StandardError);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        var white = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            colours.Add((r << 16) | (g << 8) | b);
            white += r > 250 && g > 250 && b > 250 ? 1 : 0;
        }

        // Text edges give many shades; a blank or single-colour frame gives one or two. A first start
        // ends on the main menu with the welcome tutorial up: its white bubble over the dimmed menu.
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the frame looks blank");
        Assert.True(white > 50000, $"only {white} white pixels: no tutorial bubble over the main menu");
    }

    [SmokeFact]
    public void After_the_boot_the_program_draws_the_screen_tree_of_the_navigators()
    {
        var root = TempFolder(nameof(After_the_boot_the_program_draws_the_screen_tree_of_the_navigators));
        var shot = Path.Combine(root, "screen.png");

        // The review card goes on the root navigator once the boot is through; the window draws the boot's tree.
        var run = Start(root, root, keepDisplay: true, "--screen", "ui/Samples/Review Card", "--frames", "200", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain("[error]", run.StandardError);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (int R, int G, int B) At(int x, int y)
        {
            var i = ((y * image.Width) + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        // The card's backdrop fills the window's edge, the card its middle, the kit button sits low on the
        // card; at a first start the welcome tutorial dims them all by half.
        static bool Dimmed((int R, int G, int B) seen, (int R, int G, int B) colour) =>
            Math.Abs(seen.R - (colour.R * 127 / 255)) <= 1 && Math.Abs(seen.G - (colour.G * 127 / 255)) <= 1 && Math.Abs(seen.B - (colour.B * 127 / 255)) <= 1;
        Assert.True(Dimmed(At(5, 5), (0x1B, 0x23, 0x30)), $"backdrop {At(5, 5)}");
        Assert.True(Dimmed(At(image.Width / 2, image.Height / 4), (0xF4, 0xEB, 0xD9)), $"card {At(image.Width / 2, image.Height / 4)}");
        // The tutorial's bubble lies over the lower part of the button: its top edge shows above it.
        var button = At(image.Width / 2 - 100, image.Height - 158);
        Assert.True(button.B > 70 && button.B > button.R * 3, $"the button should be blue, is {button}");
    }

    [SmokeFact]
    public void The_program_shows_the_sample_location_with_its_objects_where_the_camera_projects_them()
    {
        var root = TempFolder(nameof(The_program_shows_the_sample_location_with_its_objects_where_the_camera_projects_them));
        var shot = Path.Combine(root, "location.png");

        var run = Start(root, root, keepDisplay: true, "--scene", "scenes/sample_location", "--content", "samples", "--frames", "3", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains(SceneViewer.SceneShownMessage, run.StandardError);
        Assert.DoesNotContain("[error]", run.StandardError);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Where the objects land on screen, worked out headless from the same scene and the same bend.
        using var engine = SceneViewer.Open(Path.Combine(DesktopHost.ContentFolder, "samples"));
        Assert.True(SceneViewer.Load(engine, "scenes/sample_location"));
        var camera = engine.Scenes.MainCamera!;
        camera.PixelWidth = image.Width;
        camera.PixelHeight = image.Height;
        var bend = new Game.ECS.Core.CurvedWorldBend();
        bend.Begin(camera);
        Vector3 PlaceOf(string name) => engine.Scenes.ActiveScene.RootObjects.First(o => o.Name == name).Position;
        (int R, int G, int B) At(Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(bend.Apply(world));
            var x = (int)screen.X;
            var y = image.Height - 1 - (int)screen.Y;
            Assert.InRange(x, 0, image.Width - 1);
            Assert.InRange(y, 0, image.Height - 1);
            var i = ((y * image.Width) + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        // The camera's background colour (0.53, 0.73, 0.9) beside the ground.
        Assert.Equal((135, 186, 229), (image.Data[0], image.Data[1], image.Data[2]));

        // The marker sits at the bottom edge: its far half is in view.
        var marker = At(PlaceOf("PlayerDestination") + new Vector3(0f, 0.1f, 0.5f));
        Assert.True(marker.R > 150 && marker.G < 80 && marker.B < 80, $"the destination marker should be red, is {marker}");
        var rock = At(PlaceOf("Marker_0"));
        Assert.True(Math.Abs(rock.R - rock.B) < 60 && rock.G <= rock.B && rock.R > 90, $"the rock should be grey, is {rock}");
        var ground = At(new Vector3(-3f, 0f, 6f));
        Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 40, $"the ground should be green, is {ground}");
    }

    [SmokeFact]
    public void A_scene_the_content_does_not_hold_is_named_and_the_program_fails()
    {
        var root = TempFolder(nameof(A_scene_the_content_does_not_hold_is_named_and_the_program_fails));

        var run = Start(root, root, keepDisplay: true, "--scene", "scenes/nowhere", "--content", "samples", "--frames", "1");

        Assert.Equal(DesktopHost.ExitFailed, run.ExitCode);
        Assert.Contains("The scene 'scenes/nowhere' could not be shown", run.StandardError);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_opens_no_window()
    {
        var root = TempFolder(nameof(Without_a_display_the_program_says_so_and_opens_no_window));
        var run = Start(root, root, keepDisplay: false, "--frames", "1");

        Assert.Equal(DesktopHost.ExitNoDisplay, run.ExitCode);
        Assert.Contains("No display found", run.StandardError);
    }

    [Fact]
    public void A_bad_option_gives_the_usage_and_exit_code_2()
    {
        var root = TempFolder(nameof(A_bad_option_gives_the_usage_and_exit_code_2));
        var run = Start(root, root, keepDisplay: false, "--bogus");

        Assert.Equal(DesktopHost.ExitUsage, run.ExitCode);
        Assert.Contains(CommandLine.Usage, run.StandardError);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("log")]
    public void A_data_folder_that_cannot_be_written_is_named_in_one_sentence_with_its_own_exit_code(string what)
    {
        var root = TempFolder(nameof(A_data_folder_that_cannot_be_written_is_named_in_one_sentence_with_its_own_exit_code) + "-" + what);
        string folder;
        if (what == "folder")
        {
            // The data home is a file, so no folder can be made in it (whoever runs the test).
            File.WriteAllText(Path.Combine(root, "data"), "not a folder");
            folder = Path.Combine(root, "data", "Korvane");
        }
        else
        {
            folder = Path.Combine(root, "data", "Korvane");
            Directory.CreateDirectory(Path.Combine(folder, FileLogSink.FileName));
        }

        var run = Start(root, root, keepDisplay: false, "--frames", "1");

        Assert.Equal(DesktopHost.ExitDataFolder, run.ExitCode);
        var lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains($"The game cannot write to its data folder '{folder}'", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.StandardError, StringComparison.Ordinal);
    }

    private static (int ExitCode, string StandardError) Start(string root, string home, bool keepDisplay, params string[] args) =>
        ProgramRun.Start(root, home, keepDisplay, TimeSpan.FromMinutes(2), args);

    private static string TempFolder(string test) => ProgramRun.TempFolder(nameof(DesktopSmokeTests), test);

}

/// <summary>Skipped, with the reason, where no window can be opened.</summary>
public sealed class SmokeFactAttribute : DisplayFactAttribute
{
}
