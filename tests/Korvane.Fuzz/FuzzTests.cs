using System.Globalization;
using Korvane.Platform.Logging;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Fuzz;

/// <summary>
/// Runs every harness for a few seconds (CI) or as long as asked: KORVANE_FUZZ_SECONDS sets the
/// time per harness (default 2), KORVANE_FUZZ_EXECS a number of executions to reach instead,
/// KORVANE_FUZZ_SEED the random seed, KORVANE_FUZZ_PROGRESS a file that gets a line every million
/// executions. Failing inputs are printed in base64.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class FuzzTests
{
    private readonly ITestOutputHelper output;

    public FuzzTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var harness in Harnesses.All)
        {
            data.Add(harness.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_documented_errors_escape_and_every_promise_holds(string harness)
    {
        var executions = Setting("KORVANE_FUZZ_EXECS", long.MaxValue);
        var seconds = Setting("KORVANE_FUZZ_SECONDS", executions == long.MaxValue ? 2 : 30L * 24 * 3600);
        var seed = (ulong)Setting("KORVANE_FUZZ_SEED", 1);

        // Errors are logged by the readers on every bad input; the stack each error log captures
        // would be most of the cost of a run.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Exception;
        FuzzResult result;
        try
        {
            // The test output appears only at the end; KORVANE_FUZZ_PROGRESS names a file for a long run's progress.
            var progress = System.Environment.GetEnvironmentVariable("KORVANE_FUZZ_PROGRESS");
            var runner = new MutationRunner(Harnesses.Get(harness), seed)
            {
                Progress = string.IsNullOrEmpty(progress) ? null : done => File.AppendAllText(progress, $"{harness}: {done} executions\n"),
            };
            result = runner.Run(executions, TimeSpan.FromSeconds(seconds));
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        output.WriteLine(result.ToString());
        foreach (var failure in result.Failures)
        {
            output.WriteLine(failure.ToString());
            output.WriteLine(failure.Error.StackTrace);
        }

        Assert.True(result.Failures.Count == 0, result + "\n" + string.Join("\n", result.Failures));
    }

    private static long Setting(string name, long fallback) =>
        long.TryParse(System.Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}

/// <summary>The harnesses change the process-wide log level, so they never run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FuzzCollection
{
    public const string Name = "Fuzz";
}
