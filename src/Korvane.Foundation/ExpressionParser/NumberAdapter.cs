/*
 * Gives code that knows only the number type T access to formula compilation and to the
 * arithmetic, comparison and rounding behind it. The abstract one-parameter class hides which
 * operations struct is in use; the two-parameter class below it names that struct as TOps and
 * passes calls on to its static members. Compile takes a different path: it goes through the
 * Compiler property to the compiler object that the adapter holds. Because that compiler is built
 * over the same TOps, direct calls and compiled formulas share one set of operations.
 */
namespace Korvane.ExpressionParser;

/// <summary>
/// One number type of the formula language: its operations and the process-wide compiler that
/// turns formula texts into <see cref="CompiledExpression{T}"/>s of that type.
/// </summary>
public abstract class NumberAdapter<T>
{
    /// <summary>
    /// Private protected limits direct subclasses to this assembly.
    /// </summary>
    private protected NumberAdapter()
    {
    }

    public abstract ExpressionCompiler<T> Compiler { get; }

    /// <summary>
    /// Truth values are of type T, as are comparison results, so a formula can use a comparison as
    /// an operand.
    /// </summary>
    public abstract T True { get; }

    public abstract T False { get; }

    /// <summary>Compiles a text against a scope; a null scope stands for one without any variables.</summary>
    public CompiledExpression<T> Compile(string text, VariableScope<T>? scope) => Compiler.Compile(text, scope);

    public abstract T Parse(string text);

    public abstract T Negate(T a);

    public abstract T Add(T a, T b);

    public abstract T Sub(T a, T b);

    public abstract T Mul(T a, T b);

    public abstract T Div(T a, T b);

    public abstract T Mod(T a, T b);

    public abstract T Pow(T a, T b);

    public abstract T Equal(T a, T b);

    public abstract T NotEqual(T a, T b);

    public abstract T LessThan(T a, T b);

    public abstract T LessThanOrEqual(T a, T b);

    public abstract T GreaterThan(T a, T b);

    public abstract T GreaterThanOrEqual(T a, T b);

    /// <summary>
    /// Leads from T back to bool, for callers that must branch on a formula's result.
    /// </summary>
    public abstract bool IsTrue(T a);

    public abstract T Round(T a);

    public abstract T Floor(T a);

    public abstract T Ceiling(T a);

    public abstract T Log10(T a);

    public abstract T Log(T a, T newBase);
}

/// <summary>Forwards the adapter surface to the struct operations and owns the compiler built over them.</summary>
public abstract class NumberAdapter<T, TOps> : NumberAdapter<T>
    where TOps : struct, INumberOperations<T>
{
    /// <summary>
    /// Created with the adapter, so sharing this compiler means sharing the adapter instance.
    /// </summary>
    private readonly ExpressionCompiler<T, TOps> compiler = new();

    private protected NumberAdapter()
    {
    }

    public override ExpressionCompiler<T> Compiler => compiler;

    /// <summary>
    /// Resolved through the type argument; no TOps instance is needed.
    /// </summary>
    public override T True => TOps.True;

    public override T False => TOps.False;

    public override T Parse(string text) => TOps.Parse(text);

    public override T Negate(T a) => TOps.Negate(a);

    public override T Add(T a, T b) => TOps.Add(a, b);

    public override T Sub(T a, T b) => TOps.Sub(a, b);

    public override T Mul(T a, T b) => TOps.Mul(a, b);

    public override T Div(T a, T b) => TOps.Div(a, b);

    public override T Mod(T a, T b) => TOps.Mod(a, b);

    public override T Pow(T a, T b) => TOps.Pow(a, b);

    public override T Equal(T a, T b) => TOps.Equal(a, b);

    public override T NotEqual(T a, T b) => TOps.NotEqual(a, b);

    public override T LessThan(T a, T b) => TOps.LessThan(a, b);

    public override T LessThanOrEqual(T a, T b) => TOps.LessThanOrEqual(a, b);

    public override T GreaterThan(T a, T b) => TOps.GreaterThan(a, b);

    public override T GreaterThanOrEqual(T a, T b) => TOps.GreaterThanOrEqual(a, b);

    public override bool IsTrue(T a) => TOps.IsTrue(a);

    public override T Round(T a) => TOps.Round(a);

    public override T Floor(T a) => TOps.Floor(a);

    public override T Ceiling(T a) => TOps.Ceiling(a);

    public override T Log10(T a) => TOps.Log10(a);

    public override T Log(T a, T newBase) => TOps.Log(a, newBase);
}
