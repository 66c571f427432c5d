/*
 * Compares BigDouble with double for arithmetic, comparison, construction, parsing and formatting.
 * Setup fills parallel arrays in which the operands at one index have the same value in both
 * types, and also prepares the inputs for construction and parsing. Every benchmark walks all N
 * entries and either stores its results in an output array or returns a total, so the work has a
 * visible effect. Inputs are only read after Setup, so the benchmarks can run in any order.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korvane.Numerics;

namespace Korvane.Bench.Numerics;

/// <summary>
/// BigDouble operations side by side with the same operation on double. Each benchmark runs over
/// <see cref="N"/> independent operand pairs, so the figures are per operation and the ratio column
/// compares against the double baseline of the same category.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BigDoubleBenchmarks
{
    /// <summary>
    /// Serves as array length, loop bound and OperationsPerInvoke, which must agree for the
    /// per-operation figures to hold.
    /// </summary>
    private const int N = 1024;

    private readonly double[] da = new double[N];
    private readonly double[] db = new double[N];
    private readonly double[] dOut = new double[N];
    private readonly BigDouble[] ba = new BigDouble[N];
    private readonly BigDouble[] bb = new BigDouble[N];
    private readonly BigDouble[] bOut = new BigDouble[N];
    private readonly double[] mantissas = new double[N];
    private readonly long[] exponents = new long[N];
    /// <summary>
    /// The same exponents as the long array, converted ahead because Math.ScaleB takes an int. This
    /// keeps the cast out of the measured loop.
    /// </summary>
    private readonly int[] intExponents = new int[N];
    private readonly string[] doubleTexts = new string[N];
    private readonly string[] bigTexts = new string[N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same operands on every run. All draws share one sequence, so
        // an added or reordered call changes the data that follows.
        var random = new Random(1234);
        for (var i = 0; i < N; i++)
        {
            // Magnitudes from 1e-20 to 1e20 and a few signs, so additions hit both the close and the
            // far exponent cases and multiplications need a normalisation step about half the time.
            // Built from mantissa and exponent: a double below EPSILON would convert to Zero.
            var mx = (random.NextDouble() * 9 + 1) * (i % 7 == 0 ? -1 : 1);
            // The upper bound is exclusive, so exponents run from -20 to 20. Mantissas lie in [1,
            // 10), which also keeps every divisor away from zero.
            var ex = random.Next(-20, 21);
            var my = random.NextDouble() * 9 + 1;
            var ey = random.Next(-20, 21);
            ba[i] = BigDouble.Create(mx, ex);
            bb[i] = BigDouble.Create(my, ey);
            // The double operand is converted back from the BigDouble, so both sides compute on
            // matching values.
            da[i] = ba[i].ToDoubleUnsafe();
            db[i] = bb[i].ToDoubleUnsafe();
            // Ranges over [0, 99), so only about 1 in 11 already lies between 1 and 10 like the
            // operands above.
            mantissas[i] = random.NextDouble() * 99;
            // Gives -300 to 299, which fits an int, so the cast on the next line loses nothing.
            exponents[i] = random.Next(-300, 300);
            intExponents[i] = (int)exponents[i];
            doubleTexts[i] = da[i].ToString(CultureInfo.InvariantCulture);
            // Multiplies by a power of ten from 0 to 399, so many of these texts describe numbers
            // beyond the double range of about 1.8e308. The two parse benchmarks therefore read
            // different texts.
            bigTexts[i] = (ba[i] * new BigDouble(1, random.Next(0, 400))).ToString();
        }
    }

    /// <summary>
    /// Results are grouped by category, so each category needs exactly one baseline of its own.
    /// </summary>
    [BenchmarkCategory("Add"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void Add_double()
    {
        for (var i = 0; i < N; i++)
        {
            dOut[i] = da[i] + db[i];
        }
    }

    [BenchmarkCategory("Add"), Benchmark(OperationsPerInvoke = N)]
    public void Add_BigDouble()
    {
        for (var i = 0; i < N; i++)
        {
            bOut[i] = ba[i] + bb[i];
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
    public void Multiply_BigDouble()
    {
        for (var i = 0; i < N; i++)
        {
            bOut[i] = ba[i] * bb[i];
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
    public void Divide_BigDouble()
    {
        for (var i = 0; i < N; i++)
        {
            bOut[i] = ba[i] / bb[i];
        }
    }

    [BenchmarkCategory("Compare"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public int Compare_double()
    {
        var count = 0;
        for (var i = 0; i < N; i++)
        {
            // Counting the outcomes uses every comparison, and returning the count keeps the loop
            // from being removed as dead code.
            count += da[i] > db[i] ? 1 : 0;
        }

        return count;
    }

    [BenchmarkCategory("Compare"), Benchmark(OperationsPerInvoke = N)]
    public int Compare_BigDouble()
    {
        var count = 0;
        for (var i = 0; i < N; i++)
        {
            count += ba[i] > bb[i] ? 1 : 0;
        }

        return count;
    }

    /// <summary>double's own build-from-mantissa-and-exponent, the closest match to Create.</summary>
    [BenchmarkCategory("Create"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void Create_double_ScaleB()
    {
        for (var i = 0; i < N; i++)
        {
            // ScaleB scales by powers of two, while Create takes a decimal exponent: 3 with
            // exponent 4 gives 48 here and 30,000 there. Only the cost is comparable, not the
            // results.
            dOut[i] = Math.ScaleB(mantissas[i], intExponents[i]);
        }
    }

    [BenchmarkCategory("Create"), Benchmark(OperationsPerInvoke = N)]
    public void Create_BigDouble()
    {
        for (var i = 0; i < N; i++)
        {
            bOut[i] = BigDouble.Create(mantissas[i], exponents[i]);
        }
    }

    [BenchmarkCategory("Parse"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public void Parse_double()
    {
        for (var i = 0; i < N; i++)
        {
            // Must use the invariant culture, because Setup wrote the texts with it.
            dOut[i] = double.Parse(doubleTexts[i], NumberStyles.Any, CultureInfo.InvariantCulture);
        }
    }

    [BenchmarkCategory("Parse"), Benchmark(OperationsPerInvoke = N)]
    public void Parse_BigDouble()
    {
        for (var i = 0; i < N; i++)
        {
            // Reads back text produced by BigDouble's own ToString in Setup.
            bOut[i] = BigDouble.Parse(bigTexts[i]);
        }
    }

    [BenchmarkCategory("ToString"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public int ToString_double()
    {
        var length = 0;
        for (var i = 0; i < N; i++)
        {
            // Adding up the lengths uses each string without keeping it alive.
            length += da[i].ToString("G15", CultureInfo.InvariantCulture).Length;
        }

        return length;
    }

    [BenchmarkCategory("ToString"), Benchmark(OperationsPerInvoke = N)]
    public int ToString_BigDouble()
    {
        var length = 0;
        for (var i = 0; i < N; i++)
        {
            length += ba[i].ToString().Length;
        }

        return length;
    }

    /// <summary>The nearest double display: three significant digits in fixed-point form.</summary>
    [BenchmarkCategory("BigString"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public int BigString_double_F2()
    {
        var length = 0;
        for (var i = 0; i < N; i++)
        {
            // F2 keeps two decimals at any magnitude, so a value of 1e20 writes 21 digits before
            // the separator while 1e-20 becomes 0.00. The text length varies widely across the
            // operands.
            length += da[i].ToString("F2", CultureInfo.CurrentCulture).Length;
        }

        return length;
    }

    [BenchmarkCategory("BigString"), Benchmark(OperationsPerInvoke = N)]
    public int BigString_ToString()
    {
        var length = 0;
        for (var i = 0; i < N; i++)
        {
            // Formats the same values as the baseline, but through BigString and not through
            // BigDouble.ToString, which the previous category measures.
            length += BigString.ToString(ba[i]).Length;
        }

        return length;
    }
}
