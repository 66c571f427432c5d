/*
 * Guards that evaluating formulas allocates no memory for int, BigDouble and float. One text is
 * compiled against a scope for each number type, and the resulting delegates run together with a
 * FormulaInt and a list entry inside SteadyState.AllocatedBytes. Building the scopes and compiling
 * the three delegates happens before the measured step.
 */
using Korvane.ExpressionParser;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.Formulas;

public class EvaluationAllocationTests
{
    private const string Text = "IF(level>10 AND NOT(paid), MAX(level*step, base, 3) - MIN(base), LOG(base+1000) + ROUND(step) % 7 ^ 2)";

    [Fact]
    public void Evaluating_compiled_formulas_allocates_nothing()
    {
        // Captured by all three scopes, so advancing it once changes the input of every compiled
        // formula.
        var level = 0;
        var ints = new VariableScope<int>();
        ints.RegisterVariable("level", () => level);
        ints.RegisterVariable("paid", () => 0);
        ints.RegisterVariable("step", () => 3);
        ints.RegisterVariable("base", () => 20);
        var compiledInt = IntNumberAdapter.Instance.Compile(Text, ints);

        var bigs = new VariableScope<BigDouble>();
        bigs.RegisterVariable("level", () => BigDouble.Create(level, 0));
        bigs.RegisterVariable("paid", () => BigDouble.Zero);
        bigs.RegisterVariable("step", () => new BigDouble(1.5, 30));
        bigs.RegisterVariable("base", () => BigDouble.Create(20, 0));
        var compiledBig = BigDoubleNumberAdapter.Instance.Compile(Text, bigs);

        var floats = new VariableScope<float>();
        floats.RegisterVariable("level", () => level);
        floats.RegisterVariable("paid", () => 0f);
        floats.RegisterVariable("step", () => 2.5f);
        floats.RegisterVariable("base", () => 20f);
        var compiledFloat = FloatNumberAdapter.Instance.Compile(Text, floats);

        using var lifetime = new LifetimeController();
        var context = new FormulaContext<int>(lifetime.Lifetime, ints);
        var formula = new FormulaInt(Text);
        var list = new FormulaIntList(new[] { "n*2" });
        // Read once up front to keep first-use work for this index out of the measurement.
        _ = list[3];

        var allocated = SteadyState.AllocatedBytes(() =>
        {
            // Cycles through 0 to 19 so that both IF branches run. At 11 the int formula gives
            // MAX(33, 20, 3) - 20 = 13; at 10 the condition fails and the other branch is
            // evaluated.
            level = (level + 1) % 20;
            compiledInt();
            compiledBig();
            compiledFloat();
            formula.Calc(context);
            _ = list[3];
        });

        Assert.Equal(0, allocated);
    }
}
