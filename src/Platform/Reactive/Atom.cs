namespace Korvane.Platform.Reactive;

/// <summary>
/// A mutable reactive value. A read inside a computation registers a dependency; a write of a
/// value the comparer finds different notifies the dependants; an equal write does nothing.
/// </summary>
public sealed class Atom<T> : ReactiveNode, IReadable<T>
{
    private readonly IEqualityComparer<T> comparer;
    private T value;

    public Atom(T initial = default!, IEqualityComparer<T>? comparer = null)
    {
        value = initial;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public T Value
    {
        get
        {
            ReportRead();
            return value;
        }

        set
        {
            if (comparer.Equals(this.value, value))
            {
                return;
            }

            this.value = value;
            ReportChanged();
        }
    }

    /// <summary>Marks every dependant stale although the value did not change.</summary>
    public void Invalidate() => ReportChanged();

    public override string ToString() => value?.ToString() ?? string.Empty;
}
