namespace Korvane.Platform.Ecs;

/// <summary>
/// A consumable request channel. A published item waits until its one consuming system walks
/// <see cref="Consume"/>; walking to the end empties the channel. A request published before the consumer
/// runs in a frame is handled in that frame, one published after it waits for the consumer's next run.
/// </summary>
public sealed class Request<T>
    where T : struct
{
    private T[] items = new T[4];
    private int count;
    private int consumed;

    internal Request(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Items published and not yet consumed.</summary>
    public int Count => count - consumed;

    /// <summary>
    /// Appends the item at once. <paramref name="allowNextFrame"/> is accepted for callers that pass it and
    /// changes nothing: a request is never held back.
    /// </summary>
    public void Publish(in T item, bool allowNextFrame = false)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count++] = item;
    }

    /// <summary>Yields every item not consumed yet, in publication order, including items published while it runs.</summary>
    public Consumption Consume() => new(this);

    /// <summary>What <see cref="Consume"/> returns; foreach over it allocates nothing.</summary>
    public readonly struct Consumption
    {
        private readonly Request<T> request;

        internal Consumption(Request<T> request)
        {
            this.request = request;
        }

        public Enumerator GetEnumerator() => new(request);
    }

    public struct Enumerator
    {
        private readonly Request<T> request;
        private T current;

        internal Enumerator(Request<T> request)
        {
            this.request = request;
            current = default;
        }

        public readonly T Current => current;

        public bool MoveNext()
        {
            if (request.consumed < request.count)
            {
                current = request.items[request.consumed++];
                return true;
            }

            // Reaching the end clears the list; an enumeration left early keeps the rest for later.
            Array.Clear(request.items, 0, request.count);
            request.count = 0;
            request.consumed = 0;
            return false;
        }
    }
}
