using Korvane.Platform.Logging;

namespace Korvane.Platform.Reactive;

/// <summary>
/// Runs an effect when a watched reactive value changes, until its lifetime ends. Reactions
/// never run in the middle of a change: a change marks them stale, and <see cref="Reactive.Flush"/>
/// (once per frame) runs the stale ones in creation order.
/// </summary>
public abstract class Reaction : ReactiveNode, IDisposable
{
    private static long nextId;

    private readonly ReactionScheduler scheduler;
    private bool scheduled;

    private protected Reaction()
    {
        Id = Interlocked.Increment(ref nextId);
        scheduler = ReactiveContext.Scheduler;
    }

    public bool IsDisposed { get; private set; }

    internal long Id { get; }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        ClearSources();
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    private protected virtual void OnDisposed()
    {
    }

    internal override void OnSourceChanged()
    {
        if (scheduled || IsDisposed)
        {
            return;
        }

        scheduled = true;
        scheduler.Enqueue(this);
    }

    internal void RunScheduled()
    {
        scheduled = false;
        if (IsDisposed || !AnySourceChanged())
        {
            return;
        }

        try
        {
            Run(initial: false);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Attaches the reaction to its lifetime and makes its first tracked run.</summary>
    private protected void Start(Lifetime lifetime)
    {
        if (lifetime.IsDisposed)
        {
            IsDisposed = true;
            return;
        }

        lifetime.Register(this);
        try
        {
            Run(initial: true);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private protected abstract void Run(bool initial);
}

/// <summary>A reaction over a read function; the effect gets each new value.</summary>
public sealed class Reaction<T> : Reaction
{
    private readonly Func<T> read;
    private readonly Action<T> effect;
    private readonly IEqualityComparer<T> comparer;
    private readonly bool fireImmediately;
    private T last = default!;

    internal Reaction(Lifetime lifetime, Func<T> read, Action<T> effect, bool fireImmediately, IEqualityComparer<T>? comparer)
    {
        this.read = read;
        this.effect = effect;
        this.fireImmediately = fireImmediately;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
        Start(lifetime);
    }

    private protected override void Run(bool initial)
    {
        var outer = BeginRun();
        T value;
        try
        {
            value = read();
        }
        finally
        {
            EndRun(outer);
        }

        if (initial)
        {
            last = value;
            if (fireImmediately)
            {
                RunEffect(value);
            }

            return;
        }

        if (comparer.Equals(last, value))
        {
            return;
        }

        last = value;
        RunEffect(value);
    }

    private void RunEffect(T value)
    {
        using (Reactive.Untracked())
        {
            effect(value);
        }
    }

    private protected override void OnDisposed() => last = default!;
}

/// <summary>A reaction that runs a tracked action, at once and again after every change of what it read.</summary>
public sealed class AutorunReaction : Reaction
{
    private readonly Action body;

    internal AutorunReaction(Lifetime lifetime, Action body)
    {
        this.body = body;
        Start(lifetime);
    }

    private protected override void Run(bool initial)
    {
        var outer = BeginRun();
        try
        {
            body();
        }
        finally
        {
            EndRun(outer);
        }
    }
}
