using Korvane.ExpressionParser;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;

namespace Korvane.UI;

/// <summary>The approximate equality of the kit's float tests: relative 1e-6, or eight of the smallest floats near zero.</summary>
public static class ApproxFloat
{
    public static bool Equal(float a, float b) =>
        Math.Abs(a - b) < Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}

/// <summary>
/// The formula adapters' shared steps: on the first run a formula context over the variables of the
/// chosen contexts (untracked), a compile when the text changed, then a tracked evaluation, so the
/// result follows the variables the formula reads.
/// </summary>
public abstract class FormulaAdapter<T> : Adapter<T>
{
    private LifetimeController? lifetimeController;
    private FormulaContext<T>? context;
    private FormulaBase<T>? formula;

    protected FormulaAdapter(string name, string expression)
        : base(name)
    {
        Expression = expression ?? throw new ArgumentNullException(nameof(expression));
    }

    public string Expression { get; set; }

    /// <summary>The contexts whose variables the formula may use by name.</summary>
    public List<IViewContext> ExtraContexts { get; } = new();

    /// <summary>The last result; nothing reads it.</summary>
    public T? LastValue { get; private set; }

    /// <summary>Drops the context, so the next run registers the variables again (the asset tools call it).</summary>
    public void ResetContext() => context = null;

    public void OnDestroyed() => lifetimeController?.Dispose();

    protected sealed override T Adapt()
    {
        using (Reactive.Untracked())
        {
            if (context is null)
            {
                lifetimeController ??= new LifetimeController();
                context = new FormulaContext<T>(lifetimeController.Lifetime);
                foreach (var extra in ExtraContexts)
                {
                    for (var i = 0; i < extra.VariablesCount; i++)
                    {
                        if (Variable(extra.GetVariable(i)) is { } read)
                        {
                            context.RegisterVariable(extra.GetVariable(i).Name, read);
                        }
                    }
                }
            }

            if (formula is null || !string.Equals(formula.Expression, Expression, StringComparison.Ordinal))
            {
                formula = Compile(Expression);
            }
        }

        LastValue = formula.Calc(context);
        return LastValue;
    }

    /// <summary>How the formula reads a view variable, or null when its type is not one the formula takes.</summary>
    protected abstract CompiledExpression<T>? Variable(ViewVariable variable);

    protected abstract FormulaBase<T> Compile(string expression);
}

public sealed class BigDoubleFormulaAdapter(string name, string expression) : FormulaAdapter<BigDouble>(name, expression)
{
    protected override ViewVariable<BigDouble> CreateResult() => new ViewVariableBigDouble(Name) { Context = this };

    protected override CompiledExpression<BigDouble>? Variable(ViewVariable variable) => variable switch
    {
        ViewVariable<float> f => () => f.Value,
        ViewVariable<BigDouble> b => () => b.Value,
        ViewVariable<int> i => () => i.Value,
        ViewVariable<bool> b => () => b.Value ? 1 : 0,
        _ => null,
    };

    protected override FormulaBase<BigDouble> Compile(string expression) => new FormulaBigDouble(expression);
}

public sealed class FloatFormulaAdapter(string name, string expression) : FormulaAdapter<float>(name, expression)
{
    protected override CompiledExpression<float>? Variable(ViewVariable variable) => variable switch
    {
        ViewVariable<float> f => () => f.Value,
        ViewVariable<BigDouble> b => () => b.Value.ToFloatOrThrow(),
        ViewVariable<int> i => () => i.Value,
        ViewVariable<bool> b => () => b.Value ? 1f : 0f,
        _ => null,
    };

    protected override FormulaBase<float> Compile(string expression) => new FormulaFloat(expression);
}

public sealed class IntFormulaAdapter(string name, string expression) : FormulaAdapter<int>(name, expression)
{
    protected override CompiledExpression<int>? Variable(ViewVariable variable) => variable switch
    {
        ViewVariable<int> i => () => i.Value,
        ViewVariable<bool> b => () => b.Value ? 1 : 0,
        _ => null,
    };

    protected override FormulaBase<int> Compile(string expression) => new FormulaInt(expression);
}

