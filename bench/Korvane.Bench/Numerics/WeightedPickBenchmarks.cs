/*
 * Times one weighted random pick from a prepared array of 10 or 100 entries and returns the picked
 * Id so that the call has a used result.
 */
using BenchmarkDotNet.Attributes;

namespace Korvane.Bench.Numerics;

/// <summary>The weighted pick over the shared engine generator; after warm-up it allocates nothing.</summary>
[MemoryDiagnoser]
public class WeightedPickBenchmarks
{
    /// <summary>
    /// Kept in a static field so that no call creates a delegate.
    /// </summary>
    private static readonly Func<Entry, float> Weight = static e => e.Weight;

    private Entry[] entries = [];

    [Params(10, 100)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        entries = Enumerable.Range(0, Count).Select(i => new Entry(i, (float)random.NextDouble() * 10)).ToArray();
    }

    [Benchmark]
    public int GetRandomElementWithIntervals() => RandomUtils.GetRandomElementWithIntervals(entries, Weight).Id;

    public sealed record Entry(int Id, float Weight);
}
