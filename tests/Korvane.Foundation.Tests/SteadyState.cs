namespace Korvane.Foundation.Tests;

/// <summary>
/// Measures what a step allocates once it has settled. The runtime may allocate on a test thread now
/// and then for its own reasons (first calls, tiering, type loading) while the step itself allocates
/// nothing; an allocation of the step shows in every round, so the least round is the step's own cost.
/// </summary>
internal static class SteadyState
{
    public static long AllocatedBytes(Action step, int warmup = 100, int rounds = 5, int stepsPerRound = 1000)
    {
        ArgumentNullException.ThrowIfNull(step);
        for (var i = 0; i < warmup; i++)
        {
            step();
        }

        var least = long.MaxValue;
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < stepsPerRound; i++)
            {
                step();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
