namespace Korvane.Platform.Pools;

/// <summary>
/// Reusable objects of one kind: <see cref="Get"/> hands out an idle one (or a new one from the
/// create hook) and <see cref="Release"/> takes it back, calling the take and release hooks on
/// the way. Idle objects beyond the maximum are handed to the destroy hook instead of being kept.
/// With the double-release check on, releasing an object that is already idle is an error, since
/// it would later be handed out twice.
/// </summary>
public sealed class ObjectPool<T>
    where T : class
{
    private readonly Func<T> create;
    private readonly Action<T>? onGet;
    private readonly Action<T>? onRelease;
    private readonly Action<T>? onDestroy;
    private readonly bool collectionCheck;
    private readonly int maxSize;
    private readonly Stack<T> idle;
    private readonly HashSet<T>? idleSet;

    public ObjectPool(
        Func<T> create,
        Action<T>? onGet = null,
        Action<T>? onRelease = null,
        Action<T>? onDestroy = null,
        bool collectionCheck = true,
        int defaultCapacity = 10,
        int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "The largest number of idle objects must be above 0");
        }

        this.create = create;
        this.onGet = onGet;
        this.onRelease = onRelease;
        this.onDestroy = onDestroy;
        this.collectionCheck = collectionCheck;
        this.maxSize = maxSize;
        idle = new Stack<T>(Math.Max(0, defaultCapacity));
        idleSet = collectionCheck ? new HashSet<T>(ReferenceEqualityComparer.Instance) : null;
    }

    /// <summary>Objects made by the pool and not destroyed by it.</summary>
    public int CountAll { get; private set; }

    public int CountInactive => idle.Count;

    public int CountActive => CountAll - idle.Count;

    public T Get()
    {
        T item;
        if (idle.Count > 0)
        {
            item = idle.Pop();
            idleSet?.Remove(item);
        }
        else
        {
            item = create();
            CountAll++;
        }

        onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (collectionCheck && idleSet!.Contains(item))
        {
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        }

        onRelease?.Invoke(item);
        if (idle.Count < maxSize)
        {
            idle.Push(item);
            idleSet?.Add(item);
        }
        else
        {
            CountAll--;
            onDestroy?.Invoke(item);
        }
    }

    /// <summary>Destroys every idle object.</summary>
    public void Clear()
    {
        while (idle.Count > 0)
        {
            var item = idle.Pop();
            onDestroy?.Invoke(item);
            CountAll--;
        }

        idleSet?.Clear();
    }
}

/// <summary>
/// Shared lists for short-lived use: take one with <see cref="Get"/> and give it back, emptied,
/// with <see cref="Release"/>, on the same thread. Each thread has its own lists (the game uses
/// the main thread's; tests driving their own loops in parallel never share them).
/// </summary>
public static class ListPool<T>
{
    [ThreadStatic]
    private static ObjectPool<List<T>>? pool;

    private static ObjectPool<List<T>> Pool => pool ??= new(() => new List<T>(), onRelease: list => list.Clear());

    public static int CountInactive => Pool.CountInactive;

    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> list) => Pool.Release(list);
}
