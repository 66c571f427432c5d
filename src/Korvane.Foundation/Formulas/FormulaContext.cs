using Korvane.ExpressionParser;
using Korvane.Platform.Reactive;

namespace Korvane.Formulas;

/// <summary>
/// The variable scope a model evaluates its formulas in. It remembers each formula object's
/// compiled expression until its lifetime ends.
/// </summary>
public class FormulaContext<T> : VariableScope<T>
{
    private readonly Dictionary<Formula<T>, CompiledExpression<T>> compiledExpressions = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A context whose unregistered names go to <paramref name="resolver"/>, then to
    /// <paramref name="parent"/>'s chain; either may be absent.
    /// </summary>
    public FormulaContext(Lifetime lifetime, VariableScope<T>? parent = null, Func<string, CompiledExpression<T>?>? resolver = null)
        : base(parent, resolver)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        // The registered variables stay; only the compiled results, which hold on to bound
        // variable expressions, are let go.
        lifetime.Register(compiledExpressions.Clear);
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
}
