namespace Korvane.Analytics;

/// <summary>
/// Depth-first, pre-order flattening of argument trees: a parent before its children, a whole
/// subtree before the next sibling. Keys are reported as they are, not joined with the parent's.
/// The sequences are lazy; a null source fails when enumeration begins.
/// </summary>
public static class AnalyticsArgTraverse
{
    public static IEnumerable<TResult> Linear<TResult>(AnalyticsArgCollection args, Func<AnalyticsArg, TResult> mapper)
    {
        return Iterate(args?.List, args is null, mapper);
    }

    public static IEnumerable<TResult> Linear<TResult>(List<AnalyticsArg> args, Func<AnalyticsArg, TResult> mapper)
    {
        return Iterate(args, args is null, mapper);
    }

    public static IEnumerable<TResult> Linear<TResult>(AnalyticsArg arg, Func<AnalyticsArg, TResult> mapper)
    {
        ArgumentNullException.ThrowIfNull(mapper);
        return IterateOne(arg, mapper);
    }

    private static IEnumerable<TResult> Iterate<TResult>(List<AnalyticsArg>? args, bool missing, Func<AnalyticsArg, TResult> mapper)
    {
        if (missing)
        {
            throw new ArgumentNullException(nameof(args));
        }

        ArgumentNullException.ThrowIfNull(mapper);
        if (args is null)
        {
            yield break;
        }

        // An explicit stack of (list, next index) keeps deep trees off the call stack and
        // avoids one nested iterator per level.
        var stack = new Stack<(List<AnalyticsArg> List, int Index)>();
        stack.Push((args, 0));
        while (stack.Count > 0)
        {
            var (current, index) = stack.Pop();
            if (index >= current.Count)
            {
                continue;
            }

            var arg = current[index];
            stack.Push((current, index + 1));
            yield return mapper(arg);
            if (arg.InnerArgs is { Count: > 0 } children)
            {
                stack.Push((children, 0));
            }
        }
    }

    private static IEnumerable<TResult> IterateOne<TResult>(AnalyticsArg arg, Func<AnalyticsArg, TResult> mapper)
    {
        yield return mapper(arg);
        if (arg.InnerArgs is { Count: > 0 } children)
        {
            foreach (var item in Iterate(children, false, mapper))
            {
                yield return item;
            }
        }
    }
}
