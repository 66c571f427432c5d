namespace Korvane.Platform.Random;

/// <summary>
/// The real generator: a <see cref="System.Random"/>, seeded or not, behind a lock so that the
/// shared instance stays sound when a worker thread draws from it.
/// </summary>
public sealed class SystemRandomSource : IRandomSource
{
    // Value draws one of 2^24 + 1 evenly spaced floats, so 0 and 1 are both reachable exactly.
    private const int Steps = 1 << 24;

    private readonly System.Random random;
    private readonly object gate = new();

    public SystemRandomSource() => random = new System.Random();

    public SystemRandomSource(int seed) => random = new System.Random(seed);

    public float Value
    {
        get
        {
            int step;
            lock (gate)
            {
                step = random.Next(0, Steps + 1);
            }

            return step / (float)Steps;
        }
    }

    public float Range(float minInclusive, float maxInclusive) => Lerp(minInclusive, maxInclusive, Value);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        lock (gate)
        {
            return random.Next(minInclusive, maxExclusive);
        }
    }

    /// <summary>Maps t in [0, 1] onto [a, b] so that t = 0 gives a and t = 1 gives b exactly.</summary>
    internal static float Lerp(float a, float b, float t)
    {
        if (t >= 1)
        {
            return b;
        }

        var value = a + ((b - a) * t);
        var low = Math.Min(a, b);
        var high = Math.Max(a, b);
        return Math.Clamp(value, low, high);
    }
}
