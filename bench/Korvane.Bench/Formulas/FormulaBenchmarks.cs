/*
 * Measures what compiling a formula costs and how evaluating it compares with a plain lambda.
 * Setup registers getters over one shared Holder, compiles an int and a BigDouble formula against
 * those scopes, and builds lambdas that read the same Holder fields, so both sides of a comparison
 * see the same inputs. The benchmarks then only call the delegates Setup stored, apart from the
 * Compile pair, which compiles on each call. Batch versions write a new level into the Holder
 * before each evaluation. Setup has to run first because the scopes and delegates are null until
 * then, and Cleanup disposes the lifetime given to the formula context.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korvane.ExpressionParser;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.Bench.Formulas;

/// <summary>
/// Compile cost and evaluation cost of formulas, each evaluation next to a hand-written lambda
/// computing the same expression from the same fields.
/// </summary>
/// <remarks>
/// Benchmark signatures use only framework-free types: the generated runner project references
/// this assembly alone, not the foundation behind it.
/// </remarks>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FormulaBenchmarks
{
    /// <summary>
    /// Must stay the same expression as handBig, with 1.15 equal to Growth, or the BigDouble
    /// comparison measures two different calculations.
    /// </summary>
    private const string CostFormula = "base*1.15^level+bonus";
    /// <summary>
    /// With Holder's starting values this is 100 + 12 * 7 = 184, the value handInt gives too.
    /// </summary>
    private const string IntFormula = "base+level*step";

    private static readonly BigDouble Growth = BigDouble.Create(1.15, 0);

    private readonly Holder holder = new();
    private readonly LifetimeController lifetime = new();
    private VariableScope<int> intScope = null!;
    private VariableScope<BigDouble> bigScope = null!;
    private FormulaContext<int> intContext = null!;
    private FormulaInt intFormulaObject = null!;
    private CompiledExpression<int> compiledInt = null!;
    private CompiledExpression<BigDouble> compiledBig = null!;
    private Func<int> handInt = null!;
    private Func<BigDouble> handBig = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Lambdas capture this local, so they hold the Holder and not the benchmark object. They
        // read its fields at call time, which is how a level written later by a batch loop reaches
        // them.
        var h = holder;
        intScope = new VariableScope<int>();
        intScope.RegisterVariable("base", () => h.IntBase);
        intScope.RegisterVariable("level", () => h.IntLevel);
        intScope.RegisterVariable("step", () => h.IntStep);

        bigScope = new VariableScope<BigDouble>();
        bigScope.RegisterVariable("base", () => h.BigBase);
        bigScope.RegisterVariable("level", () => h.BigLevel);
        bigScope.RegisterVariable("bonus", () => h.BigBonus);

        // Variables are registered before this point because the formula text refers to them by
        // name.
        compiledInt = IntNumberAdapter.Instance.Compile(IntFormula, intScope);
        // Compiles the same text through the same adapter that CachedCompile uses, so that
        // benchmark measures a repeated compile.
        compiledBig = BigDoubleNumberAdapter.Instance.Compile(CostFormula, bigScope);
        intContext = new FormulaContext<int>(lifetime.Lifetime, intScope);
        intFormulaObject = new FormulaInt(IntFormula);
        // One call before measuring keeps any first-call work of Calc out of IntCalc's timings.
        intFormulaObject.Calc(intContext);

        handInt = () => h.IntBase + (h.IntLevel * h.IntStep);
        // Pow takes the exponent as a double here, hence the conversion of the level.
        handBig = () => (h.BigBase * BigDouble.Pow(Growth, h.BigLevel.ToDoubleUnsafe())) + h.BigBonus;
    }

    [GlobalCleanup]
    public void Cleanup() => lifetime.Dispose();

    [Benchmark(Description = "parse + compile (new compiler)")]
    [BenchmarkCategory("Compile")]
    public Delegate ParseAndCompile() =>
        new ExpressionCompiler<BigDouble, BigDoubleNumberOperations>().Compile(CostFormula, bigScope);

    [Benchmark(Description = "cached compile (bind only)", Baseline = true)]
    [BenchmarkCategory("Compile")]
    public Delegate CachedCompile() => BigDoubleNumberAdapter.Instance.Compile(CostFormula, bigScope);

    [Benchmark(Description = "int lambda", Baseline = true)]
    [BenchmarkCategory("EvalInt")]
    public int IntLambda() => handInt();

    [Benchmark(Description = "int formula")]
    [BenchmarkCategory("EvalInt")]
    public int IntCompiled() => compiledInt();

    [Benchmark(Description = "int FormulaInt.Calc (context lookup)")]
    [BenchmarkCategory("EvalInt")]
    public int IntCalc() => intFormulaObject.Calc(intContext);

    /// <summary>
    /// Returning a value gives BenchmarkDotNet something to consume, so the JIT cannot drop the
    /// evaluation as dead code.
    /// </summary>
    [Benchmark(Description = "BigDouble lambda", Baseline = true)]
    [BenchmarkCategory("EvalBig")]
    public double BigLambda() => handBig().numerator;

    [Benchmark(Description = "BigDouble formula")]
    [BenchmarkCategory("EvalBig")]
    public double BigCompiled() => compiledBig().numerator;

    // In the single-call form the JIT inlines the int lambda through its delegate and hoists the
    // field reads out of the measuring loop, which leaves nothing to measure. Here the level
    // changes before each evaluation, as it does in a game, so both sides compute every time.
    [Benchmark(Description = "int lambda, level changing", Baseline = true, OperationsPerInvoke = Batch)]
    [BenchmarkCategory("EvalIntBatch")]
    public int IntLambdaBatch()
    {
        var h = holder;
        var f = handInt;
        // Base and step stay at 100 and 7, so the total is 100 * 1000 + 7 * 499500 = 3596500, well
        // inside int range.
        var sum = 0;
        for (var i = 0; i < Batch; i++)
        {
            // The last pass leaves the level at 999; the next call starts again from 0.
            h.IntLevel = i;
            sum += f();
        }

        return sum;
    }

    [Benchmark(Description = "int formula, level changing", OperationsPerInvoke = Batch)]
    [BenchmarkCategory("EvalIntBatch")]
    public int IntCompiledBatch()
    {
        var h = holder;
        var f = compiledInt;
        var sum = 0;
        for (var i = 0; i < Batch; i++)
        {
            h.IntLevel = i;
            sum += f();
        }

        return sum;
    }

    [Benchmark(Description = "BigDouble lambda, level changing", Baseline = true, OperationsPerInvoke = Batch)]
    [BenchmarkCategory("EvalBigBatch")]
    public double BigLambdaBatch()
    {
        var h = holder;
        var f = handBig;
        var sum = 0.0;
        for (var i = 0; i < Batch; i++)
        {
            // The mask keeps the level in 0 to 63: i = 64 gives 0 and i = 999 gives 39. The
            // exponent in the formula therefore stays bounded over the whole batch.
            h.BigLevel = BigDouble.Create(i & 63, 0);
            // Adding numerators only keeps each result in use; the sum is not the total of the
            // formula values.
            sum += f().numerator;
        }

        return sum;
    }

    [Benchmark(Description = "BigDouble formula, level changing", OperationsPerInvoke = Batch)]
    [BenchmarkCategory("EvalBigBatch")]
    public double BigCompiledBatch()
    {
        var h = holder;
        var f = compiledBig;
        var sum = 0.0;
        for (var i = 0; i < Batch; i++)
        {
            // Must produce the same level sequence as BigLambdaBatch, or the two timings stop
            // being comparable.
            h.BigLevel = BigDouble.Create(i & 63, 0);
            sum += f().numerator;
        }

        return sum;
    }

    /// <summary>
    /// Serves as both loop count and OperationsPerInvoke. BenchmarkDotNet divides the measured time
    /// by the latter, so the two have to stay equal for the per-evaluation figure to be right.
    /// </summary>
    private const int Batch = 1000;

    /// <summary>
    /// A class, so the registered getters, the lambdas and the batch loops work on one instance. As
    /// a struct it would be copied into the locals, and level changes would not reach the getters.
    /// </summary>
    private sealed class Holder
    {
        public int IntBase = 100;
        public int IntLevel = 12;
        public int IntStep = 7;
        public BigDouble BigBase = BigDouble.Create(250, 0);
        public BigDouble BigLevel = BigDouble.Create(42, 0);
        public BigDouble BigBonus = BigDouble.Create(3.5, 6);
    }
}
