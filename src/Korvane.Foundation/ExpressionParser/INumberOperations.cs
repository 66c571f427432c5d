namespace Korvane.ExpressionParser;

/// <summary>
/// The arithmetic of one number type as the formula language sees it. Implemented by structs so
/// that the compiled closures are specialised per type and the operations inline.
/// </summary>
public interface INumberOperations<T>
{
    static abstract T True { get; }

    static abstract T False { get; }

    /// <summary>Converts a number literal of the formula text; a literal the type cannot hold throws <see cref="FormatException"/>.</summary>
    static abstract T Parse(string text);

    static abstract T Negate(T a);

    static abstract T Add(T a, T b);

    static abstract T Sub(T a, T b);

    static abstract T Mul(T a, T b);

    static abstract T Div(T a, T b);

    static abstract T Mod(T a, T b);

    static abstract T Pow(T a, T b);

    static abstract T Equal(T a, T b);

    static abstract T NotEqual(T a, T b);

    static abstract T LessThan(T a, T b);

    static abstract T LessThanOrEqual(T a, T b);

    static abstract T GreaterThan(T a, T b);

    static abstract T GreaterThanOrEqual(T a, T b);

    static abstract bool IsTrue(T a);

    static abstract T Round(T a);

    static abstract T Floor(T a);

    static abstract T Ceiling(T a);

    static abstract T Log10(T a);

    static abstract T Log(T a, T newBase);
}
