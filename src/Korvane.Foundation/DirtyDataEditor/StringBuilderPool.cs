using System.Text;

namespace Korvane.DirtyDataEditor;

/// <summary>Text builders for strings with escapes: created empty, cleared when returned, at most 10000 kept.</summary>
public static class StringBuilderPool
{
    public const int MaxKept = 10000;

    private static readonly object Gate = new();
    private static readonly Stack<StringBuilder> Pool = new(10);

    public static StringBuilder Get()
    {
        lock (Gate)
        {
            if (Pool.Count > 0)
            {
                return Pool.Pop();
            }
        }

        return new StringBuilder();
    }

    public static void Return(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Clear();
        lock (Gate)
        {
            if (Pool.Count < MaxKept)
            {
                Pool.Push(builder);
            }
        }
    }
}

/// <summary>The lists of filled key hashes, one per object being read, reused per thread.</summary>
internal static class HashListPool
{
    [ThreadStatic]
    private static Stack<List<long>>? pool;

    public static List<long> Get()
    {
        var stack = pool;
        return stack != null && stack.Count > 0 ? stack.Pop() : new List<long>(16);
    }

    public static void Return(List<long> list)
    {
        list.Clear();
        var stack = pool ??= new Stack<List<long>>();
        if (stack.Count < 64)
        {
            stack.Push(list);
        }
    }
}
