using BenchmarkDotNet.Attributes;
using Korvane.Boosts;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.Bench.Domain;

/// <summary>
/// One boosted parameter with 50 registrations (a mix of the four kinds, each a function of a
/// reactive level). Reading it unchanged must be served from the cache without allocating; after
/// one registration's input changed, the read walks the list once.
/// </summary>
[MemoryDiagnoser]
public class BoostValueBenchmark
{
    private const int Registrations = 50;

    private readonly List<Atom<int>> levels = new();
    private LifetimeController lifetime = null!;
    private BoostCollection<Parameter> boosts = null!;
    private int step;

    public enum Parameter
    {
        Coins = 0,
    }

    [GlobalSetup]
    public void Setup()
    {
        lifetime = new LifetimeController();
        boosts = new BoostCollection<Parameter>(lifetime.Lifetime);
        var info = new BoostInfo("BENCH", "BOOST_BENCH");
        var types = new[] { BoostType.Additive, BoostType.Multiplicative, BoostType.AdditivePercent, BoostType.MultiplicativePercent };
        for (var i = 0; i < Registrations; i++)
        {
            var level = new Atom<int>(1);
            levels.Add(level);
            var type = types[i % types.Length];
            boosts.RegisterBoost(lifetime.Lifetime, Parameter.Coins, type, () => type == BoostType.Multiplicative ? 1 + (level.Value * 0.01) : level.Value, info);
        }

        _ = boosts.GetValue(Parameter.Coins);
    }

    [GlobalCleanup]
    public void Cleanup() => lifetime.Dispose();

    [Benchmark(Baseline = true)]
    public BigDouble ReadUnchanged() => boosts.GetValue(Parameter.Coins);

    [Benchmark]
    public BigDouble ReadAfterOneChange()
    {
        levels[17].Value = ++step;
        return boosts.GetValue(Parameter.Coins);
    }
}
