namespace Game.Domain;

/// <summary>
/// The filters and counts the models' computed lists are made of, over indexed lists so that a
/// recomputation allocates only the list it returns (and a count or test nothing at all).
/// </summary>
internal static class ModelLists
{
    public static List<T> Where<T>(IReadOnlyList<T> source, Func<T, bool> keep)
    {
        var result = new List<T>();
        for (var i = 0; i < source.Count; i++)
        {
            if (keep(source[i]))
            {
                result.Add(source[i]);
            }
        }

        return result;
    }

    public static int Count<T>(IReadOnlyList<T> source, Func<T, bool> counts)
    {
        var count = 0;
        for (var i = 0; i < source.Count; i++)
        {
            if (counts(source[i]))
            {
                count++;
            }
        }

        return count;
    }

    public static bool Any<T>(IReadOnlyList<T> source, Func<T, bool> test)
    {
        for (var i = 0; i < source.Count; i++)
        {
            if (test(source[i]))
            {
                return true;
            }
        }

        return false;
    }
}
