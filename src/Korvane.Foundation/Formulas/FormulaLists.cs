using Korvane.ExpressionParser;
using Korvane.Numerics;

namespace Korvane.Formulas;

/// <summary>
/// Values by index (such as a level) from a list of texts that see one variable, "n", the index.
/// The last text stands for every higher index. Each index is computed once and kept.
/// </summary>
public abstract class FormulaBaseList<T>
    where T : struct
{
    private readonly List<string> expressions;
    private readonly List<T?> values = new();
    private readonly NumberAdapter<T> parser;
    private readonly Dictionary<string, CompiledExpression<T>> compiledExpressions = new(StringComparer.Ordinal);
    private VariableScope<T>? context;
    private T currentN;

    protected FormulaBaseList(NumberAdapter<T> parser)
    {
        ArgumentNullException.ThrowIfNull(parser);
        this.parser = parser;
        expressions = new List<string>();
    }

    protected FormulaBaseList(NumberAdapter<T> parser, IEnumerable<string> expressions)
    {
        ArgumentNullException.ThrowIfNull(parser);
        ArgumentNullException.ThrowIfNull(expressions);
        this.parser = parser;
        this.expressions = new List<string>(expressions);
    }

    public bool IsValid => expressions.Count > 0;

    public IReadOnlyList<string> Expressions => expressions;

    public T this[int index]
    {
        get
        {
            if (index < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(index), "index must be positive");
            }

            if (index < values.Count && values[index] is { } cached)
            {
                return cached;
            }

            if (expressions.Count == 0)
            {
                throw new InvalidOperationException("Has no formula or formula invalid");
            }

            while (values.Count <= index)
            {
                values.Add(null);
            }

            currentN = Cast(index);
            if (context is null)
            {
                context = new VariableScope<T>();
                context.RegisterVariable("n", () => currentN);
            }

            var text = expressions[Math.Min(index, expressions.Count - 1)];
            if (!compiledExpressions.TryGetValue(text, out var compiled))
            {
                compiled = parser.Compile(text, context);
                compiledExpressions.Add(text, compiled);
            }

            var value = compiled();
            values[index] = value;
            return value;
        }
    }

    /// <summary>The index as the list's number type: the value of "n".</summary>
    protected abstract T Cast(int index);

    /// <summary>
    /// Computes every written entry, so that a bad text fails while definitions load rather than
    /// when a level is first reached. Called by the constructors that take texts.
    /// </summary>
    protected void EvaluateWrittenEntries()
    {
        for (var i = 0; i < expressions.Count; i++)
        {
            _ = this[i];
        }
    }
}

public sealed class FormulaIntList : FormulaBaseList<int>
{
    public FormulaIntList()
        : base(IntNumberAdapter.Instance)
    {
    }

    public FormulaIntList(IEnumerable<string> expressions)
        : base(IntNumberAdapter.Instance, expressions) => EvaluateWrittenEntries();

    protected override int Cast(int index) => index;
}

public sealed class FormulaFloatList : FormulaBaseList<float>
{
    public FormulaFloatList()
        : base(FloatNumberAdapter.Instance)
    {
    }

    public FormulaFloatList(IEnumerable<string> expressions)
        : base(FloatNumberAdapter.Instance, expressions) => EvaluateWrittenEntries();

    protected override float Cast(int index) => index;
}

public sealed class FormulaBigDoubleList : FormulaBaseList<BigDouble>
{
    public FormulaBigDoubleList()
        : base(BigDoubleNumberAdapter.Instance)
    {
    }

    public FormulaBigDoubleList(IEnumerable<string> expressions)
        : base(BigDoubleNumberAdapter.Instance, expressions) => EvaluateWrittenEntries();

    protected override BigDouble Cast(int index) => BigDouble.Create(index, 0);
}
