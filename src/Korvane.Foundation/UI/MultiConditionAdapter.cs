/*
 * Reduces a list of tests on view variables to one bool. When the adapter runs, it walks its
 * conditions in list order, lends each its own view context if the condition has none, and calls
 * IsTrue until one result settles the answer. A typed condition reads its right variable through
 * Read, takes Left from its Dynamic or Constant subclass, and picks the operator by its comparer.
 * The boolean condition has no left side and only checks the variable's value or its negation.
 */
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Reactive;

namespace Korvane.UI;

public enum MultiConditionMode
{
    All = 0,
    Any = 1,
}

/// <summary>One test of a multi-condition adapter.</summary>
public abstract class Condition
{
    /// <summary>The name the asset tools put before the condition.</summary>
    public abstract string DisplayPrefix { get; }

    /// <summary>Where the condition's keys resolve; the adapter sets it.</summary>
    public IViewContext? Context { get; set; }

    public abstract bool IsTrue();

    /// <summary>
    /// A reference that already has a Target is used as it is, so the context matters only for one
    /// that must still be resolved. Without a Target and without a Context this throws instead of
    /// making the condition false.
    /// </summary>
    protected ViewVariable<T> Read<T>(ViewVariableReference<T> reference) =>
        reference.Target ?? reference.Resolve(Context ?? throw new InvalidOperationException("The condition has no view context"));
}

/// <summary>All (true for none) or any (false for none) of the conditions, in order, stopping at the first that decides.</summary>
public sealed class MultiConditionAdapter(string name) : Adapter<bool>(name)
{
    /// <summary>
    /// Can be set only while the adapter is being constructed; left out, it is All, the zero value.
    /// </summary>
    public MultiConditionMode Mode { get; init; }

    public List<Condition> Conditions { get; } = new();

    protected override bool Adapt()
    {
        switch (Mode)
        {
            case MultiConditionMode.All:
                foreach (var condition in Conditions)
                {
                    // Must come before IsTrue, which may resolve keys through the context. A
                    // context already present is kept, so a condition placed in a second adapter
                    // still resolves against the first one.
                    condition.Context ??= Context;
                    if (!condition.IsTrue())
                    {
                        // Conditions after this one are not evaluated in this run, so their
                        // variables are not read and a missing key there does not show.
                        return false;
                    }
                }

                return true;
            case MultiConditionMode.Any:
                foreach (var condition in Conditions)
                {
                    condition.Context ??= Context;
                    if (condition.IsTrue())
                    {
                        return true;
                    }
                }

                return false;
            // A number outside the enum gives false without testing a condition.
            default:
                return false;
        }
    }
}

public enum IntegerComparer
{
    Equal = 0,
    NotEqual = 1,
    GreaterOrEqual = 2,
    LessOrEqual = 3,
    Greater = 4,
    Less = 5,
}

/// <summary>
/// Serves both the float and the BigDouble conditions; it has no strict greater or less, unlike
/// IntegerComparer.
/// </summary>
public enum FloatComparer
{
    Equal = 0,
    NotEqual = 1,
    GreaterOrEqual = 2,
    LessOrEqual = 3,
}

public enum BooleanComparer
{
    IsTrue = 0,
    IsFalse = 1,
}

/// <summary>Compares the variable <c>right</c> with <c>left</c>, right first: GreaterOrEqual holds when right ≥ left.</summary>
public abstract class MultiConditionAdapter_Integer(ViewVariableReference<int> right, IntegerComparer comparer) : Condition
{
    public override string DisplayPrefix => "Integer";

    protected abstract int Left { get; }

    public override bool IsTrue()
    {
        var r = Read(right).Value;
        var l = Left;
        // With right 5 and left 3, Greater gives true and LessOrEqual false. Both sides are read
        // before this choice, so even an undefined comparer, which gives false, needs variables
        // that resolve.
        return comparer switch
        {
            IntegerComparer.Equal => r == l,
            IntegerComparer.NotEqual => r != l,
            IntegerComparer.GreaterOrEqual => r >= l,
            IntegerComparer.LessOrEqual => r <= l,
            IntegerComparer.Greater => r > l,
            IntegerComparer.Less => r < l,
            _ => false,
        };
    }

