using Korvane.ExpressionParser;

namespace Korvane;

/// <summary>
/// The name lookup of a process-wide variable scope: the registered resolvers in order, then the
/// scope's own fallback. The first answer for a name is remembered for the rest of the run; a
/// throwing resolver, or a fallback that gives nothing, leaves nothing remembered, so the next
/// lookup asks again.
/// </summary>
internal sealed class RememberedResolvers<T>
{
    private readonly List<Func<string, CompiledExpression<T>?>> resolvers = new();
    private readonly Dictionary<string, CompiledExpression<T>> cache = new(StringComparer.Ordinal);
    private readonly Func<string, CompiledExpression<T>?> fallback;

    public RememberedResolvers(Func<string, CompiledExpression<T>?> fallback)
    {
        this.fallback = fallback;
    }

    /// <summary>Adds a resolver; it only answers names that have not been looked up before.</summary>
    public void Add(Func<string, CompiledExpression<T>?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolvers.Add(resolver);
    }

    public CompiledExpression<T>? Resolve(string name)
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

        var last = fallback(name);
        if (last is not null)
        {
            cache.Add(name, last);
        }

        return last;
    }
}
