/*
 * Checks the adapters that compute one view variable from others (percent, multiplier, ratio,
 * conversions to float, conditions and formulas) and the text form of big numbers. FixedContext
 * plays the part of the view: Add links a value to a named variable and returns the atom behind
 * it, so a test can change the input later. Run hands an adapter its context, sets it up and reads
 * the first result. Adapters name their inputs, so the variables belong in the context before Run
 * is called.
 */
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

/// <summary>A context of fixed variables, standing in for a view in adapter tests.</summary>
internal sealed class FixedContext : IViewContext
{
    private readonly List<ViewVariable> variables = new();

    public string ContextName => "Fixed";

    public IViewContext? ParentContext => null;

    public int VariablesCount => variables.Count;

    public int EventCount => 0;

    public ViewVariable GetVariable(int index) => variables[index];

    /// <summary>
    /// No index is valid while EventCount is zero, so a request for an event is a mistake in the
    /// test and throws.
    /// </summary>
    public ViewEvent GetEvent(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// The variable receives its source and context before it joins the list, so what GetVariable
    /// hands out can be read at once. Names are not checked for duplicates.
    /// </summary>
    public Atom<T> Add<T>(ViewVariable<T> variable, T value)
    {
        var atom = new Atom<T>(value);
        variable.SetSource(atom);
        variable.Context = this;
        variables.Add(variable);
        return atom;
    }
}

public class AdapterTests
{
    /// <summary>
    /// About three significant digits are kept. Trailing zeros are dropped below 1000 ("5") but
    /// kept with a suffix ("1.00K"). The suffix is chosen before rounding: 999999 is 999.999
    /// thousand, which becomes "1000K" and does not move up to "1.00M". Exact halves in these rows
    /// go to the even digit: 0.125 gives 0.12 and 123.5 gives 124. The 1e93 row shows the exponent
    /// form used in place of a suffix.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(5.0, "5")]
    [InlineData(0.125, "0.12")]
    [InlineData(12.345, "12.3")]
    [InlineData(123.5, "124")]
    [InlineData(-1.5, "-1.5")]
    [InlineData(1000.0, "1.00K")]
    [InlineData(1234.0, "1.23K")]
    [InlineData(12345.0, "12.3K")]
    [InlineData(123456.0, "123K")]
    [InlineData(999999.0, "1000K")]
    [InlineData(2500000.0, "2.50M")]
    [InlineData(1e93, "1.00e93")]
    public void Big_number_text(double value, string expected) =>
        Assert.Equal(expected, ViewVariableBigDouble.ToText(value));