    public sealed class Dynamic(ViewVariableReference<int> right, IntegerComparer comparer, ViewVariableReference<int> left) : MultiConditionAdapter_Integer(right, comparer)
    {
        protected override int Left => Read(left).Value;
    }

    /// <summary>
    /// The left side is fixed at construction, so only the right variable is looked up.
    /// </summary>
    public sealed class Constant(ViewVariableReference<int> right, IntegerComparer comparer, int left) : MultiConditionAdapter_Integer(right, comparer)
    {
        protected override int Left => left;
    }
}

public abstract class MultiConditionAdapter_Float(ViewVariableReference<float> right, FloatComparer comparer) : Condition
{
    public override string DisplayPrefix => "Float";

    protected abstract float Left { get; }

    public override bool IsTrue()
    {
        var r = Read(right).Value;
        var l = Left;
        // Equality goes through ApproxFloat, while the ordering cases use the plain operators with
        // no tolerance; a NaN on either side makes both orderings false.
        return comparer switch
        {
            FloatComparer.Equal => ApproxFloat.Equal(r, l),
            FloatComparer.NotEqual => !ApproxFloat.Equal(r, l),
            FloatComparer.GreaterOrEqual => r >= l,
            FloatComparer.LessOrEqual => r <= l,
            _ => false,
        };
    }

    public sealed class Dynamic(ViewVariableReference<float> right, FloatComparer comparer, ViewVariableReference<float> left) : MultiConditionAdapter_Float(right, comparer)
    {
        protected override float Left => Read(left).Value;
    }

    public sealed class Constant(ViewVariableReference<float> right, FloatComparer comparer, float left) : MultiConditionAdapter_Float(right, comparer)
    {
        protected override float Left => left;
    }
}

public abstract class MultiConditionAdapter_BigDouble(ViewVariableReference<BigDouble> right, FloatComparer comparer) : Condition
{
    public override string DisplayPrefix => "Big Double";

    protected abstract BigDouble Left { get; }

    public override bool IsTrue()
    {
        var r = Read(right).Value;
        var l = Left;
        // Unlike the float condition, equality here uses BigDouble's own operators, not
        // ApproxFloat.
        return comparer switch
        {
            FloatComparer.Equal => r == l,
            FloatComparer.NotEqual => r != l,
            FloatComparer.GreaterOrEqual => r >= l,
            FloatComparer.LessOrEqual => r <= l,
            _ => false,
        };
    }

    public sealed class Dynamic(ViewVariableReference<BigDouble> right, FloatComparer comparer, ViewVariableReference<BigDouble> left) : MultiConditionAdapter_BigDouble(right, comparer)
    {
        protected override BigDouble Left => Read(left).Value;
    }

    public sealed class Constant(ViewVariableReference<BigDouble> right, FloatComparer comparer, BigDouble left) : MultiConditionAdapter_BigDouble(right, comparer)
    {
        protected override BigDouble Left => left;
    }
}

public abstract class MultiConditionAdapter_Boolean(ViewVariableReference<bool> right) : Condition
{
    public override string DisplayPrefix => "Boolean";

    /// <summary>
    /// Lets the nested class read the reference held by the base instead of capturing its own
    /// constructor parameter a second time.
    /// </summary>
    protected ViewVariableReference<bool> Right => right;

    public sealed class Constant(ViewVariableReference<bool> right, BooleanComparer comparer) : MultiConditionAdapter_Boolean(right)
    {
        /// <summary>
        /// The variable is read inside the chosen case, so an undefined comparer gives false
        /// without resolving it.
        /// </summary>
        public override bool IsTrue() => comparer switch
        {
            BooleanComparer.IsTrue => Read(Right).Value,
            BooleanComparer.IsFalse => !Read(Right).Value,
            _ => false,
        };
    }
}
