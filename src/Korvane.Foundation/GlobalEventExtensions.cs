using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;

namespace Korvane;

/// <summary>Subscriptions to the world's one-frame events for as long as a lifetime lives.</summary>
public static class GlobalEventExtensions
{
    public static void Subscribe<T>(this Event<T> evt, Lifetime lifetime, Action<IReadOnlyList<T>> callback)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(callback);
        if (lifetime.IsDisposed)
        {
            return;
        }

        lifetime.Register(evt.Subscribe(callback));
    }

    /// <summary>Calls <paramref name="callback"/> once per item of each batch, in batch order.</summary>
    public static void SubscribeEach<T>(this Event<T> evt, Lifetime lifetime, Action<T> callback)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(callback);
        evt.Subscribe(lifetime, batch =>
        {
            for (var i = 0; i < batch.Count; i++)
            {
                callback(batch[i]);
            }
        });
    }

    /// <summary>As above, for the items <paramref name="filter"/> accepts; the filter runs once per item, first.</summary>
    public static void SubscribeEach<T>(this Event<T> evt, Lifetime lifetime, Func<T, bool> filter, Action<T> callback)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(callback);
        evt.Subscribe(lifetime, batch =>
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var item = batch[i];
                if (filter(item))
                {
                    callback(item);
                }
            }
        });
    }
}
