/*
 * Pairs formula texts with the number adapter that compiles them, in int, float and big-number
 * arithmetic. The value formulas inherit compiling, syntax checking and calculation from their
 * base, while the two predicates carry their own and turn the number into a bool. In both cases a
 * calculation asks the context for the compiled expression, which is built on the first request
 * and then reused for that formula object.
 */
using Korvane.ExpressionParser;
using Korvane.Numerics;

namespace Korvane.Formulas;

/// <summary>An int formula such as "100+level*5".</summary>
public sealed class FormulaInt : FormulaBase<int>
{
    /// <summary>
    /// Leaves the text null, so IsValid is false and Calc throws an invalid-operation error when
    /// the context tries to compile it.
    /// </summary>
    public FormulaInt()
        : base(IntNumberAdapter.Instance, null)
    {
    }

    public FormulaInt(string? expression)
        : base(IntNumberAdapter.Instance, expression)
    {
    }

    /// <summary>
    /// One shared object, so a context that caches by reference compiles it once however many users
    /// it has. Its text is "0", so unlike an empty formula it is valid.
    /// </summary>
    public static FormulaInt Zero { get; } = new("0");
}

/// <summary>A float formula.</summary>
public sealed class FormulaFloat : FormulaBase<float>
{
    public FormulaFloat()
        : base(FloatNumberAdapter.Instance, null)
    {
    }

    public FormulaFloat(string? expression)
        : base(FloatNumberAdapter.Instance, expression)
    {
    }

    public static FormulaFloat Zero { get; } = new("0");
}

/// <summary>A big-number formula such as "100*1.15^level".</summary>
public sealed class FormulaBigDouble : FormulaBase<BigDouble>
{
    public FormulaBigDouble()
        : base(BigDoubleNumberAdapter.Instance, null)
    {
    }

    public FormulaBigDouble(string? expression)
        : base(BigDoubleNumberAdapter.Instance, expression)
    {
    }

    public static FormulaBigDouble Zero { get; } = new("0");
}

/// <summary>A condition computed in int arithmetic: true when the value is not 0.</summary>
public sealed class FormulaPredicate : Formula<int>
{
    public FormulaPredicate()
    {
    }

    public FormulaPredicate(string? expression) => Expression = expression;

    /// <summary>
    /// Has no setter, so an expression cached for this object cannot fall out of step with its
    /// text.
    /// </summary>
    public string? Expression { get; }

    public bool IsValid => !string.IsNullOrEmpty(Expression);

    public bool Calc(FormulaContext<int> context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Negative results count as true as well. With "level*5", level 0 gives 0 and false, level
        // 3 gives 15 and true.
        return context.GetCompiled(this)() != 0;
    }

    // No test for an empty text here: an empty condition fails as a syntax error.
    public override CompiledExpression<int> Compile(VariableScope<int> context) =>
        IntNumberAdapter.Instance.Compile(Expression!, context);

    public override void CheckSyntax()
    {
        // Tested before parsing so that a missing text gives the invalid-operation error the
        // interface promises.
        if (string.IsNullOrEmpty(Expression))
        {
            throw new InvalidOperationException("Has no formula or formula invalid");
        }

        IntNumberAdapter.Instance.Compiler.CheckSyntax(Expression);
    }

    public override string ToString() => Expression ?? string.Empty;
}

/// <summary>A condition computed in big-number arithmetic: true when the value is not zero.</summary>
public sealed class FormulaNumberPredicate : Formula<BigDouble>
{
    public FormulaNumberPredicate()
    {
    }

    public FormulaNumberPredicate(string? expression) => Expression = expression;

    public string? Expression { get; }

    public bool IsValid => !string.IsNullOrEmpty(Expression);

    public bool Calc(FormulaContext<BigDouble> context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Fractions survive in this arithmetic: "level*0.5" at level 1 gives 0.5, which is true.
        return context.GetCompiled(this)() != BigDouble.Zero;
    }

    public override CompiledExpression<BigDouble> Compile(VariableScope<BigDouble> context) =>
        BigDoubleNumberAdapter.Instance.Compile(Expression!, context);

    public override void CheckSyntax()
    {
        if (string.IsNullOrEmpty(Expression))
        {
            throw new InvalidOperationException("Has no formula or formula invalid");
        }

        BigDoubleNumberAdapter.Instance.Compiler.CheckSyntax(Expression);
    }

    public override string ToString() => Expression ?? string.Empty;
}
