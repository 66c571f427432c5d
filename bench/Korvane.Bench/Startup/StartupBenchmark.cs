/*
 * Runs the game and a bare window as child processes, reads the timing lines they print and writes
 * a table of medians. Run parses the options, builds both programs unless told not to, and then
 * starts them in turn through Start. ParseGame and ParseBare turn each output into a dictionary of
 * named figures, and Report joins these by key, with "took:" for a length and "at:" for an end
 * time. The printed lines, the regular expressions and the keys must therefore agree. Run returns
 * 0 after a report, 1 when a build fails and 2 for bad arguments; a failed start throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvane.Bench.Startup;

/// <summary>
/// Starts the real program (its Release build) several times under a virtual screen and reports,
/// as medians, how long a player waits from the process start to the first drawn frame of the main
/// menu, step by step, beside the start of a bare raylib window on the same machine. Each run has
/// a data folder of its own, so every run is a first start; <c>--saved</c> runs them all on one
/// data folder, after one start that makes the save, as a returning player starts. <c>--before</c>
/// names the program of another build (an earlier commit's), run in turn with this one and shown
/// beside it, so that a change is measured under the same load.
/// <code>dotnet run -c Release --project bench/Korvane.Bench -- startup [--runs N] [--saved] [--no-build] [--before path/to/Game.Desktop]</code>
/// </summary>
public static partial class StartupBenchmark
{
    private const string Screen = "-screen 0 1280x720x24 -nolisten tcp";
    /// <summary>
    /// Passed as --frames to each start of the game; the bare window gets no arguments.
    /// </summary>
    private const int Frames = 150;

    public static int Run(IReadOnlyList<string> args)
    {
        var runs = 5;
        var saved = false;
        var build = true;
        string? before = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // A missing, unreadable or non-positive count fails the guard and falls to the
                // usage message, so "--runs 0" returns 2. A failed TryParse sets runs to 0, which
                // does no harm because that path returns at once. The extra i++ steps over the
                // number.
                case "--runs" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out runs) && runs > 0:
                    i++;
                    break;
                case "--saved":
                    saved = true;
                    break;
                case "--no-build":
                    build = false;
                    break;
                case "--before" when i + 1 < args.Count && File.Exists(args[i + 1]):
                    // Made absolute because Start runs the program from its own folder, where a
                    // path relative to the caller's folder would no longer lead to it.
                    before = Path.GetFullPath(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine("usage: startup [--runs N] [--saved] [--no-build] [--before program]; unknown or bad '" + args[i] + "'");
                    return 2;
            }
        }

        var root = RepositoryRoot();
        var game = Path.Combine(root, "src", "Game.Desktop", "bin", "Release", "net10.0", ExecutableName("Game.Desktop"));
        var bare = Path.Combine(root, "bench", "Korvane.BareWindow", "bin", "Release", "net10.0", ExecutableName("Korvane.BareWindow"));
        // The second build is not tried when the first one fails. With --no-build the programs
        // must already be at the two paths above.
        if (build && (!Build(root, "src/Game.Desktop") || !Build(root, "bench/Korvane.BareWindow")))
        {
            return 1;
        }

        var dataHome = Directory.CreateTempSubdirectory("korvane-startup-");
        try
        {
            var beforeHome = Directory.CreateTempSubdirectory("korvane-startup-before-").FullName;
            if (saved)
            {
                // This start only makes the save: its output is dropped and it is not counted as a
                // run. The other build makes its save in a separate folder, so neither build reads
                // data written by the other.
                Start(game, dataHome.FullName, "--frames", Frames.ToString(CultureInfo.InvariantCulture));
                if (before is not null)
                {
                    Start(before, beforeHome, "--frames", Frames.ToString(CultureInfo.InvariantCulture));
                }
            }

            var gameRuns = new List<Dictionary<string, double>>();
            var beforeRuns = new List<Dictionary<string, double>>();
            var bareRuns = new List<Dictionary<string, double>>();
            for (var run = 0; run < runs; run++)
            {
                // Alternated, so that a change in the machine's load falls on all alike.
                bareRuns.Add(ParseBare(Start(bare, dataHome.FullName)));
                // Without --saved each run gets a new empty folder, so it finds no data from the
                // run before.
                var folder = saved ? dataHome.FullName : Directory.CreateTempSubdirectory("korvane-startup-run-").FullName;
                // The last two switches ask for the startup-step and frame-stats lines; ParseGame
                // throws when the frame-stats line is missing.
                gameRuns.Add(ParseGame(Start(game, folder, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--startup-steps", "--frame-stats")));
                if (before is not null)
                {
                    var beforeFolder = saved ? beforeHome : Directory.CreateTempSubdirectory("korvane-startup-run-").FullName;
                    beforeRuns.Add(ParseGame(Start(before, beforeFolder, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--startup-steps", "--frame-stats")));
                }
            }

            Report(gameRuns, before is null ? null : beforeRuns, bareRuns, runs, saved);
            return 0;
        }
        finally
        {
            dataHome.Delete(recursive: true);
        }
    }

    private static void Report(List<Dictionary<string, double>> gameRuns, List<Dictionary<string, double>>? beforeRuns, List<Dictionary<string, double>> bareRuns, int runs, bool saved)
    {
        // Runs that lack the key are left out, so a step seen in three of five runs gets the
        // median of those three, and one seen in none gives NaN. An even count averages the middle
        // two: 3, 5, 9 and 20 give (5 + 9) / 2 = 7.
        double Median(List<Dictionary<string, double>> all, string key)
        {
            var values = all.Where(r => r.ContainsKey(key)).Select(r => r[key]).Order().ToList();
            return values.Count == 0 ? double.NaN : values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Start-up to the first drawn main-menu frame, Release, virtual screen; median of {runs} runs, {(saved ? "a saved game" : "a first start")}, ms"));
        // An empty list when there is no other build, so the code below can join and count it
        // without a null check.
        var b = beforeRuns ?? [];
        // Empty text without another build, so the extra columns vanish from each row.
        string Before(string key) => beforeRuns is null ? string.Empty : string.Create(CultureInfo.InvariantCulture, $" {Median(b, key),9:0.0}");
        var beforeHeads = beforeRuns is null ? string.Empty : string.Create(CultureInfo.InvariantCulture, $" {"before",9} {"ends at",9}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"step",-52} {"took",9} {"ends at",9}{beforeHeads}"));
        // Keys come from both builds, so a step that only one of them has still gets a row, with
        // NaN on the other side. Figures stored only under "at:" get no row here.
        var keys = gameRuns.Concat(b).SelectMany(r => r.Keys).Distinct().Where(k => k.StartsWith("took:", StringComparison.Ordinal)).ToList();
        // Rows follow the median end time in this build, or in the other build for a step this one
        // lacks. The slice drops the five characters of "took:", so "took:fonts" is sorted by
        // "at:fonts".
        foreach (var key in keys.OrderBy(k => Median(gameRuns.Count > 0 && gameRuns.Any(r => r.ContainsKey("at:" + k[5..])) ? gameRuns : b, "at:" + k[5..])))
        {
            var name = key[5..];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-52} {Median(gameRuns, key),9:0.0} {Median(gameRuns, "at:" + name),9:0.0}{Before(key)}{Before("at:" + name)}"));
        }

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"main menu first drawn (game)",-52} {Median(gameRuns, "first-menu-ms"),9:0.0}   frame {Median(gameRuns, "first-menu-frame"):0}"));
        if (beforeRuns is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"main menu first drawn (before)",-52} {Median(b, "first-menu-ms"),9:0.0}   frame {Median(b, "first-menu-frame"):0}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"main menu alone on screen, preloader gone (game)",-52} {Median(gameRuns, "at:" + PreloaderGone),9:0.0}{Before("at:" + PreloaderGone)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"bare window: Main reached",-52} {Median(bareRuns, "main-ms"),9:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"bare window: window open",-52} {Median(bareRuns, "window-ms"),9:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"bare window: first frame drawn",-52} {Median(bareRuns, "first-frame-ms"),9:0.0}"));
        // A run that never drew the menu shows as a dash here, while the medians above leave it
        // out.
        Console.WriteLine("first-menu-ms per run: " + string.Join(" ", gameRuns.Select(r => r.TryGetValue("first-menu-ms", out var v) ? v.ToString("0", CultureInfo.InvariantCulture) : "-")));
        if (beforeRuns is not null)
        {
            Console.WriteLine("first-menu-ms per run, before: " + string.Join(" ", b.Select(r => r.TryGetValue("first-menu-ms", out var v) ? v.ToString("0", CultureInfo.InvariantCulture) : "-")));
        }
    }

    /// <summary>
    /// Kept apart from the table because it is a moment and not a stretch: ParseGame stores only
    /// its end time, and Report prints it on its own line.
    /// </summary>
    private const string PreloaderGone = "host/preloader_gone";

    // The host's marks end the stretch since the mark before them; the timed steps carry their own length.
    private static readonly Dictionary<string, string> HostStretches = new()
    {
        ["host/main"] = "runtime start, to Main",
        ["host/window"] = "data folder, log and window",
        ["host/audio"] = "sound device",
        ["host/catalogue"] = "content catalogue and texts",
        ["host/fonts"] = "fonts",
        ["host/boot_created"] = "set-up: engine, boot and first scene",
        ["host/screens"] = "set-up: screen layer and its fonts",
        ["host/set_up"] = "set-up: world view",
        ["host/first_frame"] = "set-up: to the first frame",
    };

    /// <summary>
    /// Depends on the order of the printed lines, since the host's marks and the menu figure are
    /// measured from lines read earlier. A step missing from the output leaves its key out, and a
    /// name printed twice keeps the later figures.
    /// </summary>
    private static Dictionary<string, double> ParseGame(string output)
    {
        var figures = new Dictionary<string, double>();
        var previousMark = 0.0;
        double? lastBootEnd = null;
        foreach (Match m in StepLine().Matches(output))
        {
            var name = m.Groups["name"].Value;
            var start = double.Parse(m.Groups["start"].Value, CultureInfo.InvariantCulture);
            var end = double.Parse(m.Groups["end"].Value, CultureInfo.InvariantCulture);
            if (HostStretches.TryGetValue(name, out var stretch))
            {
                // The line's own start is not used. With host/main ending at 80 and host/window at
                // 210, the window stretch took 210 - 80 = 130. The first mark counts from 0, and
                // other steps in between do not move previousMark.
                figures["took:" + stretch] = end - previousMark;
                figures["at:" + stretch] = end;
                previousMark = end;
                continue;
            }

            if (name == "host/main_menu_drawn")
            {
                // Measured from the end of boot/install_world: an install ending at 900 and a menu
                // drawn at 960 give 60. If that step has not been read yet, the length is 0.
                figures["took:frames until the menu shows"] = end - (lastBootEnd ?? end);
                figures["at:frames until the menu shows"] = end;
                continue;
            }

            if (name == PreloaderGone)
            {
                figures["at:" + PreloaderGone] = end;
                continue;
            }

            // Only the boot's own steps and the start-up flow's, not every module's install timer.
            if (name.StartsWith("boot/", StringComparison.Ordinal) && name != "boot/Boot")
            {
                // Only install_world moves this mark; the other boot steps leave it alone.
                lastBootEnd = name == "boot/install_world" ? end : lastBootEnd;
                figures["took:" + name] = end - start;
                figures["at:" + name] = end;
            }
            else if (name.StartsWith("app_startup_flow/", StringComparison.Ordinal) || name.StartsWith("location_scene_load/", StringComparison.Ordinal))
            {
                // The two spaces become part of the name and indent the row in the report. Both
                // keys need them, because Report builds the "at:" key from what follows "took:".
                figures["took:  " + name] = end - start;
                figures["at:  " + name] = end;
            }
        }

        var stats = StatsLine().Match(output);
        // Throws even when step lines were found, because this line is expected from each measured
        // run.
        if (!stats.Success)
        {
            throw new InvalidOperationException("The program printed no frame-stats line:\n" + output);
        }

        // With n/a both keys stay absent, so the run drops out of the menu medians instead of
        // counting as zero.
        if (stats.Groups["frame"].Value != "n/a")
        {
            figures["first-menu-frame"] = double.Parse(stats.Groups["frame"].Value, CultureInfo.InvariantCulture);
            figures["first-menu-ms"] = double.Parse(stats.Groups["ms"].Value, CultureInfo.InvariantCulture);
        }

        return figures;
    }

    private static Dictionary<string, double> ParseBare(string output)
    {
        var m = BareLine().Match(output);
        if (!m.Success)
        {
            throw new InvalidOperationException("The bare window printed no figures:\n" + output);
        }

        return new Dictionary<string, double>
        {
            ["main-ms"] = double.Parse(m.Groups["main"].Value, CultureInfo.InvariantCulture),
            ["window-ms"] = double.Parse(m.Groups["window"].Value, CultureInfo.InvariantCulture),
            ["first-frame-ms"] = double.Parse(m.Groups["frame"].Value, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Runs one program to its end and returns its standard output. A start that fails, takes over
    /// two minutes or ends with a non-zero code throws, which ends the whole benchmark without a
    /// report.
    /// </summary>
    private static string Start(string program, string dataHome, params string[] args)
    {
        // With DISPLAY set the program opens on that screen; otherwise xvfb-run becomes the
        // process started and the program one of its arguments.
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var info = new ProcessStartInfo(display ? program : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        if (!display)
        {
            // The order matters: the options for xvfb-run come before the program, and the
            // program's own arguments are added after it. ArgumentList passes Screen as one
            // argument despite its spaces.
            foreach (var a in new[] { "-a", "-s", Screen, program })
            {
                info.ArgumentList.Add(a);
            }
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Set for the child process only, this decides whether a start meets a fresh folder or a
        // saved game.
        info.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + program);
        // Both streams are read while the program runs. If reading began only after the wait, a
        // full pipe would block the program and the wait would run into its time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole tree, because under xvfb-run the program is a child of the process started
            // here.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " did not end within two minutes");
        }

        var output = stdout.GetAwaiter().GetResult();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(program + " ended with exit code " + process.ExitCode + ":\n" + output + stderr.GetAwaiter().GetResult());
        }

        return output;
    }

    private static bool Build(string root, string project)
    {
        // Nothing is redirected, so build errors appear directly in the console. The project path
        // is relative, hence the working directory at the repository root.
        var info = new ProcessStartInfo("dotnet", ["build", "-c", "Release", project, "-nologo", "-v", "q"]) { WorkingDirectory = root };
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    private static string ExecutableName(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the benchmark's own binaries, so the caller's current folder
        // does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Run the benchmark from inside the repository: Korvane.sln was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The lazy name group stops at the first " start-ms=". The final ms is matched but not
    /// captured, as lengths are worked out from start and end. The optional \r lets Windows line
    /// ends match, since $ stops only before \n.
    /// </summary>
    [GeneratedRegex(@"^startup-step: (?<name>.+?) start-ms=(?<start>[\d.]+) end-ms=(?<end>[\d.]+) ms=[\d.]+\r?$", RegexOptions.Multiline)]
    private static partial Regex StepLine();

    /// <summary>
    /// Takes any text without spaces, not just digits, because the frame may be printed as n/a.
    /// </summary>
    [GeneratedRegex(@"^frame-stats: .* first-menu-frame=(?<frame>\S+) first-menu-ms=(?<ms>\S+)\r?$", RegexOptions.Multiline)]
    private static partial Regex StatsLine();

    /// <summary>
    /// Accepts digits and points only, so any other value means no match and ParseBare throws.
    /// </summary>
    [GeneratedRegex(@"^bare-window: main-ms=(?<main>[\d.]+) window-ms=(?<window>[\d.]+) first-frame-ms=(?<frame>[\d.]+)\r?$", RegexOptions.Multiline)]
    private static partial Regex BareLine();
}
