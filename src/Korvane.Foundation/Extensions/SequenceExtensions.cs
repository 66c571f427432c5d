using System.Diagnostics.CodeAnalysis;

/// <summary>Sequence helpers available everywhere without a using directive.</summary>
[SuppressMessage("Design", "CA1050", Justification = "Deliberately in the global namespace so every file sees it.")]
public static class SequenceExtensions
{
    /// <summary>The only element, or the default value when there are none or two or more.</summary>
    public static T? SingleOrDefaultIfMultiple<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source is IList<T> list)
        {
            return list.Count == 1 ? list[0] : default;
        }

        if (source is IReadOnlyList<T> readOnlyList)
        {
            return readOnlyList.Count == 1 ? readOnlyList[0] : default;
        }

        using var enumerator = source.GetEnumerator();
        if (!enumerator.MoveNext())
        {
            return default;
        }

        var single = enumerator.Current;
        return enumerator.MoveNext() ? default : single;
    }

    /// <summary>The only element that matches, or the default value when none or two or more match.</summary>
    public static T? SingleOrDefaultIfMultiple<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(predicate);

        var found = false;
        T? match = default;
        if (source is IList<T> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (IsSecondMatch(list[i], predicate, ref found, ref match))
                {
                    return default;
                }
            }

            return match;
        }

        foreach (var item in source)
        {
            if (IsSecondMatch(item, predicate, ref found, ref match))
            {
                return default;
            }
        }

        return match;
    }

    // Remembers the first match; true at the second one, where the scan stops.
    private static bool IsSecondMatch<T>(T item, Func<T, bool> predicate, ref bool found, ref T? match)
    {
        if (!predicate(item))
        {
            return false;
        }

        if (found)
        {
            return true;
        }

        found = true;
        match = item;
        return false;
    }
}
