using Korvane.ExpressionParser;
using Korvane.Platform.Logging;

namespace Korvane;

/// <summary>
/// The process-wide scope of global variables for int formulas. Names not registered directly
/// are answered by the registered resolvers on first use and remembered for the rest of the run;
/// a name no resolver knows evaluates to 0 and logs an error each time.
/// </summary>
public class AppSharedFormulaContext : VariableScope<int>
{
    private readonly List<Func<string, CompiledExpression<int>?>> resolvers;
    private readonly Dictionary<string, CompiledExpression<int>> cache = new(StringComparer.Ordinal);

    public AppSharedFormulaContext()
        : this(Array.Empty<Func<string, CompiledExpression<int>?>>())
    {
    }

    internal AppSharedFormulaContext(IEnumerable<Func<string, CompiledExpression<int>?>> initialResolvers)
        : base(parent: null, resolver: null)
    {
        ArgumentNullException.ThrowIfNull(initialResolvers);
        resolvers = new List<Func<string, CompiledExpression<int>?>>(initialResolvers);
    }

    /// <summary>
    /// Whether the fallback of an unknown name logs when evaluated; editor tools that evaluate
    /// formulas outside the running game turn it off.
    /// </summary>
    public bool ReportsUnknownVariables { get; set; } = true;

    /// <summary>Adds a resolver; it only answers names that have not been looked up before.</summary>
    public void RegisterGlobalVariableResolver(Func<string, CompiledExpression<int>?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolvers.Add(resolver);
    }

    protected override CompiledExpression<int>? Resolve(string name)
    {
        if (cache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        // A throwing resolver leaves nothing cached, so the next lookup asks again.
        foreach (var resolver in resolvers)
        {
            var expression = resolver(name);
            if (expression is not null)
            {
                cache.Add(name, expression);
                return expression;
            }
        }

        var fallback = UnknownVariable(name);
        cache.Add(name, fallback);
        return fallback;
    }

    private CompiledExpression<int> UnknownVariable(string name)
    {
        var message = "[AppSharedFormulaContext] Variable '" + name + "' not exists";
        return () =>
        {
            if (ReportsUnknownVariables)
            {
                Log.Error(message);
            }

            return 0;
        };
    }
}
