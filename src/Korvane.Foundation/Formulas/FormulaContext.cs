using Korvane.ExpressionParser;

namespace Korvane.Formulas;

/// <summary>
/// The variable scope a model evaluates its formulas in. It remembers each formula object's
/// compiled expression until its lifetime ends.
/// </summary>
public class FormulaContext<T> : VariableScope<T>
{
    private readonly Dictionary<Formula<T>, CompiledExpression<T>> compiledExpressions = new(ReferenceEqualityComparer.Instance);

    internal FormulaContext(VariableScope<T>? parent = null, Func<string, CompiledExpression<T>?>? resolver = null)
        : base(parent, resolver)
    {
    }

    internal int CachedCount => compiledExpressions.Count;

    /// <summary>The formula's compiled expression in this context; a failed compile stores nothing.</summary>
    public CompiledExpression<T> GetCompiled(Formula<T> formula)
    {
        ArgumentNullException.ThrowIfNull(formula);
        if (compiledExpressions.TryGetValue(formula, out var compiled))
        {
            return compiled;
        }

        compiled = formula.Compile(this);
        compiledExpressions[formula] = compiled;
        return compiled;
    }

    private protected void ClearCompiled() => compiledExpressions.Clear();
}
