using Korvane.Platform.Logging;

namespace Korvane.Platform.Reactive;

/// <summary>
/// Something that owns a lifetime: states, views, modules and services expose the lifetime
/// their registrations and subscriptions are bound to.
/// </summary>
public interface ILifetimeScope
{
    Lifetime Lifetime { get; }
}

/// <summary>
/// The span during which registrations and subscriptions stay open. A lifetime ends once,
/// through its <see cref="LifetimeController"/>; at its end the registered actions run in
/// reverse order of registration, so whatever was opened last is closed first.
/// </summary>
/// <remarks>
/// Main thread only. A failing action is logged and the remaining ones still run, so one bad
/// teardown step cannot leave the rest of the resources open.
/// </remarks>
public sealed class Lifetime
{
    private readonly bool eternal;
    private List<object>? registrations;
    private CancellationTokenSource? cancellation;

    internal Lifetime(bool eternal)
    {
        this.eternal = eternal;
    }

    /// <summary>A lifetime that never ends; what is registered with it is never run.</summary>
    public static Lifetime Eternal { get; } = new(eternal: true);

    /// <summary>True once the lifetime has ended (also while its actions are running).</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Cancelled when the lifetime ends; already cancelled when it has ended.</summary>
    public CancellationToken CancellationToken
    {
        get
        {
            if (eternal)
            {
                return CancellationToken.None;
            }

            if (IsDisposed)
            {
                return new CancellationToken(canceled: true);
            }

            cancellation ??= new CancellationTokenSource();
            return cancellation.Token;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> when the lifetime ends. On a lifetime that has already
    /// ended the action runs at once, so nothing opened late is left open.
    /// </summary>
    public void Register(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!TryAdd(action))
        {
            action();
        }
    }

    /// <summary>Disposes <paramref name="disposable"/> when the lifetime ends (at once when it has ended).</summary>
    public void Register(IDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (!TryAdd(disposable))
        {
            disposable.Dispose();
        }
    }

    /// <summary>A child lifetime that ends no later than this one.</summary>
    public LifetimeController CreateNested() => new(this);

    internal bool TryAdd(object registration)
    {
        if (eternal)
        {
            return true;
        }

        if (IsDisposed)
        {
            return false;
        }

        (registrations ??= new List<object>()).Add(registration);
        return true;
    }

    internal void Remove(object registration)
    {
        if (registrations is null || IsDisposed)
        {
            return;
        }

        var index = registrations.LastIndexOf(registration);
        if (index >= 0)
        {
            registrations.RemoveAt(index);
        }
    }

    internal void End()
    {
        if (IsDisposed || eternal)
        {
            return;
        }

        IsDisposed = true;
        if (cancellation is not null)
        {
            try
            {
                cancellation.Cancel();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        var list = registrations;
        registrations = null;
        if (list is not null)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                try
                {
                    switch (list[i])
                    {
                        case Action action:
                            action();
                            break;
                        case IDisposable disposable:
                            disposable.Dispose();
                            break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        cancellation?.Dispose();
        cancellation = null;
    }
}

/// <summary>
/// Owns a <see cref="Lifetime"/> and ends it on <see cref="Dispose"/>. A controller made
/// with a parent ends when the parent ends, and leaves the parent's list when it ends first.
/// </summary>
public sealed class LifetimeController : ILifetimeScope, IDisposable
{
    private readonly Lifetime? parent;

    public LifetimeController()
    {
        Lifetime = new Lifetime(eternal: false);
    }

    public LifetimeController(Lifetime parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Lifetime = new Lifetime(eternal: false);
        if (parent.TryAdd(this))
        {
            this.parent = parent;
        }
        else
        {
            // Nested in a lifetime that has already ended: the child is born ended.
            Lifetime.End();
        }
    }

    public Lifetime Lifetime { get; }

    public bool IsDisposed => Lifetime.IsDisposed;

    public void Dispose()
    {
        if (Lifetime.IsDisposed)
        {
            return;
        }

        parent?.Remove(this);
        Lifetime.End();
    }
}
