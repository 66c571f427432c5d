using Korvane.Platform.Reactive;

namespace Korvane;

/// <summary>Pairs of opening and closing actions bracketed by a lifetime.</summary>
public static class LifetimeExtensions
{
    /// <summary>
    /// Runs <paramref name="opening"/> now and <paramref name="closing"/> when the lifetime ends.
    /// The closing is registered first, so it is in place even when the opening throws. On an
    /// ended lifetime neither runs.
    /// </summary>
    public static void Bracket(this Lifetime lifetime, Action opening, Action closing)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(opening);
        ArgumentNullException.ThrowIfNull(closing);
        if (lifetime.IsDisposed)
        {
            return;
        }

        lifetime.Register(closing);
        opening();
    }

    public static void Bracket<T>(this Lifetime lifetime, Action<T> opening, Action<T> closing, T state)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(opening);
        ArgumentNullException.ThrowIfNull(closing);
        if (lifetime.IsDisposed)
        {
            return;
        }

        lifetime.Register(() => closing(state));
        opening(state);
    }

    /// <summary>Subscribes now and unsubscribes when the lifetime ends.</summary>
    public static void RegisterToEvent<T>(this Lifetime lifetime, Action<T> subscribe, Action<T> unsubscribe, T arg) =>
        Bracket(lifetime, subscribe, unsubscribe, arg);
}
