using System.Runtime.ExceptionServices;

namespace Korvane.Platform.Reactive;

/// <summary>
/// A lazy, cached value derived from other reactive values. The getter runs on the first read
/// and afterwards only when something it read changed (or after <see cref="Invalidate"/>).
/// A read inside another computation registers a dependency; a recomputation that yields an
/// equal value does not disturb the dependants. The value is owned by a lifetime: it is disposed
/// when the lifetime ends, and reading it afterwards throws <see cref="ObjectDisposedException"/>.
/// </summary>
/// <remarks>
/// A getter that throws has the exception cached as its result: every read rethrows it until a
/// value the getter read changes.
/// </remarks>
public sealed class Computed<T> : ReactiveNode, IReadable<T>, IDisposable
{
    private readonly Func<T> getter;
    private readonly IEqualityComparer<T> comparer;
    private State state;
    private bool forced;
    private T value = default!;
    private ExceptionDispatchInfo? error;

    public Computed(Lifetime owner, Func<T> getter, IEqualityComparer<T>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(getter);
        this.getter = getter;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
        state = State.Initial;
        owner.Register(this);
    }

    private enum State
    {
        Initial,
        Dirty,
        Fresh,
        Computing,
        Disposed,
    }

    public bool IsDisposed => state == State.Disposed;

    /// <summary>False until the first read and after <see cref="Deactivate"/>.</summary>
    public bool IsActive => IsSubscribed && state != State.Disposed;

    /// <summary>The current value; computed now, synchronously, when it is stale.</summary>
    public T Value
    {
        get
        {
            if (state == State.Disposed)
            {
                throw new ObjectDisposedException(nameof(Computed<T>), "The computed value was read after its lifetime ended.");
            }

            UpdateIfNeeded();
            ReportRead();
            error?.Throw();
            return value;
        }
    }

    /// <summary>Makes the next read call the getter again, and marks the dependants stale.</summary>
    public void Invalidate()
    {
        if (state == State.Disposed)
        {
            return;
        }

        forced = true;
        if (state == State.Fresh)
        {
            state = State.Dirty;
            MarkObserversDirty();
        }
    }

    /// <summary>
    /// Leaves the sources' observer lists, so changes no longer reach this value. The next read
    /// validates it against the sources' versions and activates it again.
    /// </summary>
    public void Deactivate()
    {
        if (state == State.Disposed)
        {
            return;
        }

        Unsubscribe();
        if (state == State.Fresh)
        {
            state = State.Dirty;
        }
    }

    public void Dispose()
    {
        if (state == State.Disposed)
        {
            return;
        }

        state = State.Disposed;
        ClearSources();
        value = default!;
        error = null;

        // Dependants recompute on their next read and meet the disposed-value error there.
        ReportChanged();
    }

    internal override void OnSourceChanged()
    {
        if (state != State.Fresh)
        {
            return;
        }

        state = State.Dirty;
        MarkObserversDirty();
    }

    internal override void UpdateIfNeeded()
    {
        switch (state)
        {
            case State.Fresh:
                return;
            case State.Disposed:
                return;
            case State.Computing:
                throw new InvalidOperationException("Cycle detected: a computed value read itself while computing.");
            case State.Initial:
                Recompute();
                return;
        }

        if (forced || AnySourceChanged())
        {
            Recompute();
            return;
        }

        state = State.Fresh;
        Subscribe();
    }

    private void Recompute()
    {
        forced = false;
        state = State.Computing;
        var outer = BeginRun();
        T result;
        ExceptionDispatchInfo? failure = null;
        try
        {
            result = getter();
        }
        catch (Exception e)
        {
            result = default!;
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            EndRun(outer);
        }

        if (state == State.Disposed)
        {
            // Disposed from inside its own getter.
            ClearSources();
            return;
        }

        state = State.Fresh;
        if (failure is not null)
        {
            value = default!;
            error = failure;
            BumpVersion();
        }
        else if (error is not null || Version == 0 || !comparer.Equals(value, result))
        {
            value = result;
            error = null;
            BumpVersion();
        }
    }

    public override string ToString() => state == State.Fresh && error is null ? value?.ToString() ?? string.Empty : $"Computed<{typeof(T).Name}>({state})";
}
