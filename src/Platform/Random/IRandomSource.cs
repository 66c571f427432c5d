namespace Korvane.Platform.Random;

/// <summary>A source of uniform random numbers with the engine's range conventions.</summary>
public interface IRandomSource
{
    /// <summary>A uniform value from 0 to 1, both ends included.</summary>
    float Value { get; }

    /// <summary>A uniform value from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both ends included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A uniform whole number from <paramref name="minInclusive"/> up to, not including,
    /// <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}