/// <summary>Numerator over denominator as a float: 0 for a denominator below 0.0001, 0 and an error for a non-finite quotient.</summary>
public sealed class BigDoubleRatioAdapter(string name, ViewVariableReference<BigDouble> numerator, ViewVariableReference<BigDouble> denominator) : Adapter<float>(name)
{
    private static readonly BigDouble MinDenominator = 0.0001f;

    protected override float Adapt()
    {
        var n = Resolve(numerator).Value;
        var d = Resolve(denominator).Value;
        if (d < MinDenominator)
        {
            return 0f;
        }

        var r = (n / d).ToFloatUnsafe();
        if (!float.IsFinite(r))
        {
            Log.Error(string.Concat("[BigDoubleRatioAdapter] Failed to divide '", BigString.ToString(n), "' / '", r.ToString(System.Globalization.CultureInfo.InvariantCulture), "'"));
            return 0f;
        }

        return r;
    }
}

public sealed class BigDoubleToFloatAdapter(string name, ViewVariableReference<BigDouble> source) : Adapter<float>(name)
{
    protected override float Adapt() => Resolve(source).Value.ToFloatUnsafe();
}

public sealed class BoolToFloatAdapter(string name, ViewVariableReference<bool> source) : Adapter<float>(name)
{
    public float TrueFloat { get; init; } = 1f;

    public float FalseFloat { get; init; }

    protected override float Adapt() => Resolve(source).Value ? TrueFloat : FalseFloat;
}

public sealed class IntToFloatAdapter(string name, ViewVariableReference<int> source) : Adapter<float>(name)
{
    protected override float Adapt() => Resolve(source).Value;
}

/// <summary>The source times 100 in single precision, rounded half to even (0.155 gives 16).</summary>
public sealed class FloatToPercentAdapter(string name, ViewVariableReference<float> source) : Adapter<float>(name)
{
    protected override float Adapt() => Percent(Resolve(source).Value);

    public static float Percent(float value)
    {
        var product = value * 100f;
        return MathF.Round(product, MidpointRounding.ToEven);
    }
}

/// <summary>(source + 1) × precision rounded half to even, over precision (0.5 gives 1.5).</summary>
public sealed class FloatToMultiplierAdapter(string name, ViewVariableReference<float> source) : Adapter<float>(name)
{
    public int Precision { get; init; } = 100;

    protected override float Adapt() => Multiplier(Resolve(source).Value, Precision);

    public static float Multiplier(float value, int precision)
    {
        var scaled = (value + 1f) * precision;
        return MathF.Round(scaled, MidpointRounding.ToEven) / precision;
    }
}

public enum MultiConditionMode
{
    All = 0,
    Any = 1,
}

/// <summary>One test of a multi-condition adapter.</summary>
public abstract class Condition
{
    /// <summary>The name the asset tools put before the condition.</summary>
    public abstract string DisplayPrefix { get; }

    /// <summary>Where the condition's keys resolve; the adapter sets it.</summary>
    public IViewContext? Context { get; set; }

    public abstract bool IsTrue();

    protected ViewVariable<T> Read<T>(ViewVariableReference<T> reference) =>
        reference.Target ?? reference.Resolve(Context ?? throw new InvalidOperationException("The condition has no view context"));
}

/// <summary>All (true for none) or any (false for none) of the conditions, in order, stopping at the first that decides.</summary>
public sealed class MultiConditionAdapter(string name) : Adapter<bool>(name)
{
    public MultiConditionMode Mode { get; init; }

    public List<Condition> Conditions { get; } = new();

    protected override bool Adapt()
    {
        switch (Mode)
        {
            case MultiConditionMode.All:
                foreach (var condition in Conditions)
                {
                    condition.Context ??= Context;
                    if (!condition.IsTrue())
                    {
                        return false;
                    }
                }

                return true;
            case MultiConditionMode.Any:
                foreach (var condition in Conditions)
                {
                    condition.Context ??= Context;
                    if (condition.IsTrue())
                    {
                        return true;
                    }
                }

                return false;
            default:
                return false;
        }
    }
}

public enum IntegerComparer
{
    Equal = 0,
    NotEqual = 1,
    GreaterOrEqual = 2,
    LessOrEqual = 3,
    Greater = 4,
    Less = 5,
}

