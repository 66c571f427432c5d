namespace Korvane.ExpressionParser;

/// <summary>
/// A formula bound to its variables. Each call computes the value from the current values of
/// the bound variables; the call itself allocates nothing.
/// </summary>
public delegate T CompiledExpression<out T>();
