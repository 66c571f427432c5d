namespace Korvane.ExpressionParser;

/// <summary>
/// A parsed formula. It holds no variable values, only names, so one tree binds against any
/// number of scopes.
/// </summary>
internal abstract class SyntaxNode<T, TOps>
    where TOps : struct, INumberOperations<T>
{
    protected SyntaxNode(int depth) => Depth = depth;

    /// <summary>Height of the subtree; the parser caps it so that binding and evaluation cannot exhaust the stack.</summary>
    public int Depth { get; }

    public abstract CompiledExpression<T> Bind(VariableScope<T> scope);

    /// <summary>The constant value when this node is a literal or TRUE/FALSE.</summary>
    public virtual bool TryGetConstant(out T value)
    {
        value = default!;
        return false;
    }
}

internal sealed class ConstantNode<T, TOps> : SyntaxNode<T, TOps>
    where TOps : struct, INumberOperations<T>
{
    private readonly T value;

    public ConstantNode(T value)
        : base(1) => this.value = value;

    public override CompiledExpression<T> Bind(VariableScope<T> scope)
    {
        var v = value;
        return () => v;
    }

    public override bool TryGetConstant(out T constant)
    {
        constant = value;
        return true;
    }
}

internal sealed class VariableNode<T, TOps> : SyntaxNode<T, TOps>
    where TOps : struct, INumberOperations<T>
{
    public VariableNode(string name)
        : base(1) => Name = name;

    public string Name { get; }

    // The scope's expression is used as it is: a variable costs one call at evaluation.
    public override CompiledExpression<T> Bind(VariableScope<T> scope) => scope.GetVariable(Name, missingAllowed: false)!;
}

internal sealed class NegateNode<T, TOps> : SyntaxNode<T, TOps>
    where TOps : struct, INumberOperations<T>
{
    private readonly SyntaxNode<T, TOps> operand;

    public NegateNode(SyntaxNode<T, TOps> operand)
        : base(operand.Depth + 1) => this.operand = operand;

    public override CompiledExpression<T> Bind(VariableScope<T> scope)
    {
        var x = operand.Bind(scope);
        return () => TOps.Negate(x());
    }
}

/// <summary>An infix operator; the operation is a struct type so that each closure is specialised.</summary>
internal sealed class BinaryNode<T, TOps, TOp> : SyntaxNode<T, TOps>
    where TOps : struct, INumberOperations<T>
    where TOp : struct, IBinaryOperator<T>
{
    private readonly SyntaxNode<T, TOps> left;
    private readonly SyntaxNode<T, TOps> right;

    public BinaryNode(SyntaxNode<T, TOps> left, SyntaxNode<T, TOps> right)
        : base(Math.Max(left.Depth, right.Depth) + 1)
    {
        this.left = left;
        this.right = right;
    }

    public override CompiledExpression<T> Bind(VariableScope<T> scope)
    {
        // Both operands are still evaluated in order; a literal operand is only read from a field
        // instead of through a call.
        if (right.TryGetConstant(out var rc))
        {
            var l = left.Bind(scope);
            return () => TOp.Apply(l(), rc);
        }

        if (left.TryGetConstant(out var lc))
        {
            var r = right.Bind(scope);
            return () => TOp.Apply(lc, r());
        }

        var a = left.Bind(scope);
        var b = right.Bind(scope);
        return () => TOp.Apply(a(), b());
    }
}

/// <summary>A function call whose name and argument count were checked by the parser.</summary>
internal sealed class CallNode<T, TOps> : SyntaxNode<T, TOps>
    where TOps : struct, INumberOperations<T>
{
    private readonly FormulaFunction function;
    private readonly SyntaxNode<T, TOps>[] arguments;

    public CallNode(FormulaFunction function, SyntaxNode<T, TOps>[] arguments)
        : base(arguments.Max(a => a.Depth) + 1)
    {
        this.function = function;
        this.arguments = arguments;
    }

    public override CompiledExpression<T> Bind(VariableScope<T> scope)
    {
        // Every argument binds, also those that evaluation may skip (the branches of IF).
        var args = new CompiledExpression<T>[arguments.Length];
        for (var i = 0; i < args.Length; i++)
        {
            args[i] = arguments[i].Bind(scope);
        }

        return FormulaFunctions<T, TOps>.Bind(function, args);
    }
}
