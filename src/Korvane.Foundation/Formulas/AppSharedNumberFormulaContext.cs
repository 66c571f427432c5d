using Korvane.ExpressionParser;
using Korvane.Numerics;

namespace Korvane;

/// <summary>
/// The process-wide scope of global variables for big-number formulas. Its own resolvers are
/// asked first; any other name is taken from the int context and converted, so every int
/// global is also a big-number global.
/// </summary>
public class AppSharedNumberFormulaContext : VariableScope<BigDouble>
{
    private readonly List<Func<string, CompiledExpression<BigDouble>?>> resolvers = new();
    private readonly Dictionary<string, CompiledExpression<BigDouble>> cache = new(StringComparer.Ordinal);
    private readonly AppSharedFormulaContext intContext;

    public AppSharedNumberFormulaContext(AppSharedFormulaContext parent)
        : base(parent: null, resolver: null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        intContext = parent;
    }

    public void RegisterGlobalVariableResolver(Func<string, CompiledExpression<BigDouble>?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolvers.Add(resolver);
    }

    protected override CompiledExpression<BigDouble>? Resolve(string name)
    {
        if (cache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        foreach (var resolver in resolvers)
        {
            var expression = resolver(name);
            if (expression is not null)
            {
                cache.Add(name, expression);
                return expression;
            }
        }

        // The int context always answers (at worst with its logging fallback).
        var intExpression = intContext.GetVariable(name, missingAllowed: true);
        if (intExpression is null)
        {
            return null;
        }

        CompiledExpression<BigDouble> converted = () => BigDouble.Create(intExpression(), 0);
        cache.Add(name, converted);
        return converted;
    }
}
