namespace Korvane.Platform.Ecs;

/// <summary>The untyped face of an event channel, so the world can rotate every channel at cleanup.</summary>
internal interface IEventChannel
{
    void Rotate();
}

/// <summary>
/// A one-frame event channel. An item queued in frame N becomes readable by every system during
/// the whole of frame N+1, whatever the system order; at the cleanup of N+1 each subscriber gets
/// that batch once, then it is cleared. Items are value records; queuing twice gives two items.
/// </summary>
public sealed class Event<T> : IEventChannel
    where T : struct
{
    private List<T> queued = new(4);
    private List<T> published = new(4);
    private Action<IReadOnlyList<T>>[] subscribers = Array.Empty<Action<IReadOnlyList<T>>>();

    internal Event(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>True during the frame in which this channel's batch is readable.</summary>
    public bool IsPublished => published.Count > 0;

    /// <summary>The readable batch, in publication order; empty when nothing was published.</summary>
    public EventBatch<T> BatchedChanges => new(published);

    /// <summary>Queues an item; it becomes readable in the next frame.</summary>
    public void NextFrame(in T item) => queued.Add(item);

    /// <summary>Receives each readable batch at the end of the frame in which it was readable.</summary>
    public IDisposable Subscribe(Action<IReadOnlyList<T>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        subscribers = [.. subscribers, callback];
        return new Subscription(this, callback);
    }

    void IEventChannel.Rotate()
    {
        if (published.Count > 0)
        {
            // A subscriber that throws loses the rest of this batch; the others still get theirs.
            var current = subscribers;
            for (var i = 0; i < current.Length; i++)
            {
                try
                {
                    current[i](published);
                }
                catch (Exception exception)
                {
                    Logging.Log.Exception(exception);
                }
            }

            published.Clear();
        }

        (published, queued) = (queued, published);
    }

    private void Unsubscribe(Action<IReadOnlyList<T>> callback)
    {
        var at = Array.IndexOf(subscribers, callback);
        if (at >= 0)
        {
            subscribers = [.. subscribers[..at], .. subscribers[(at + 1)..]];
        }
    }

    private sealed class Subscription : IDisposable
    {
        private Event<T>? owner;
        private readonly Action<IReadOnlyList<T>> callback;

        public Subscription(Event<T> owner, Action<IReadOnlyList<T>> callback)
        {
            this.owner = owner;
            this.callback = callback;
        }

        public void Dispose()
        {
            owner?.Unsubscribe(callback);
            owner = null;
        }
    }
}

/// <summary>A read-only view of an event batch; foreach over it allocates nothing.</summary>
public readonly struct EventBatch<T> : IReadOnlyList<T>
    where T : struct
{
    private readonly List<T> items;

    internal EventBatch(List<T> items)
    {
        this.items = items;
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
