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
    private readonly RememberedResolvers<BigDouble> resolvers;
    private readonly AppSharedFormulaContext intContext;

    public AppSharedNumberFormulaContext(AppSharedFormulaContext parent)
        : base(parent: null, resolver: null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        intContext = parent;
        resolvers = new RememberedResolvers<BigDouble>(FromIntContext);
    }

    public void RegisterGlobalVariableResolver(Func<string, CompiledExpression<BigDouble>?> resolver) => resolvers.Add(resolver);

    protected override CompiledExpression<BigDouble>? Resolve(string name) => resolvers.Resolve(name);

    private CompiledExpression<BigDouble>? FromIntContext(string name)
    {
        // The int context always answers (at worst with its logging fallback).
        var intExpression = intContext.GetVariable(name, missingAllowed: true);
        if (intExpression is null)
        {
            return null;
        }

        return () => BigDouble.Create(intExpression(), 0);
    }
}
