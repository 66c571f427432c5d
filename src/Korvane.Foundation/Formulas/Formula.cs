using Korvane.ExpressionParser;

namespace Korvane.Formulas;

/// <summary>
/// A formula held by a definition or model. Contexts cache compiled results by the formula
/// object, not by its text, so each object is compiled once per context.
/// </summary>
public abstract class Formula<T> : ISyntaxCheckedFormula
{
    public abstract CompiledExpression<T> Compile(VariableScope<T> context);

    public abstract void CheckSyntax();
}

/// <summary>A formula whose text can be parsed ahead of its first use, without the variables it will see.</summary>
public interface ISyntaxCheckedFormula
{
    /// <summary>Throws the compiler's error for a text that does not parse, and an invalid-operation error for an empty one.</summary>
    void CheckSyntax();
}

/// <summary>A formula text with the number adapter that compiles it.</summary>
public abstract class FormulaBase<T> : Formula<T>
{
    protected FormulaBase(NumberAdapter<T> parser, string? expression)
    {
        ArgumentNullException.ThrowIfNull(parser);
        Parser = parser;
        Expression = expression;
    }

    /// <summary>The text as read from the definition file; may be empty or absent.</summary>
    public string? Expression { get; }

    public NumberAdapter<T> Parser { get; }

    public bool IsValid => !string.IsNullOrEmpty(Expression);

    public T Calc(FormulaContext<T> ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return ctx.GetCompiled(this)();
    }

    public override CompiledExpression<T> Compile(VariableScope<T> context)
    {
        if (string.IsNullOrEmpty(Expression))
        {
            throw new InvalidOperationException("Has no formula or formula invalid");
        }

        return Parser.Compile(Expression, context);
    }

    public override void CheckSyntax()
    {
        if (string.IsNullOrEmpty(Expression))
        {
            throw new InvalidOperationException("Has no formula or formula invalid");
        }

        Parser.Compiler.CheckSyntax(Expression);
    }

    public override string ToString() => Expression ?? string.Empty;
}
