/*
 * Turns the infix operations of the formula language into types, so that an operation can be
 * passed as a type argument. BinaryNode takes one of these structs as TOp and calls its static
 * Apply from the closure it binds. The structs hold no state and forward to TOps, except
 * AndOperator and OrOperator, which choose between their operands by TOps.IsTrue.
 */
namespace Korvane.ExpressionParser;

internal interface IBinaryOperator<T>
{
    /// <summary>
    /// BinaryNode passes the left operand as a and the right as b, also when one of them is a
    /// constant. Subtraction, division, powers and ordering comparisons depend on that order.
    /// </summary>
    static abstract T Apply(T a, T b);
}

internal readonly struct AddOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.Add(a, b);
}

internal readonly struct SubOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.Sub(a, b);
}

internal readonly struct MulOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.Mul(a, b);
}

internal readonly struct DivOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.Div(a, b);
}

internal readonly struct ModOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.Mod(a, b);
}

internal readonly struct PowOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.Pow(a, b);
}

internal readonly struct EqualOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.Equal(a, b);
}

internal readonly struct NotEqualOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.NotEqual(a, b);
}

internal readonly struct LessThanOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.LessThan(a, b);
}

internal readonly struct LessThanOrEqualOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.LessThanOrEqual(a, b);
}

internal readonly struct GreaterThanOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.GreaterThan(a, b);
}

internal readonly struct GreaterThanOrEqualOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.GreaterThanOrEqual(a, b);
}

/// <summary>Both operands are evaluated; the result is an operand value, not a normalised truth value.</summary>
internal readonly struct AndOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    /// <summary>
    /// If IsTrue holds for 2, then 2 AND 3 gives 3; if a is not true, a itself comes back and b is
    /// ignored.
    /// </summary>
    public static T Apply(T a, T b) => TOps.IsTrue(a) ? b : a;
}

/// <summary>
/// Mirrors AndOperator: a true a is returned unchanged, otherwise b is, whether or not b is true.
/// Both values are already computed when Apply runs, so this does not short-circuit.
/// </summary>
internal readonly struct OrOperator<T, TOps> : IBinaryOperator<T>
    where TOps : struct, INumberOperations<T>
{
    public static T Apply(T a, T b) => TOps.IsTrue(a) ? a : b;
}
