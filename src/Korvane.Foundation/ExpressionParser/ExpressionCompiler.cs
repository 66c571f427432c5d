namespace Korvane.ExpressionParser;

/// <summary>
/// Turns formula texts of one number type into compiled expressions. Each distinct text is
/// parsed once (the tree is cached by its exact characters for the life of the process) and then
/// bound against as many scopes as ask for it.
/// </summary>
public abstract class ExpressionCompiler<T>
{
    private protected ExpressionCompiler()
    {
    }

    /// <summary>Number of texts parsed so far; a cached text is not counted again.</summary>
    public abstract int ParseCount { get; }

    public abstract CompiledExpression<T> Compile(string text, VariableScope<T>? scope);

    /// <summary>
    /// Parses a text without binding it to a scope, so that a definition's formula fails when the
    /// definitions load rather than when a model first evaluates it. The tree is kept, as a compile
    /// keeps it; a text that does not parse throws the compile's error.
    /// </summary>
    public abstract void CheckSyntax(string text);

    /// <summary>The cached tree of a text, or null when the text has not been parsed successfully.</summary>
    internal abstract object? CachedTree(string text);
}

public sealed class ExpressionCompiler<T, TOps> : ExpressionCompiler<T>
    where TOps : struct, INumberOperations<T>
{
    private readonly Dictionary<string, SyntaxNode<T, TOps>> trees = new(StringComparer.Ordinal);
    private int parseCount;

    internal ExpressionCompiler()
    {
    }

    public override int ParseCount => parseCount;

    public override CompiledExpression<T> Compile(string text, VariableScope<T>? scope)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tree(text).Bind(scope ?? new VariableScope<T>());
    }

    public override void CheckSyntax(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Tree(text);
    }

    private SyntaxNode<T, TOps> Tree(string text)
    {
        // The compilers are process-wide: definition loading and test hosts may compile from more
        // than one thread, so the cache is guarded. Evaluation never comes here.
        lock (trees)
        {
            if (!trees.TryGetValue(text, out var tree))
            {
                parseCount++;
                // A failed parse throws before the store, so a bad text is parsed (and fails) again next time.
                tree = FormulaTextParser<T, TOps>.Parse(text);
                trees.Add(text, tree);
            }

            return tree;
        }
    }

    internal override object? CachedTree(string text)
    {
        lock (trees)
        {
            return trees.GetValueOrDefault(text);
        }
    }
}
