/*
 * Defines the functions a formula can call and turns each call into a closure. The parser looks
 * the name up with TryFind, then checks the argument count with AcceptsCount, and only then builds
 * a call node. Bind relies on that order, because it indexes the argument array without checking
 * its length. The closures evaluate their arguments anew on every call, so they follow the current
 * values of the variables.
 */
namespace Korvane.ExpressionParser;

internal enum FormulaFunction
{
    If,
    Not,
    Floor,
    Ceiling,
    Round,
    Log,
    Min,
    Max,
}

internal static class FormulaFunctionTable
{
    /// <summary>Finds a function by its exact (capital) name; false for any other name.</summary>
    public static bool TryFind(string name, out FormulaFunction function)
    {
        // The match is case-sensitive, so "max" is not found. On failure the out value is the
        // enum's default, which is If, so callers must test the returned bool before using it.
        switch (name)
        {
            case "IF": function = FormulaFunction.If; return true;
            case "NOT": function = FormulaFunction.Not; return true;
            case "FLOOR": function = FormulaFunction.Floor; return true;
            case "CEILING": function = FormulaFunction.Ceiling; return true;
            case "ROUND": function = FormulaFunction.Round; return true;
            case "LOG": function = FormulaFunction.Log; return true;
            case "MIN": function = FormulaFunction.Min; return true;
            case "MAX": function = FormulaFunction.Max; return true;
            default: function = default; return false;
        }
    }

    /// <summary>
    /// IF takes condition and value pairs followed by one fallback value, hence an odd count: 3, 5
    /// and 7 pass, 4 does not. LOG takes a value and an optional base.
    /// </summary>
    public static bool AcceptsCount(FormulaFunction function, int count) => function switch
    {
        FormulaFunction.If => count >= 3 && count % 2 == 1,
        FormulaFunction.Log => count is 1 or 2,
        FormulaFunction.Min or FormulaFunction.Max => count >= 1,
        _ => count == 1,
    };
}

/// <summary>Builds the evaluation closure of each function over its bound arguments.</summary>
internal static class FormulaFunctions<T, TOps>
    where TOps : struct, INumberOperations<T>
{
    /// <summary>
    /// The closures for IF, MIN and MAX may keep the args array itself, so it must not be changed
    /// after this call.
    /// </summary>
    public static CompiledExpression<T> Bind(FormulaFunction function, CompiledExpression<T>[] args) => function switch
    {
        FormulaFunction.If => If(args),
        FormulaFunction.Not => Not(args[0]),
        FormulaFunction.Floor => Floor(args[0]),
        FormulaFunction.Ceiling => Ceiling(args[0]),
        FormulaFunction.Round => Round(args[0]),
        FormulaFunction.Log => args.Length == 1 ? Log10(args[0]) : Log(args[0], args[1]),
        FormulaFunction.Min => Min(args),
        FormulaFunction.Max => Max(args),
        _ => throw new ArgumentOutOfRangeException(nameof(function)),
    };

    private static CompiledExpression<T> If(CompiledExpression<T>[] args)
    {
        // The common form with one condition gets its own closure, which avoids the loop and the
        // array access on each evaluation.
        if (args.Length == 3)
        {
            var condition = args[0];
            var then = args[1];
            var otherwise = args[2];
            return () => TOps.IsTrue(condition()) ? then() : otherwise();
        }

        // Only the conditions up to the first passing one and the chosen value are evaluated.
        return () =>
        {
            // The last argument is the fallback and is no condition. With IF(c1, v1, c2, v2, d)
            // last is 4, i takes 0 and 2, and args[4] is returned when neither condition holds.
            var last = args.Length - 1;
            for (var i = 0; i < last; i += 2)
            {
                if (TOps.IsTrue(args[i]()))
                {
                    return args[i + 1]();
                }
            }

            return args[last]();
        };
    }

    /// <summary>
    /// Yields a pure truth value whatever the input: NOT(5) is False and NOT(0) is True.
    /// </summary>
    private static CompiledExpression<T> Not(CompiledExpression<T> x) => () => TOps.IsTrue(x()) ? TOps.False : TOps.True;

    private static CompiledExpression<T> Floor(CompiledExpression<T> x) => () => TOps.Floor(x());

    private static CompiledExpression<T> Ceiling(CompiledExpression<T> x) => () => TOps.Ceiling(x());

    private static CompiledExpression<T> Round(CompiledExpression<T> x) => () => TOps.Round(x());

    private static CompiledExpression<T> Log10(CompiledExpression<T> x) => () => TOps.Log10(x());

    private static CompiledExpression<T> Log(CompiledExpression<T> x, CompiledExpression<T> b) => () => TOps.Log(x(), b());

    private static CompiledExpression<T> Min(CompiledExpression<T>[] args) => Extreme<Smaller>(args);

    private static CompiledExpression<T> Max(CompiledExpression<T>[] args) => Extreme<Larger>(args);

    // Ties keep the earlier argument: a later one replaces the running result only when strictly better.
    // The choice is a type argument, so each closure is compiled with its comparison inlined.
    private static CompiledExpression<T> Extreme<TChoice>(CompiledExpression<T>[] args)
        where TChoice : struct, IChoice
    {
        if (args.Length == 1)
        {
            // The extreme of one value is that value, so its closure is passed on without a
            // wrapper.
            return args[0];
        }

        if (args.Length == 2)
        {
            var a = args[0];
            var b = args[1];
            // Both arguments are evaluated once each, left before right, and the results are held
            // in locals so that the comparison does not evaluate them again.
            return () =>
            {
                var r = a();
                var v = b();
                return TChoice.Better(v, r) ? v : r;
            };
        }

        return () =>
        {
            var r = args[0]();
            for (var i = 1; i < args.Length; i++)
            {
                var v = args[i]();
                if (TChoice.Better(v, r))
                {
                    r = v;
                }
            }

            return r;
        };
    }

    private interface IChoice
    {
        /// <summary>
        /// Must be strict, returning false for equal values, for ties to keep the earlier argument.
        /// </summary>
        static abstract bool Better(T candidate, T current);
    }

    private struct Smaller : IChoice
    {
        /// <summary>
        /// Written as current &gt; candidate, so both choices rest on GreaterThan alone. For MIN(5,
        /// 3), 5 &gt; 3 holds and 3 replaces 5.
        /// </summary>
        public static bool Better(T candidate, T current) => TOps.IsTrue(TOps.GreaterThan(current, candidate));
    }

    private struct Larger : IChoice
    {
        public static bool Better(T candidate, T current) => TOps.IsTrue(TOps.GreaterThan(candidate, current));
    }
}