    private static T Run<T>(Adapter<T> adapter, IViewContext context)
    {
        // The context must be there before Setup, because the references inside an adapter are
        // only names until a context resolves them.
        adapter.Context = context;
        adapter.Setup(Lifetime.Eternal);
        return adapter.Result.Value;
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.125 becomes 12.5 and then 12, while 0.155 becomes 15.5
    /// and then 16.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12f)]
    [InlineData(0.145f, 14f)]
    [InlineData(0.155f, 16f)]
    [InlineData(1f, 100f)]
    public void Percent_multiplies_in_single_precision_and_rounds_half_to_even(float source, float expected)
    {
        var context = new FixedContext();
        context.Add(new ViewVariableFloat("f"), source);
        Assert.Equal(expected, Run(new FloatToPercentAdapter("p", new ViewVariableReference<float>("f")), context));
    }

    /// <summary>
    /// The result is one plus the source, rounded to steps of 1 / Precision with halves to even.
    /// For 0.125 and 100 that is 112.5 steps, hence 112 and 1.12; for 0.26 and 10 it is 12.6 steps,
    /// hence 13 and 1.3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100, 1.5f)]
    [InlineData(0.12345f, 100, 1.12f)]
    [InlineData(0.125f, 100, 1.12f)]
    [InlineData(0.26f, 10, 1.3f)]
    public void Multiplier_rounds_to_its_precision(float source, int precision, float expected)
    {
        var context = new FixedContext();
        context.Add(new ViewVariableFloat("f"), source);
        Assert.Equal(expected, Run(new FloatToMultiplierAdapter("m", new ViewVariableReference<float>("f")) { Precision = precision }, context), 5);
    }

    [Fact]
    public void Ratio_is_zero_quietly_below_the_smallest_denominator_and_follows_its_inputs()
    {
        var context = new FixedContext();
        var numerator = context.Add(new ViewVariableBigDouble("n"), (BigDouble)3);
        var denominator = context.Add(new ViewVariableBigDouble("d"), (BigDouble)0.00005);
        using var logs = CaptureLogSink.Attach();
        var ratio = new BigDoubleRatioAdapter("r", new ViewVariableReference<BigDouble>("n"), new ViewVariableReference<BigDouble>("d"));
        Assert.Equal(0f, Run(ratio, context));
        // Only this adapter's own messages are looked for, so the tiny denominator must give zero
        // without being reported as a failed division.
        Assert.DoesNotContain(logs.Errors, e => e.StartsWith("[BigDoubleRatioAdapter]", StringComparison.Ordinal));

        denominator.Value = 4;
        Assert.Equal(0.75f, ratio.Result.Value);
        // 1e60 / 4 is 2.5e59, far above the largest float of about 3.4e38. The adapter then falls
        // back to zero and, unlike the tiny denominator, logs an error.
        numerator.Value = BigDouble.Create(1, 60);
        Assert.Equal(0f, ratio.Result.Value);
        Assert.Contains(logs.Errors, e => e.StartsWith("[BigDoubleRatioAdapter] Failed to divide '", StringComparison.Ordinal));
    }

    [Fact]
    public void Conversions_to_float()
    {
        var context = new FixedContext();
        context.Add(new ViewVariableBool("b"), true);
        context.Add(new ViewVariableInt("i"), 7);
        context.Add(new ViewVariableBigDouble("big"), BigDouble.Create(1, 60));
        Assert.Equal(2f, Run(new BoolToFloatAdapter("x", new ViewVariableReference<bool>("b")) { TrueFloat = 2f }, context));
        Assert.Equal(7f, Run(new IntToFloatAdapter("x", new ViewVariableReference<int>("i")), context));
        // The plain conversion lets the same 1e60 overflow to infinity, where the ratio adapter
        // returns zero.
        Assert.True(float.IsPositiveInfinity(Run(new BigDoubleToFloatAdapter("x", new ViewVariableReference<BigDouble>("big")), context)));
    }

    /// <summary>
    /// With nothing to test, All holds and Any does not. A mode outside the enum gives false.
    /// </summary>
    [Theory]
    [InlineData(MultiConditionMode.All, true)]
    [InlineData(MultiConditionMode.Any, false)]
    [InlineData((MultiConditionMode)7, false)]
    public void Multi_condition_over_no_conditions(MultiConditionMode mode, bool expected) =>
        Assert.Equal(expected, Run(new MultiConditionAdapter("c") { Mode = mode }, new FixedContext()));

    [Fact]
    public void Conditions_compare_right_with_left_and_stop_at_the_first_that_decides()
    {
        var context = new FixedContext();
        context.Add(new ViewVariableInt("level"), 5);
        context.Add(new ViewVariableFloat("sum"), 0.1f + 0.2f);
        context.Add(new ViewVariableBool("on"), false);
        var level = new ViewVariableReference<int>("level");
        var adapter = new MultiConditionAdapter("c") { Mode = MultiConditionMode.All };
        // The variable stands on the left of the comparer and the constant on the right: 5 >= 3
        // holds, while 3 >= 5 would not.
        adapter.Conditions.Add(new MultiConditionAdapter_Integer.Constant(level, IntegerComparer.GreaterOrEqual, 3));
        // In single precision 0.1f + 0.2f rounds to the same value as 0.3f, so the two sides are
        // equal here.
        adapter.Conditions.Add(new MultiConditionAdapter_Float.Constant(new ViewVariableReference<float>("sum"), FloatComparer.Equal, 0.3f));
        adapter.Conditions.Add(new MultiConditionAdapter_Boolean.Constant(new ViewVariableReference<bool>("on"), BooleanComparer.IsFalse));
        Assert.True(Run(adapter, context));

        var stops = new MultiConditionAdapter("d") { Mode = MultiConditionMode.Any };
        stops.Conditions.Add(new MultiConditionAdapter_Integer.Constant(level, IntegerComparer.Less, 9));
        // No variable is called "missing". The condition before it, 5 < 9, already decides Any, so
        // this one cannot spoil the result.
        stops.Conditions.Add(new MultiConditionAdapter_Integer.Constant(new ViewVariableReference<int>("missing"), IntegerComparer.Equal, 0));
        Assert.True(Run(stops, context));

        var outside = new MultiConditionAdapter("e");
        // Both sides are 5, but a comparer outside the enum makes the condition false instead of
        // throwing.
        outside.Conditions.Add(new MultiConditionAdapter_Integer.Constant(level, (IntegerComparer)9, 5));
        Assert.False(Run(outside, context));
    }

    [Fact]
    public void An_int_formula_sees_only_int_and_bool_variables_and_follows_them()
    {
        var context = new FixedContext();
        var level = context.Add(new ViewVariableInt("level"), 2);
        context.Add(new ViewVariableBool("vip"), true);
        context.Add(new ViewVariableFloat("bonus"), 1.5f);
        // A bool counts as 1 or 0 in the formula: 2 * 10 + 1 = 21, and 31 once level is 3.
        var adapter = new IntFormulaAdapter("total", "level*10+vip");
        adapter.ExtraContexts.Add(context);
        Assert.Equal(21, Run(adapter, context));
        level.Value = 3;
        Assert.Equal(31, adapter.Result.Value);

        // The float variable is in the context, but an int formula does not see it, so evaluating
        // the name fails with an exception.
        var withFloat = new IntFormulaAdapter("bad", "bonus");
        withFloat.ExtraContexts.Add(context);
        Assert.ThrowsAny<Exception>(() => Run(withFloat, context));

        // The float formula accepts both kinds. Level was raised to 3 above, so the sum is 1.5 * 2
        // + 3 = 6.
        var floats = new FloatFormulaAdapter("f", "bonus*2+level");
        floats.ExtraContexts.Add(context);
        Assert.Equal(6f, Run(floats, context));
    }
}
