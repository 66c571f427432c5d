/*
 * Times FixedDouble against double on operand arrays that Setup fills from one seeded sequence.
 * Each benchmark makes one pass over N entries and writes to an output array, so the results are
 * not discarded. The operand ranges are chosen per array, because the second one also serves as
 * divisor and as square root input.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korvane.Numerics;

namespace Korvane.Bench.Numerics;

/// <summary>FixedDouble multiply, divide and square root, each beside the double operation.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FixedDoubleBenchmarks
{
    /// <summary>
    /// Also the OperationsPerInvoke value, so loops must cover exactly this many entries.
    /// </summary>
    private const int N = 1024;

    private readonly double[] da = new double[N];
    private readonly double[] db = new double[N];
    private readonly double[] dOut = new double[N];
    private readonly FixedDouble[] fa = new FixedDouble[N];
    private readonly FixedDouble[] fb = new FixedDouble[N];
    private readonly FixedDouble[] fOut = new FixedDouble[N];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(99);
        for (var i = 0; i < N; i++)
        {
            // Covers [-1000, 1000), so products and quotients come out with both signs.
            da[i] = (random.NextDouble() * 2000) - 1000;
            // Covers [0.01, 100.01). The offset keeps the value above zero, which division and
            // square root both rely on. Quotients stay within 100,000 in magnitude, from 1000 /
            // 0.01.
            db[i] = (random.NextDouble() * 100) + 0.01;
            // Converted from the double operand, so both sides start from the same number, and the
            // conversion is not part of the measured time.
            fa[i] = (FixedDouble)da[i];
            fb[i] = (FixedDouble)db[i];
        }
    }

    [BenchmarkCategory("Multiply"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void Multiply_double()
    {
        for (var i = 0; i < N; i++)
        {
            dOut[i] = da[i] * db[i];
        }
    }

    [BenchmarkCategory("Multiply"), Benchmark(OperationsPerInvoke = N)]
    public void Multiply_FixedDouble()
    {
        for (var i = 0; i < N; i++)
        {
            fOut[i] = fa[i] * fb[i];
        }
    }

    [BenchmarkCategory("Divide"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void Divide_double()
    {
        for (var i = 0; i < N; i++)
        {
            dOut[i] = da[i] / db[i];
        }
    }

    [BenchmarkCategory("Divide"), Benchmark(OperationsPerInvoke = N)]
    public void Divide_FixedDouble()
    {
        for (var i = 0; i < N; i++)
        {
            fOut[i] = fa[i] / fb[i];
        }
    }

    [BenchmarkCategory("Sqrt"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void Sqrt_double()
    {
        for (var i = 0; i < N; i++)
        {
            // Takes its input from db because da holds negative values, for which Math.Sqrt
            // returns NaN.
            dOut[i] = Math.Sqrt(db[i]);
        }
    }

    [BenchmarkCategory("Sqrt"), Benchmark(OperationsPerInvoke = N)]
    public void Sqrt_FixedDouble()
    {
        for (var i = 0; i < N; i++)
        {
            fOut[i] = FixedDouble.Sqrt(fb[i]);
        }
    }
}
