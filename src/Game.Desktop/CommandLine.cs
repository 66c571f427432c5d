using System.Globalization;

namespace Game.Desktop;

/// <summary>
/// What the program was started with: <c>[launch-address] [--frames N] [--screenshot file.png]
/// [--ui address] [--screen address] [--scene address] [--content folder] [--debug] [--lang code] [--location key] [--log-objects] [--frame-stats] [--startup-steps]</c>.
/// The first argument that is not a switch is the launch address, as a system would pass a link
/// that opened the game. <c>--frames</c> ends the run after N drawn frames (for tests and CI);
/// <c>--screenshot</c> writes the last of them to a PNG; <c>--ui</c> shows one view asset for review;
/// <c>--screen</c> shows one on the game's root navigator once the boot is through.
/// <c>--scene</c> shows one scene of the content in place of the game, from <c>--content</c> (a
/// content folder with its own catalogue) when given. <c>--lang</c> selects a language of the tables
/// once the boot is through, as the debug console's language buttons do. <c>--location</c> starts
/// in a location of the content (a key of its locations), fresh save or not; <c>--log-objects</c>
/// logs, on the last frame, where the hero, deposits and events land in the window and what the
/// screens draw over it, so a run can be checked without guessing pixels. <c>--frame-stats</c>
/// prints one line at exit: the frames drawn, the mean and 99th-percentile work of a frame (without
/// the wait for the next one), the mean bytes allocated per frame after the first 120, and the frame
/// and milliseconds after the process start at which the main menu was first drawn ("n/a" where the
/// run had nothing to measure). <c>--startup-steps</c> prints, before it, one line per timed step of
/// the start, in milliseconds after the process start, until the main menu stands alone on screen.
/// </summary>
public sealed record CommandLine(string LaunchAddress, int Frames, string? ScreenshotPath, string? SceneAddress = null, string? ContentFolder = null)
{
    public const string Usage = "usage: Game.Desktop [launch-address] [--frames N] [--screenshot file.png] [--ui address] [--screen address] [--scene address] [--content folder] [--debug] [--lang code] [--location key] [--log-objects] [--frame-stats] [--startup-steps]";

    /// <summary>The view asset to show alone, instead of the game.</summary>
    public string? UiAddress { get; init; }

    /// <summary>A view asset pushed on the root navigator after the boot, drawn and clicked as the game's screens are.</summary>
    public string? ScreenAddress { get; init; }

    /// <summary>Enables the debug console (F1) in a release build.</summary>
    public bool Debug { get; init; }

    /// <summary>The language code ("RU", "JA" ...) the screens switch to once the boot is through.</summary>
    public string? Language { get; init; }

    /// <summary>The key of the location to start in, or null for the saved one.</summary>
    public string? Location { get; init; }

    /// <summary>Logs the screen places of the world's objects and the screen's bars on the last frame.</summary>
    public bool LogObjects { get; init; }

    /// <summary>Prints the frame-stats line at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Prints the start's timed steps at exit.</summary>
    public bool StartupSteps { get; init; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? launch = null;
        var frames = 0;
        string? screenshot = null;
        string? ui = null;
        string? screen = null;
        string? scene = null;
        string? content = null;
        var debug = false;
        string? language = null;
        string? location = null;
        var logObjects = false;
        var frameStats = false;
        var startupSteps = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg.StartsWith("--", StringComparison.Ordinal) && !seen.Add(arg))
            {
                // The last of two values winning in silence hides a typo in a script.
                throw new CommandLineException($"{arg} is given twice.");
            }

            switch (arg)
            {
                case "--frames":
                    var count = Value(args, ref i, arg);
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                    {
                        throw new CommandLineException($"--frames needs a whole number above 0, not '{count}'.");
                    }

                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i, arg);
                    if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.EndsInDirectorySeparator(screenshot))
                    {
                        throw new CommandLineException($"--screenshot writes a PNG file, so it needs a file name ending in .png, not '{screenshot}'.");
                    }

                    break;
                case "--ui":
                    ui = Value(args, ref i, arg);
                    break;
                case "--screen":
                    screen = Value(args, ref i, arg);
                    break;
                case "--scene":
                    scene = Value(args, ref i, arg);
                    break;
                case "--debug":
                    debug = true;
                    break;
                case "--lang":
                    language = Value(args, ref i, arg).ToUpperInvariant();
                    if (!language.All(char.IsAsciiLetterUpper))
                    {
                        throw new CommandLineException($"--lang needs a language code of letters such as EN or JA, not '{args[i]}'.");
                    }

                    break;
                case "--location":
                    location = Value(args, ref i, arg);
                    break;
                case "--log-objects":
                    logObjects = true;
                    break;
                case "--frame-stats":
                    frameStats = true;
                    break;
                case "--startup-steps":
                    startupSteps = true;
                    break;
                case "--content":
                    content = Value(args, ref i, arg);
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new CommandLineException($"Unknown option '{arg}'.");
                    }

                    if (launch is not null)
                    {
                        throw new CommandLineException($"Only one launch address may be given; '{arg}' is a second.");
                    }

                    launch = arg;
                    break;
            }
        }

        if (screenshot is not null && frames == 0)
        {
            throw new CommandLineException("--screenshot needs --frames: the screenshot is of the last frame.");
        }

        if (content is not null && scene is null)
        {
            throw new CommandLineException("--content needs --scene: it names where the scene is looked up.");
        }

        if (logObjects && frames == 0)
        {
            throw new CommandLineException("--log-objects needs --frames: the objects are logged on the last frame.");
        }

        // Each of these shows something in place of the game, so two of them, or one with an option
        // that only the game reads, would leave a switch unheeded without a word.
        string[] modes = [.. new[] { ("--ui", ui), ("--screen", screen), ("--scene", scene) }.Where(m => m.Item2 is not null).Select(m => m.Item1)];
        if (modes.Length > 1)
        {
            throw new CommandLineException($"{modes[0]} and {modes[1]} cannot be given together: each shows one thing in place of the game.");
        }

        if (ui is not null || scene is not null)
        {
            var alone = ui is not null ? "--ui" : "--scene";
            var gameOnly = new[] { ("--location", location is not null), ("--lang", language is not null), ("--log-objects", logObjects), ("--debug", debug) }
                .FirstOrDefault(o => o.Item2).Item1;
            if (gameOnly is not null)
            {
                throw new CommandLineException($"{gameOnly} is read by the game only, which {alone} does not start.");
            }
        }

        // The review of one view asset has no frame loop to count.
        if (ui is not null && (frameStats || startupSteps))
        {
            throw new CommandLineException($"{(frameStats ? "--frame-stats" : "--startup-steps")} counts the window's frames, which --ui does not run.");
        }

        return new CommandLine(launch ?? string.Empty, frames, screenshot, scene, content) { UiAddress = ui, ScreenAddress = screen, Debug = debug, Language = language, Location = location, LogObjects = logObjects, FrameStats = frameStats, StartupSteps = startupSteps };
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            throw new CommandLineException($"{option} needs a value.");
        }

        if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // "--screenshot --frames 3" would otherwise take "--frames" as a file name and "3" as the launch address.
            throw new CommandLineException($"{option} needs a value, not the option '{args[i + 1]}'.");
        }

        return args[++i];
    }
}

public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }

    public CommandLineException()
    {
    }

    public CommandLineException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
