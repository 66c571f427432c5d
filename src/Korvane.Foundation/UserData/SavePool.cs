namespace Korvane.UserData;

/// <summary>
/// A small pool of reusable objects for the save path. Empty pools create new objects; returned
/// objects are reset; returning an object that is already pooled is refused, since handing one
/// buffer to two writers would corrupt a save. Safe to share between threads.
/// </summary>
public sealed class SavePool<T>
    where T : class
{
    private readonly Func<T> create;
    private readonly Action<T> reset;
    private readonly int maxSize;
    private readonly Stack<T> items;
    private readonly HashSet<T> pooled;

    public SavePool(Func<T> create, Action<T> reset, int initialCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(reset);
        this.create = create;
        this.reset = reset;
        this.maxSize = maxSize;
        items = new Stack<T>(initialCapacity);
        pooled = new HashSet<T>(initialCapacity, ReferenceEqualityComparer.Instance);
    }

    public int CountInactive
    {
        get
        {
            lock (items)
            {
                return items.Count;
            }
        }
    }

    public T Get()
    {
        lock (items)
        {
            if (items.TryPop(out var item))
            {
                pooled.Remove(item);
                return item;
            }
        }

        return create();
    }

    public void Return(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        reset(item);
        lock (items)
        {
            if (pooled.Contains(item))
            {
                throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
            }

            if (items.Count < maxSize)
            {
                items.Push(item);
                pooled.Add(item);
            }
        }
    }
}
