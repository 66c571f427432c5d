namespace Korvane.Platform.Reactive;

/// <summary>Entry points of the reactive layer: untracked scopes, reactions and the per-frame flush.</summary>
public static class Reactive
{
    /// <summary>True while a computation is running whose reads are tracked.</summary>
    public static bool IsTracking => ReactiveContext.CurrentDerivation is not null;

    /// <summary>Number of stale reactions of this thread waiting for <see cref="Flush"/>.</summary>
    public static int PendingReactions => ReactiveContext.Scheduler.PendingCount;

    /// <summary>Opens a scope in which reads register no dependency: <c>using (Reactive.Untracked()) { ... }</c>.</summary>
    public static UntrackedScope Untracked() => new(ReactiveContext.CurrentDerivation);

    /// <summary>Calls <paramref name="read"/> without tracking what it reads.</summary>
    public static T Untracked<T>(Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        using (Untracked())
        {
            return read();
        }
    }

    /// <summary>Calls <paramref name="action"/> without tracking what it reads.</summary>
    public static void Untracked(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (Untracked())
        {
            action();
        }
    }

    /// <summary>Creates a computed value owned by <paramref name="owner"/>.</summary>
    public static Computed<T> Computed<T>(Lifetime owner, Func<T> getter, IEqualityComparer<T>? comparer = null) => new(owner, getter, comparer);

    /// <summary>
    /// Watches <paramref name="read"/> (tracked) and calls <paramref name="effect"/> (untracked)
    /// with each value that differs from the previous one, until <paramref name="lifetime"/> ends.
    /// With <paramref name="fireImmediately"/> the effect also runs at once with the first value;
    /// without it the first value is only remembered. On an ended lifetime nothing runs.
    /// An exception at creation disposes the reaction and propagates; later ones are logged.
    /// </summary>
    public static Reaction<T> Reaction<T>(Lifetime lifetime, Func<T> read, Action<T> effect, bool fireImmediately, IEqualityComparer<T>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(effect);
        return new Reaction<T>(lifetime, read, effect, fireImmediately, comparer);
    }

    /// <summary>Runs <paramref name="body"/> at once (tracked) and again after every change of what it read.</summary>
    public static AutorunReaction Autorun(Lifetime lifetime, Action body)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(body);
        return new AutorunReaction(lifetime, body);
    }

    /// <summary>
    /// Runs this thread's stale reactions in creation order, pass after pass, until none is left
    /// (at most 100 passes; past that an error is logged and the rest waits for the next flush).
    /// The frame loop calls it once per frame, before drawing; tests call it to settle changes.
    /// </summary>
    public static void Flush() => ReactiveContext.Scheduler.Flush();
}

/// <summary>A scope in which reads register no dependency; restores the outer computation on dispose.</summary>
public readonly struct UntrackedScope : IDisposable
{
    private readonly ReactiveNode? outer;

    internal UntrackedScope(ReactiveNode? outer)
    {
        this.outer = outer;
        ReactiveContext.CurrentDerivation = null;
    }

    public void Dispose() => ReactiveContext.CurrentDerivation = outer;
}
