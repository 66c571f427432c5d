using Game.Domain;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.Platform.Storage;
using Korvane.UserData;
using StbImageSharp;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The program's ways out, each run on the real program in its own process: signals and a failed
/// screenshot still take the quit path and keep the progress, a second copy on a taken data folder
/// leaves it alone, and a bad option value ends the run in one sentence that names it.
/// </summary>
public class ProcessExitTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    // "{root}" stands for the run's own folder, which holds a plain file "file" and a folder "folder.png" and "empty".
    public static TheoryData<string, string> BadValues => new()
    {
        { "--screen ui/nowhere --frames 3", "--screen 'ui/nowhere' names no view asset" },
        { "--ui ui/nowhere", "--ui 'ui/nowhere' names no view asset" },
        { "--scene scenes/sample_location --content {root}/empty", "'{root}/empty', which has no catalogue.json" },
        { "--scene scenes/sample_location --content {root}/nowhere", "--content '{root}/nowhere' names no folder" },
        { "--frames 3 --screenshot {root}/file/shot.png", "'{root}/file' is a file, not a folder" },
        { "--frames 3 --screenshot {root}/folder.png", "'{root}/folder.png' names a folder" },
        { "--frames 3 --screenshot {root}/shot.jpg", "ending in .png, not '{root}/shot.jpg'" },
        { "--lang XX", "--lang 'XX' is not a language of the content's tables (DE, EN," },
        { "--frames 99999999999", "not '99999999999'" },
        { "--screenshot --frames 3", "not the option '--frames'" },
        { "--frames 3 --frames 4", "--frames is given twice" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_option_value_is_named_in_one_sentence_and_nothing_starts(string line, string expected)
    {
        var root = TempFolder(nameof(A_bad_option_value_is_named_in_one_sentence_and_nothing_starts) + "-" + Math.Abs(line.GetHashCode(StringComparison.Ordinal)));
        File.WriteAllText(Path.Combine(root, "file"), "a file");
        Directory.CreateDirectory(Path.Combine(root, "folder.png"));
        Directory.CreateDirectory(Path.Combine(root, "empty"));

        // Without a display too: a value that names nothing is wrong either way and is said first.
        var run = ProgramRun.Start(root, root, keepDisplay: false, Patience, [.. line.Replace("{root}", root, StringComparison.Ordinal).Split(' ')]);

        Assert.True(run.ExitCode == DesktopHost.ExitUsage, $"exit code {run.ExitCode}\n{run.Output}");
        var first = run.Output.Split('\n')[0];
        Assert.Contains(expected.Replace("{root}", root, StringComparison.Ordinal), first, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(root, "data", RunningProgram.DataFolderName, "ud_data_v2")), "the game started far enough to open its save");
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_quits_as_closing_the_window_does_and_the_save_holds_the_session(string signal)
    {
        var root = TempFolder(nameof(A_signal_quits_as_closing_the_window_does_and_the_save_holds_the_session) + "-" + signal);
        using var game = RunningProgram.Start(root);

        // A first start commits its set-up and the session count during the boot and writes no save
        // until it quits, so everything in the file after the signal came by the quit save.
        game.WaitForLog(DesktopHost.BootCompleteMessage);
        var save = Path.Combine(game.DataFolder, "ud_data_v2", "ud_data.dat");
        var signalled = DateTime.UtcNow;
        game.Signal(signal);
        var (exitCode, output) = game.WaitForExit();

        Assert.True(exitCode == DesktopHost.ExitOk, $"exit code {exitCode}\n{output}");
        Assert.Contains($"Quit on SIG{signal}", output, StringComparison.Ordinal);
        Assert.True(File.Exists(save) && File.GetLastWriteTimeUtc(save) >= signalled.AddSeconds(-1), "no save was written on the way out");
        var (loadedFrom, sessions) = LoadSave(game.DataFolder);
        Assert.Equal(("Main", 1), (loadedFrom, sessions));
        Assert.Contains("Window loop ended (QuitRequested)", RunningProgram.ReadShared(game.LogFile), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_in_one_sentence_after_the_quit_save()
    {
        var root = TempFolder(nameof(A_screenshot_that_cannot_be_written_ends_the_run_in_one_sentence_after_the_quit_save));
        var shot = Path.Combine(root, "shot.png");
        using var game = RunningProgram.Start(root, "--frames", "600", "--screenshot", shot);

        // The name was free at the start; a folder takes it before the last frame is written.
        game.WaitForLog(DesktopHost.BootCompleteMessage);
        Directory.CreateDirectory(shot);
        var (exitCode, output) = game.WaitForExit();

        Assert.True(exitCode == DesktopHost.ExitFailed, $"exit code {exitCode}\n{output}");
        Assert.Contains($"[error] The screenshot '{shot}' could not be written", output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        Assert.Equal(("Main", 1), LoadSave(game.DataFolder));
    }

    [DisplayFact]
    public void A_second_copy_on_a_taken_data_folder_says_so_in_its_window_and_leaves_the_folder_alone()
    {
        var root = TempFolder(nameof(A_second_copy_on_a_taken_data_folder_says_so_in_its_window_and_leaves_the_folder_alone));
        using var first = RunningProgram.Start(root);
        first.WaitForLog(DesktopHost.BootCompleteMessage);

        var notice = Path.Combine(root, "notice.png");
        var second = ProgramRun.Start(root, root, keepDisplay: true, Patience, "--frames", "30", "--screenshot", notice);

        Assert.True(second.ExitCode == DesktopHost.ExitAlreadyRunning, $"exit code {second.ExitCode}\n{second.Output}");
        Assert.StartsWith($"[error] {DesktopHost.ProductName} is already running on the data folder '{first.DataFolder}'", second.Output, StringComparison.Ordinal);

        // The first copy goes on writing its folder, so what is checked here is what only the second
        // could have done: turn the log over, or start a log of its own.
        Assert.False(File.Exists(Path.Combine(first.DataFolder, FileLogSink.PreviousFileName)), "the second copy turned the first one's log over");
        Assert.DoesNotContain("already running", RunningProgram.ReadShared(first.LogFile), StringComparison.Ordinal);

        // The notice: the title in the game's gold and its lines in light text on the dark ground.
        var image = ImageResult.FromMemory(File.ReadAllBytes(notice), ColorComponents.RedGreenBlue);
        Assert.Equal((960, 540), (image.Width, image.Height));
        var (gold, light) = (0, 0);
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            gold += Math.Abs(r - 244) < 8 && Math.Abs(g - 196) < 8 && Math.Abs(b - 88) < 8 ? 1 : 0;
            light += r > 200 && g > 200 && b > 220 ? 1 : 0;
        }

        Assert.True(gold > 2000, $"only {gold} gold pixels: no title or time bar");
        Assert.True(light > 1500, $"only {light} light pixels: no notice lines");

        // The first copy was not disturbed: it still quits with its save.
        first.Signal("TERM");
        Assert.Equal(DesktopHost.ExitOk, first.WaitForExit().ExitCode);
        Assert.Equal(("Main", 1), LoadSave(first.DataFolder));
    }

    [Fact]
    public void The_data_folder_is_held_for_the_run_and_a_lock_file_left_behind_holds_nothing()
    {
        var root = TempFolder(nameof(The_data_folder_is_held_for_the_run_and_a_lock_file_left_behind_holds_nothing));
        var folder = Path.Combine(root, "data", RunningProgram.DataFolderName);
        Directory.CreateDirectory(folder);
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        File.WriteAllText(Path.Combine(folder, FileLogSink.FileName), "the running copy's log\n");
        Directory.CreateDirectory(Path.Combine(folder, "ud_data_v2"));
        File.WriteAllText(Path.Combine(folder, "ud_data_v2", "ud_data.dat"), "the running copy's save");

        // held: this process stands in for a running copy
        using (var held = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(held);
            Assert.Null(DataFolderLock.TryAcquire(folder));
            var before = Listing(folder);
            var second = ProgramRun.Start(root, root, keepDisplay: false, Patience, "--frames", "1");
            Assert.True(second.ExitCode == DesktopHost.ExitAlreadyRunning, $"exit code {second.ExitCode}\n{second.Output}");
            Assert.Contains("is already running on the data folder", second.Output, StringComparison.Ordinal);
            Assert.Equal(before, Listing(folder));
        }

        // left behind: the file of a copy that was killed, whose hold the system dropped with it
        Assert.True(File.Exists(lockFile));
        var next = ProgramRun.Start(root, root, keepDisplay: false, Patience, "--frames", "1");
        Assert.True(next.ExitCode == DesktopHost.ExitNoDisplay, $"a stale lock file stopped the start: exit code {next.ExitCode}\n{next.Output}");

        // unusable: a folder where the lock file goes is named like any other bad entry of the data folder
        File.Delete(lockFile);
        Directory.CreateDirectory(lockFile);
        var blocked = ProgramRun.Start(root, root, keepDisplay: false, Patience, "--frames", "1");
        Assert.Equal(DesktopHost.ExitDataFolder, blocked.ExitCode);
        Assert.Contains($"'{lockFile}'", blocked.Output, StringComparison.Ordinal);
    }

    private static (string? LoadedFrom, int Sessions) LoadSave(string dataFolder)
    {
        DropFormatter.RegisterWithSaveFormat();
        var service = new UserDataService<GameData>(new NoAnalytics(), a => new GameData(a), new FileStorage(dataFolder), _ => Task.CompletedTask);
        service.LoadOrCreateUserData().GetAwaiter().GetResult();
        return (service.LoadedFrom, service.UserData.Value.UserStats.SessionsCount.Value);
    }

    // Every entry of the folder with the bytes of its files, but for the lock file, which its holder keeps shut.
    private static List<string> Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(path => Path.GetRelativePath(folder, path) + (File.Exists(path) && Path.GetFileName(path) != DataFolderLock.FileName ? " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))) : string.Empty))];

    private static string TempFolder(string test) => ProgramRun.TempFolder(nameof(ProcessExitTests), test);

    private sealed class NoAnalytics : IAnalytics
    {
        public void Send(IAnalyticsEvent evt)
        {
        }

        public void Send(string name, params AnalyticsArg[] args)
        {
        }

        public void Flush()
        {
        }
    }
}
