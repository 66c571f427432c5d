using Korvane.ExpressionParser;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Reactive;

namespace Korvane.UI;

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
