using Korvane.Numerics;
using Korvane.Platform.Random;

namespace Korvane;

/// <summary>Chance rolls and weighted picks over the engine's shared random generator.</summary>
public static class RandomUtils
{
    // Bounds lists are reused so that a pick allocates nothing once warm. One pool per thread keeps
    // it lock-free; a weight getter that picks again simply takes a second list.
    [ThreadStatic]
    private static Stack<List<float>>? boundsPool;

    /// <summary>True when a fresh uniform value in [0, 1] (both ends included) is below <paramref name="chance"/>.</summary>
    public static bool Roll(float chance) => EngineRandom.Value < chance;

    /// <summary>The same roll with the chance as a big number.</summary>
    public static bool Roll(BigDouble chance) => chance > (BigDouble)EngineRandom.Value;

    /// <summary>
    /// One element, chosen with probability proportional to its weight. Each weight is read once, in
    /// order; a draw on a shared bound goes to the earlier element, and element 0 is the fallback.
    /// </summary>
    public static T GetRandomElementWithIntervals<T>(IReadOnlyList<T> array, Func<T, float> weightGetter)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(weightGetter);

        var bounds = RentBounds();
        try
        {
            bounds.Add(0f);
            var total = 0f;
            for (var i = 0; i < array.Count; i++)
            {
                total += weightGetter(array[i]);
                bounds.Add(total);
            }

            var r = EngineRandom.Range(0f, total);
            for (var i = 0; i < array.Count; i++)
            {
                if (bounds[i] <= r && r <= bounds[i + 1])
                {
                    return array[i];
                }
            }

            return array[0];
        }
        finally
        {
            ReturnBounds(bounds);
        }
    }

    private static List<float> RentBounds()
    {
        var pool = boundsPool ??= new Stack<List<float>>();
        return pool.Count > 0 ? pool.Pop() : new List<float>(32);
    }

    private static void ReturnBounds(List<float> bounds)
    {
        bounds.Clear();
        boundsPool!.Push(bounds);
    }
}
