using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The start notes the code it compiled in the data folder and a later start compiles it ahead;
/// the note is only a help, so a start without it, or with a folder it cannot use, starts alike.
/// </summary>
[Collection(WindowCollection.Name)]
public class StartupJitProfileTests
{
    [SmokeFact]
    public void A_start_leaves_its_profile_for_the_next_and_starts_without_one_where_it_cannot_be_kept()
    {
        var root = ProgramRun.TempFolder(nameof(StartupJitProfileTests), nameof(A_start_leaves_its_profile_for_the_next_and_starts_without_one_where_it_cannot_be_kept));
        var data = Path.Combine(root, "data", "Korvane");
        var cache = Path.Combine(data, StartupJitProfile.FolderName);
        var profile = Path.Combine(cache, StartupJitProfile.FileName);

        // Step 1: the cache folder's name is taken by a file, so no profile can be kept there.
        Directory.CreateDirectory(data);
        File.WriteAllText(cache, "not a folder");
        StartsCleanly("a start with no place for the profile", root, data);
        Assert.False(Directory.Exists(cache), "the file in the cache folder's place was replaced");

        // Step 2: with the place free, the start leaves the profile of what it compiled.
        File.Delete(cache);
        StartsCleanly("a first start", root, data);
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "the first start left no profile at " + profile);

        // Step 3: the next start reads it and compiles ahead; that changes nothing it shows.
        StartsCleanly("a start with the profile", root, data);
    }

    private static void StartsCleanly(string step, string root, string data)
    {
        var run = ProgramRun.Start(root, root, keepDisplay: true, TimeSpan.FromMinutes(2), "--frames", "60");
        Assert.True(run.ExitCode == 0, $"{step}: exit code {run.ExitCode}\n{run.Output}");
        var log = File.ReadAllText(Path.Combine(data, FileLogSink.FileName));
        Assert.True(log.Contains(DesktopHost.BootCompleteMessage, StringComparison.Ordinal), $"{step}: the boot did not complete; log:\n{log}");
        Assert.DoesNotContain("[exception]", log);
    }
}
