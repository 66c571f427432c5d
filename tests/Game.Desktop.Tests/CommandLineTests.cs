/*
 * Pins down how CommandLine.Parse turns the program's arguments into a CommandLine value, and what
 * a CommandLineException says when it refuses them. Accepted arguments are compared as a whole
 * value or property by property, with an empty argument list showing the defaults. Refused
 * arguments go through one theory that looks for a fragment of the message, so a change to the
 * wording of a message can fail a case here.
 */
using Xunit;

namespace Game.Desktop.Tests;

public class CommandLineTests
{
    public static TheoryData<string[], string, int, string?> Good => new()
    {
        { [], "", 0, null },
        { ["korvane://chest/7"], "korvane://chest/7", 0, null },
        { ["--frames", "300", "--screenshot", "out/shot.png"], "", 300, "out/shot.png" },
        { ["--frames", "5", "korvane://x"], "korvane://x", 5, null },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Reads_the_launch_address_and_the_test_switches(string[] args, string launch, int frames, string? screenshot)
    {
        // The two sides are separate instances, so this passes only because CommandLine compares
        // by value. Constructor arguments left out on the expected side are checked too, at their
        // defaults.
        Assert.Equal(new CommandLine(launch, frames, screenshot), CommandLine.Parse(args));
    }

    [Fact]
    public void Reads_the_scene_to_show_and_its_content_folder()
    {
        Assert.Equal(
            new CommandLine("", 10, "s.png", "scenes/sample_location", "samples"),
            CommandLine.Parse(["--scene", "scenes/sample_location", "--content", "samples", "--frames", "10", "--screenshot", "s.png"]));
        Assert.Equal(new CommandLine("", 0, null, "scenes/forest_01"), CommandLine.Parse(["--scene", "scenes/forest_01"]));
    }

    [Fact]
    public void Reads_the_screen_to_push_after_the_boot()
    {
        // The address contains a space and still arrives as one array element, as a quoted shell
        // argument would.
        Assert.Equal("ui/Samples/Review Card", CommandLine.Parse(["--screen", "ui/Samples/Review Card", "--frames", "3"]).ScreenAddress);
        Assert.Null(CommandLine.Parse([]).ScreenAddress);
    }

    [Fact]
    public void The_debug_switch_enables_the_console_and_is_off_by_default()
    {
        Assert.True(CommandLine.Parse(["--debug", "--frames", "3"]).Debug);
        Assert.False(CommandLine.Parse([]).Debug);
    }

    [Fact]
    public void Reads_the_location_to_start_in_and_the_object_report()
    {
        var line = CommandLine.Parse(["--location", "desert_1", "--log-objects", "--frames", "3"]);
        Assert.Equal(("desert_1", true), (line.Location, line.LogObjects));
        Assert.Equal((null, false), (CommandLine.Parse([]).Location, CommandLine.Parse([]).LogObjects));
    }

    [Theory]
    [InlineData("--location", "--location needs a value")]
    [InlineData("--log-objects", "--log-objects needs --frames")]
    [InlineData("--screen", "--screen needs a value")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--frames -3", "above 0")]
    [InlineData("--frames ten", "'ten'")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("korvane://a korvane://b", "'korvane://b' is a second")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--content samples", "--content needs --scene")]
    [InlineData("--ui ui/MainMenu --frame-stats", "--frame-stats counts the window's frames, which --ui does not run")]
    [InlineData("--ui a --screen b", "--ui and --screen cannot be given together")]
    [InlineData("--scene s --location pine_grove_1", "--location is read by the game only, which --scene does not start")]
    [InlineData("--ui a --debug", "--debug is read by the game only")]
    [InlineData("--lang r2", "letters such as EN or JA, not 'r2'")]
    [InlineData("--location --frames 3", "--location needs a value, not the option '--frames'")]
    [InlineData("--debug --debug", "--debug is given twice")]
    public void Bad_arguments_say_what_is_wrong(string line, string expected)
    {
        // The line is cut at each space, so no case here can hold a value with a space in it.
        // "--frames -3" becomes two arguments and must fail as a number not above 0, while in
        // "--location --frames 3" the second word must be recognised as an option and not taken as
        // the location.
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(expected, error.Message);
    }
}
