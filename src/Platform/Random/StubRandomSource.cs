namespace Korvane.Platform.Random;

/// <summary>
/// A source for tests: each draw comes from the function set for it (by default Value gives 0,
/// float ranges their low end, int ranges their low end). Draws are counted.
/// </summary>
public sealed class StubRandomSource : IRandomSource
{
    public Func<float> NextValue { get; set; } = () => 0f;

    public Func<float, float, float> NextFloatInRange { get; set; } = (min, _) => min;

    public Func<int, int, int> NextIntInRange { get; set; } = (min, _) => min;

    public int Draws { get; private set; }

    public float Value
    {
        get
        {
            Draws++;
            return NextValue();
        }
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        Draws++;
        return NextFloatInRange(minInclusive, maxInclusive);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        return NextIntInRange(minInclusive, maxExclusive);
    }

    /// <summary>A stub whose every draw returns the given values in turn, repeating the last.</summary>
    public static StubRandomSource Sequence(params float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            throw new ArgumentException("At least one value is needed.", nameof(values));
        }

        var index = 0;
        float Next() => values[Math.Min(index++, values.Length - 1)];
        return new StubRandomSource
        {
            NextValue = Next,
            NextFloatInRange = (_, _) => Next(),
            NextIntInRange = (_, _) => (int)Next(),
        };
    }
}
