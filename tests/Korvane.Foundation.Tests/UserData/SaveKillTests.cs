/*
 * Tests saving against real process kills, with a child process and a real folder. The test
 * divides the kills among lanes; RunLane calls RunAndKill and then loads the same folder in this
 * process, once per round. The child's output lines are its only report: "saved N" sets the lowest
 * counter a load may return, and "event" lines count failures the child saw. A lane keeps its
 * folder and highest reported counter across rounds, so each child starts from what the previous
 * kill left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Korvane.Platform.Storage;
using Korvane.SaveStress;
using Korvane.UserData;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>
/// Starts a child that commits and saves in a loop, kills it with SIGKILL at random moments,
/// and loads the folder after every kill: each load must succeed and find at least the last
/// save the child reported complete. KORVANE_SAVE_KILLS sets the number of kills (default 200).
/// </summary>
[Trait("Category", "SaveKill")]
[Collection(SaveLogCollection.Name)]
public class SaveKillTests
{
    private readonly ITestOutputHelper output;

    public SaveKillTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// An unset, unparsable, zero or negative value falls back to 200.
    /// </summary>
    private static int KillCount =>
        int.TryParse(Environment.GetEnvironmentVariable("KORVANE_SAVE_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;

    [Fact]
    public async Task Killed_saves_never_lose_a_reported_save()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            output.WriteLine("SIGKILL is a Unix signal; skipped on this system");
            return;
        }

        var child = Path.Combine(AppContext.BaseDirectory, "Korvane.SaveStress.dll");
        Assert.True(File.Exists(child), child);

        // Independent lanes, each with its own folder, share the kills so that process start-up
        // (most of the time per kill) overlaps.
        var total = KillCount;
        // Half the processors, held between 1 and 4: two cores give one lane, sixteen give four.
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var stopwatch = Stopwatch.StartNew();
        // The first total % lanes lanes take one extra round, so the shares add up to the total:
        // 200 kills over 3 lanes are 67, 67 and 66.
        var results = await Task.WhenAll(Enumerable.Range(0, lanes).Select(lane =>
            RunLane(child, lane, (total / lanes) + (lane < total % lanes ? 1 : 0))));

        var kills = results.Sum(r => r.Kills);
        var loads = results.Sum(r => r.Loads);
        var losses = results.Sum(r => r.Losses);
        output.WriteLine($"kills {kills}, loads {loads}, losses {losses}, load failures {results.Sum(r => r.LoadFailures)}, saves reported {results.Sum(r => r.Saves)}, kills before the first save {results.Sum(r => r.Early)}, failure events in the child {results.Sum(r => r.ChildEvents)}, lanes {lanes}, {stopwatch.Elapsed.TotalSeconds:F1} s");
        // Printed before the asserts, since a failing assert would end the test without the
        // details.
        foreach (var problem in results.SelectMany(r => r.Problems).Take(10))
        {
            output.WriteLine(problem);
        }

        Assert.Equal(total, kills);
        Assert.Equal(total, loads);
        Assert.Equal(0, losses);
        Assert.Equal(0, results.Sum(r => r.LoadFailures));
        Assert.Equal(0, results.Sum(r => r.ChildEvents));
    }

    private sealed record LaneResult(int Kills, int Loads, int Losses, int LoadFailures, long Saves, int Early, int ChildEvents, List<string> Problems);

    private static async Task<LaneResult> RunLane(string child, int lane, int rounds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{nameof(Killed_saves_never_lose_a_reported_save)}-{Environment.ProcessId}-{lane}");
        // A folder of the same name can remain from an earlier process that had the same id; its
        // saves would distort the first round.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        // The seed fixes each lane's sequence of delays, though not the exact point in a save
        // where a kill lands.
        var random = new Random(20260101 + lane);
        long lastReported = 0, saves = 0;
        int kills = 0, loads = 0, losses = 0, loadFailures = 0, early = 0, childEvents = 0;
        var problems = new List<string>();
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                var run = await RunAndKill(child, folder, random);
                // A child killed before its first save reports 0, but earlier saves still count:
                // after 57 in one round and 0 in the next, the load must still give at least 57.
                lastReported = Math.Max(lastReported, run.Reported);
                saves += run.Saves;
                childEvents += run.Events;
                early += run.Early ? 1 : 0;
                kills++;

                var start = SaveStart.LoadStress(new FileStorage(folder));
                loads++;
                // Loading nothing is acceptable only until a save has been reported; an analytics
                // event counts as a failure even then.
                if (start.Analytics.Events.Count > 0 || (lastReported > 0 && start.LoadedFrom is null))
                {
                    loadFailures++;
                    problems.Add($"lane {lane} round {round}: loaded from {start.LoadedFrom ?? "nothing"}; {string.Join("; ", start.Analytics.Texts)}");
                }

                // A higher counter is fine, because the child can finish a save and be killed
                // before its line is printed.
                if (start.Counter < lastReported)
                {
                    losses++;
                    problems.Add($"lane {lane} round {round}: loaded {start.Counter}, child had reported {lastReported}");
                }
            }
        }
        finally
        {
            // An IOException during clean-up is swallowed so that it does not hide the lane's
            // result or an earlier exception.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return new LaneResult(kills, loads, losses, loadFailures, saves, early, childEvents, problems);
    }

    private static async Task<(long Reported, long Saves, int Events, bool Early)> RunAndKill(string child, string folder, Random random)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(folder);

        using var process = Process.Start(info)!;
        long reported = 0, saves = 0;
        var events = 0;
        // Continuations run asynchronously so that the waiting method does not resume inside the
        // output callback, which holds the gate at that point.
        var firstSave = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var gate = new object();
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null)
            {
                return;
            }

            lock (gate)
            {
                if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
                {
                    // Skips the six characters of "saved ", so "saved 42" gives 42.
                    reported = long.Parse(e.Data.AsSpan(6), CultureInfo.InvariantCulture);
                    saves++;
                    firstSave.TrySetResult();
                }
                else if (e.Data.StartsWith("event ", StringComparison.Ordinal))
                {
                    events++;
                }
            }
        };
        // Standard error is read and dropped; left unread, a full pipe could block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // A quarter of the kills land anywhere from the start (load, re-save, backup); the rest
        // land inside the save loop.
        var early = random.Next(4) == 0;
        if (early)
        {
            await Task.Delay(random.Next(0, 250));
        }
        else
        {
            // A child that never saves is still killed after about 20 seconds and is then counted
            // as early.
            await Task.WhenAny(firstSave.Task, Task.Delay(TimeSpan.FromSeconds(20)));
            await Task.Delay(random.Next(0, 30));
        }

        bool sawSave;
        // Taken before the kill, so the early flag tells whether a save line had arrived by then,
        // whatever arrives later.
        lock (gate)
        {
            sawSave = saves > 0;
        }

        process.Kill(entireProcessTree: true);
        // Waits for the exit and for the redirected output to end, so the last lines are counted
        // and the child no longer writes to the folder when the caller loads it.
        await process.WaitForExitAsync();
        lock (gate)
        {
            return (reported, saves, events, !sawSave);
        }
    }
}
