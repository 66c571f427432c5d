/*
 * Each test lays out a data folder at data/Korvane under its own root, plants one obstacle there,
 * then runs the program through ProgramRun and judges it by exit code, output and the files left
 * behind. The obstacle has to be in place before the run, because the start itself is under test.
 * Two theories expect ExitDataFolder and a single line of output quoting the planted path; the
 * third expects ExitOk, one complaint and a save at quit. UnprivilegedRunTheoryAttribute skips the
 * file mode cases where modes would refuse nobody.
 */
using Korvane.Modules.UserData;
using Korvane.UserData;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The real program started on a data folder whose entries a hostile machine has spoiled: an entry
/// the save depends on stops the start with one sentence naming it, without a stack trace, without
/// retries and without touching the save; any other refused write is dropped or kept in memory, said
/// once, and the game plays on and saves at quit.
/// </summary>
public class DataFolderFaultTests
{
    /// <summary>
    /// Written as the main save before the run and compared afterwards, so that a rewrite, a move
    /// or a deletion shows up.
    /// </summary>
    private const string SaveBytes = "the player's save, which nothing may touch";

    /// <summary>
    /// The first column is more than a label: the test looks for "loops" and "not there" in it to
    /// decide which obstacle to plant, since three rows share the same path. Rewording a row can
    /// therefore turn its link into a folder.
    /// </summary>
    public static TheoryData<string, string> UnusableSaveEntries => new()
    {
        { "the save folder is a file", UserDataStatics.UserDataFolder },
        { "the main save is a folder", UserDataStatics.UserDataFilePath },
        { "the temporary save is a folder", UserDataStatics.UserDataTempFilePath },
        { "the backup is a folder", UserDataStatics.UserDataBackupFilePath },
        { "the backup's side file is a folder", UserDataStatics.UserDataBackupTempFilePath },
        { "the backup's hold marker is a folder", UserDataStatics.BackupHoldFilePath },
        { "the main save is a link that loops (unreadable, whoever runs the test)", UserDataStatics.UserDataFilePath },
        { "the main save is a link to a drive that is not there", UserDataStatics.UserDataFilePath },
        { "the previous log is a folder", FileLogSink.PreviousFileName },
    };

    [Theory]
    [MemberData(nameof(UnusableSaveEntries))]
    public void An_entry_the_save_needs_stops_the_start_with_one_sentence_naming_it_and_the_save_is_untouched(string what, string entry)
    {
        // Only letters go into the folder name, which drops the spaces, commas, apostrophes and
        // brackets of the description: "the main save is a folder" gives "themainsaveisafolder".
        var root = ProgramRun.TempFolder(nameof(DataFolderFaultTests), new string([.. what.Where(char.IsLetter)]));
        var folder = Path.Combine(root, "data", "Korvane");
        var saves = Path.Combine(folder, UserDataStatics.UserDataFolder);
        var path = Path.Combine(folder, entry);
        // Here the obstacle takes the place of the save folder, so no save can lie inside it; the
        // file itself carries the bytes to compare later.
        if (entry == UserDataStatics.UserDataFolder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, SaveBytes);
        }
        else
        {
            Directory.CreateDirectory(saves);
            // When the main save is the entry under test its path must stay free for the link or
            // folder created below, so there are no save bytes to compare in those rows.
            if (entry != UserDataStatics.UserDataFilePath)
            {
                File.WriteAllText(Path.Combine(folder, UserDataStatics.UserDataFilePath), SaveBytes);
            }

            if (what.Contains("loops", StringComparison.Ordinal))
            {
                // A relative target is resolved from the link's own folder, so a link to its own
                // file name leads back to itself. Opening it fails for a privileged user too,
                // which a file mode would not ensure.
                File.CreateSymbolicLink(path, Path.GetFileName(path));
            }
            else if (what.Contains("not there", StringComparison.Ordinal))
            {
                // The folder in the target is never created, so the link exists as an entry while
                // what it points to does not.
                File.CreateSymbolicLink(path, Path.Combine(root, "unmounted drive", "save.dat"));
            }
            else
            {
                Directory.CreateDirectory(path);
            }

            // This row also gets a current log, as an earlier run would have left, so both log
            // names are taken when the program starts.
            if (entry == FileLogSink.PreviousFileName)
            {
                File.WriteAllText(Path.Combine(folder, FileLogSink.FileName), "last run's log");
            }
        }

