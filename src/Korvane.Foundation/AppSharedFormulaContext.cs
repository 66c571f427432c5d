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
    private readonly RememberedResolvers<int> resolvers;

    public AppSharedFormulaContext()
        : base(parent: null, resolver: null)
    {
        resolvers = new RememberedResolvers<int>(UnknownVariable);
    }

    /// <summary>A context that starts with <paramref name="initialResolvers"/>, asked in their order.</summary>
    internal AppSharedFormulaContext(IEnumerable<Func<string, CompiledExpression<int>?>> initialResolvers)
        : this()
    {
        ArgumentNullException.ThrowIfNull(initialResolvers);
        foreach (var resolver in initialResolvers)
        {
            resolvers.Add(resolver);
        }
    }

    /// <summary>
    /// Whether the fallback of an unknown name logs when evaluated; editor tools that evaluate
    /// formulas outside the running game turn it off.
    /// </summary>
    public bool ReportsUnknownVariables { get; set; } = true;

    /// <summary>Adds a resolver; it only answers names that have not been looked up before.</summary>
    public void RegisterGlobalVariableResolver(Func<string, CompiledExpression<int>?> resolver) => resolvers.Add(resolver);

    protected override CompiledExpression<int>? Resolve(string name) => resolvers.Resolve(name);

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
