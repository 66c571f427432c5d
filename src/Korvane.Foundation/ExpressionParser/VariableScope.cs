namespace Korvane.ExpressionParser;

/// <summary>
/// The variables a formula may name: those registered here, then what the resolver answers for
/// other names, then the parent's chain. Names are compared exactly.
/// </summary>
public class VariableScope<T>
{
    private readonly Dictionary<string, CompiledExpression<T>> variables = new(StringComparer.Ordinal);
    private readonly Func<string, CompiledExpression<T>?>? resolver;

    public VariableScope(VariableScope<T>? parent = null, Func<string, CompiledExpression<T>?>? resolver = null)
    {
        Parent = parent;
        this.resolver = resolver;
    }

    public VariableScope<T>? Parent { get; }

    /// <summary>Adds a variable; a name registered twice in one scope is a mistake in the caller.</summary>
    public void RegisterVariable(string name, CompiledExpression<T> expression)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(expression);
        if (!variables.TryAdd(name, expression))
        {
            throw new InvalidOperationException("Variable " + name + " already registered");
        }
    }

    public bool IsRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return variables.ContainsKey(name);
    }

    /// <summary>
    /// Finds the expression a name stands for. The resolver's answer is returned, not stored, so a
    /// resolver decides for itself whether it remembers.
    /// </summary>
    public CompiledExpression<T>? GetVariable(string name, bool missingAllowed)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (variables.TryGetValue(name, out var registered))
        {
            return registered;
        }

        var resolved = Resolve(name);
        if (resolved is not null)
        {
            return resolved;
        }

        var inherited = Parent?.GetVariable(name, missingAllowed: true);
        if (inherited is not null)
        {
            return inherited;
        }

        if (missingAllowed)
        {
            return null;
        }

        throw new UndefinedVariableException("Variable '" + name + "' not defined") { VariableName = name };
    }

    /// <summary>Answers a name that is not registered here; the default asks the resolver given at construction.</summary>
    protected virtual CompiledExpression<T>? Resolve(string name) => resolver?.Invoke(name);
}