public enum FloatComparer
{
    Equal = 0,
    NotEqual = 1,
    GreaterOrEqual = 2,
    LessOrEqual = 3,
}

public enum BooleanComparer
{
    IsTrue = 0,
    IsFalse = 1,
}

/// <summary>Compares the variable <c>right</c> with <c>left</c>, right first: GreaterOrEqual holds when right ≥ left.</summary>
public abstract class MultiConditionAdapter_Integer(ViewVariableReference<int> right, IntegerComparer comparer) : Condition
{
    public override string DisplayPrefix => "Integer";

    protected abstract int Left { get; }

    public override bool IsTrue()
    {
        var r = Read(right).Value;
        var l = Left;
        return comparer switch
        {
            IntegerComparer.Equal => r == l,
            IntegerComparer.NotEqual => r != l,
            IntegerComparer.GreaterOrEqual => r >= l,
            IntegerComparer.LessOrEqual => r <= l,
            IntegerComparer.Greater => r > l,
            IntegerComparer.Less => r < l,
            _ => false,
        };
    }

    public sealed class Dynamic(ViewVariableReference<int> right, IntegerComparer comparer, ViewVariableReference<int> left) : MultiConditionAdapter_Integer(right, comparer)
    {
        protected override int Left => Read(left).Value;
    }

    public sealed class Constant(ViewVariableReference<int> right, IntegerComparer comparer, int left) : MultiConditionAdapter_Integer(right, comparer)
    {
        protected override int Left => left;
    }
}

public abstract class MultiConditionAdapter_Float(ViewVariableReference<float> right, FloatComparer comparer) : Condition
{
    public override string DisplayPrefix => "Float";

    protected abstract float Left { get; }

    public override bool IsTrue()
    {
        var r = Read(right).Value;
        var l = Left;
        return comparer switch
        {
            FloatComparer.Equal => ApproxFloat.Equal(r, l),
            FloatComparer.NotEqual => !ApproxFloat.Equal(r, l),
            FloatComparer.GreaterOrEqual => r >= l,
            FloatComparer.LessOrEqual => r <= l,
            _ => false,
        };
    }

    public sealed class Dynamic(ViewVariableReference<float> right, FloatComparer comparer, ViewVariableReference<float> left) : MultiConditionAdapter_Float(right, comparer)
    {
        protected override float Left => Read(left).Value;
    }

    public sealed class Constant(ViewVariableReference<float> right, FloatComparer comparer, float left) : MultiConditionAdapter_Float(right, comparer)
    {
        protected override float Left => left;
    }
}

public abstract class MultiConditionAdapter_BigDouble(ViewVariableReference<BigDouble> right, FloatComparer comparer) : Condition
{
    public override string DisplayPrefix => "Big Double";

    protected abstract BigDouble Left { get; }

    public override bool IsTrue()
    {
        var r = Read(right).Value;
        var l = Left;
        return comparer switch
        {
            FloatComparer.Equal => r == l,
            FloatComparer.NotEqual => r != l,
            FloatComparer.GreaterOrEqual => r >= l,
            FloatComparer.LessOrEqual => r <= l,
            _ => false,
        };
    }

    public sealed class Dynamic(ViewVariableReference<BigDouble> right, FloatComparer comparer, ViewVariableReference<BigDouble> left) : MultiConditionAdapter_BigDouble(right, comparer)
    {
        protected override BigDouble Left => Read(left).Value;
    }

    public sealed class Constant(ViewVariableReference<BigDouble> right, FloatComparer comparer, BigDouble left) : MultiConditionAdapter_BigDouble(right, comparer)
    {
        protected override BigDouble Left => left;
    }
}

public abstract class MultiConditionAdapter_Boolean(ViewVariableReference<bool> right) : Condition
{
    public override string DisplayPrefix => "Boolean";

    protected ViewVariableReference<bool> Right => right;

    public sealed class Constant(ViewVariableReference<bool> right, BooleanComparer comparer) : MultiConditionAdapter_Boolean(right)
    {
        public override bool IsTrue() => comparer switch
        {
            BooleanComparer.IsTrue => Read(Right).Value,
            BooleanComparer.IsFalse => !Read(Right).Value,
            _ => false,
        };
    }
}