        // Taken after the obstacle is planted, so the obstacle counts as present before the run.
        // The list holds names only; the content of the save is compared separately.
        var entriesBefore = Entries(folder);
        // The run gets no display, which by itself would also end the program early with another
        // exit code. Ending with ExitDataFolder thus shows that the folder is checked first.
        var run = ProgramRun.Start(root, root, keepDisplay: false, TimeSpan.FromMinutes(1), "--frames", "1");

        Assert.True(run.ExitCode == DesktopHost.ExitDataFolder, $"{what}: exit code {run.ExitCode}\n{run.Output}");
        // Every non-empty line counts, so a stack trace or a message repeated by a retry would
        // fail here.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{path}'", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Failed to create UserData folder", run.Output, StringComparison.Ordinal);
        var saved = entry == UserDataStatics.UserDataFolder ? path : Path.Combine(folder, UserDataStatics.UserDataFilePath);
        if (entry != UserDataStatics.UserDataFilePath)
        {
            Assert.Equal(SaveBytes, File.ReadAllText(saved));
        }

        // Nothing was moved aside or begun in the save folder; only this run's log and hold on the folder are new.
        Assert.Equal(entriesBefore, Entries(folder));
    }

    /// <summary>
    /// The folder modes take away writing only: read and execute stay, so the folder can still be
    /// listed and entered. Owner and other bits are set alike, so the refusal holds whether the
    /// program runs as the owner or as a user outside the file's group.
    /// </summary>
    public static TheoryData<string, string, UnixFileMode> RefusingModes => new()
    {
        { "the main save may not be read", UserDataStatics.UserDataFilePath, UnixFileMode.None },
        { "the save folder may not be written", UserDataStatics.UserDataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute },
        { "the data folder may not be written", string.Empty, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute },
    };

    [UnprivilegedRunTheory]
    [MemberData(nameof(RefusingModes))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_entry_whose_mode_refuses_the_player_stops_the_start_with_one_sentence_naming_it(string what, string entry, UnixFileMode mode)
    {
        var root = ProgramRun.TempFolder(nameof(DataFolderFaultTests), "mode-" + what.Replace(' ', '-'));
        var folder = Path.Combine(root, "data", "Korvane");
        var main = Path.Combine(folder, UserDataStatics.UserDataFilePath);
        Directory.CreateDirectory(Path.Combine(folder, UserDataStatics.UserDataFolder));
        File.WriteAllText(main, SaveBytes);

        // Everything lets the player in but the entry under test.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // Reaching the save needs execute permission on each folder along the way, so one closed
        // parent would cause a refusal at the wrong path.
        foreach (var path in (string[])[root, Path.Combine(root, "data"), folder, Path.Combine(folder, UserDataStatics.UserDataFolder)])
        {
            File.SetUnixFileMode(path, open);
        }

        File.SetUnixFileMode(main, open);
        // The path is later searched for between quotes, where a separator at its end would spoil
        // the match.
        var refused = Path.TrimEndingDirectorySeparator(Path.Combine(folder, entry));
        // Set last, because the files above could not be created by an ordinary user once the
        // folder refuses writing.
        File.SetUnixFileMode(refused, mode);
        try
        {
            var run = ProgramRun.StartUnprivileged(root, root, keepDisplay: false, TimeSpan.FromMinutes(1), "--frames", "1");

            Assert.True(run.ExitCode == DesktopHost.ExitDataFolder, $"{what}: exit code {run.ExitCode}\n{run.Output}");
            var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"'{refused}'", line, StringComparison.Ordinal);
        }
        finally
        {
            // Restored even when an assertion fails. The comparison below needs it as well: with
            // mode None an ordinary user running the test could not read the save back.
            File.SetUnixFileMode(refused, open);
        }

        Assert.Equal(SaveBytes, File.ReadAllText(main));
    }

    /// <summary>
    /// In the sentences {0} is the planted path and {1} the data folder. The full disk row for
    /// preferences needs {1}, because the obstacle sits at the temporary file while the message
    /// names the final one. As above, the test picks the obstacle from the description, here by the
    /// words "full disk".
    /// </summary>
    public static TheoryData<string, string, string> RefusedWrites => new()
    {
        { "analytics log on a full disk", AnalyticsLog.FileName, "The analytics log '{0}' cannot be written" },
        { "analytics log is a folder", AnalyticsLog.FileName, "The analytics log '{0}' cannot be written" },
        { "preferences on a full disk", "preferences.json.tmp", "Preferences file '{1}/preferences.json' could not be written" },
        { "preferences file is a folder", "preferences.json", "Preferences file '{0}' could not be written" },
        { "save on a full disk", UserDataStatics.UserDataTempFilePath, "UserData could not be saved" },
    };

    [DisplayTheory]
    [MemberData(nameof(RefusedWrites))]
    public void A_refused_write_is_said_once_and_the_game_plays_on_and_saves_at_quit(string what, string entry, string sentence)
    {
        var root = ProgramRun.TempFolder(nameof(DataFolderFaultTests), what.Replace(' ', '-'));
        var folder = Path.Combine(root, "data", "Korvane");
        var path = Path.Combine(folder, entry);
        Directory.CreateDirectory(Path.Combine(folder, UserDataStatics.UserDataFolder));
        if (entry == UserDataStatics.UserDataTempFilePath)
        {
            // A game already played, so the refused save is the progress of a second session.
            var first = ProgramRun.Start(root, root, keepDisplay: true, TimeSpan.FromMinutes(2), "--frames", "60");
            // This session must also leave no temporary save behind, since creating the link below
            // throws if its path is already taken.
            Assert.True(first.ExitCode == DesktopHost.ExitOk, first.Output);
        }

        if (what.Contains("full disk", StringComparison.Ordinal))
        {
            // Every write to the device fails with "no space left", as a disk that filled up does.
            File.CreateSymbolicLink(path, "/dev/full");
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        var run = ProgramRun.Start(root, root, keepDisplay: true, TimeSpan.FromMinutes(2), "--frames", "150");

        Assert.True(run.ExitCode == DesktopHost.ExitOk, $"{what}: exit code {run.ExitCode}\n{run.Output}");
        var said = string.Format(System.Globalization.CultureInfo.InvariantCulture, sentence, path, folder);
        // Exactly one: zero would mean the loss was kept quiet, and more would mean the message
        // comes back with each attempt.
        Assert.True(Count(run.Output, said) == 1, $"{what}: '{said}' should be said once\n{run.Output}");
        Assert.DoesNotContain("[exception]", run.Output, StringComparison.Ordinal);
        Assert.Contains(DesktopHost.BootCompleteMessage, run.Output, StringComparison.Ordinal);

        // The quit save went through, and no half-made temporary file was left behind.
        var log = File.ReadAllText(Path.Combine(folder, FileLogSink.FileName));
        // The search for the save starts at the quit message, so an earlier save does not count:
        // with a save logged at 400 and the quit at 900, only a match after 900 passes. If the
        // quit message is missing the index is -1, and the first condition stops the second
        // search, which would throw on a negative start.
        var quitting = log.IndexOf("Application quitting", StringComparison.Ordinal);
        Assert.True(quitting > 0 && log.IndexOf("Save UserData in", quitting, StringComparison.Ordinal) > quitting, $"{what}: no save at quit\n{log}");
        Assert.True(new FileInfo(Path.Combine(folder, UserDataStatics.UserDataFilePath)).Length > 0);
        // In the save row this path began as the link to the full device, so the program must have
        // got rid of the link itself for the check to pass.
        Assert.False(Path.Exists(Path.Combine(folder, UserDataStatics.UserDataTempFilePath)), $"{what}: the temporary save was left behind");
        Assert.False(Path.Exists(Path.Combine(folder, "preferences.json.tmp")), $"{what}: the temporary preferences were left behind");
        if (entry == UserDataStatics.UserDataTempFilePath)
        {
            Assert.Contains(UserDataNotices.ToldPlayerMessage + UserDataNotices.SaveFailedTitleKey, log, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Counts matches that do not overlap, as each search resumes after the previous match: "aa" is
    /// found once in "aaa". The part must not be empty, because the search would then match at the
    /// same place and never end.
    /// </summary>
    private static int Count(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// Paths are relative and in ordinal order, so two lists can be compared whatever order the
    /// file system returns. The log and lock names are left out only directly under the folder; the
    /// same name inside the save folder would still be listed.
    /// </summary>
    private static List<string> Entries(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(e => Path.GetRelativePath(folder, e))
            .Where(e => e is not FileLogSink.FileName and not FileLogSink.PreviousFileName and not DataFolderLock.FileName)
            .Order(StringComparer.Ordinal)];
}

/// <summary>Skipped, with the reason, where the program cannot be run as a user whom file modes refuse.</summary>
public sealed class UnprivilegedRunTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        // A non-null text makes xUnit skip the theory and report that text. Otherwise the base
        // value applies, so a reason set on the attribute still works.
        get => OperatingSystem.IsWindows() || !ProgramRun.CanRunUnprivileged
            ? "File modes cannot refuse the program here (a privileged run without setpriv, or Windows)."
            : base.Skip;
        set => base.Skip = value;
    }
}
