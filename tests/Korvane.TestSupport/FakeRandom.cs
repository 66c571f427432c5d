using Korvane.Platform.Random;

namespace Korvane.TestSupport;

/// <summary>
/// The one random source of the tests. Draws come from a script of fractions (0 to 1 of the asked
/// range), then from <see cref="Fallback"/>; a test may instead answer a kind of draw itself. By
/// default every draw is the low end of its range. <see cref="Use"/> puts it in place of the engine's
/// generator for the test's own flow only, so tests beside it keep theirs.
/// </summary>
public sealed class FakeRandom(params float[] fractions) : IRandomSource
{
    private readonly Queue<float> script = new(fractions);

    /// <summary>The fraction every draw takes once the script has run out.</summary>
    public float Fallback { get; init; }

    /// <summary>Answers <see cref="Value"/> in place of the script.</summary>
    public Func<float>? NextValue { get; set; }

    /// <summary>Answers a draw in a float range (a weighted pick) in place of the script.</summary>
    public Func<float, float, float>? NextFloatInRange { get; set; }

    /// <summary>Answers a draw in a whole-number range in place of the script.</summary>
    public Func<int, int, int>? NextIntInRange { get; set; }

    /// <summary>Every draw so far.</summary>
    public int Draws { get; private set; }

    /// <summary>The draws of a value in a float range, as weighted picks make (the save file's own draws are whole numbers).</summary>
    public int Picks { get; private set; }

    /// <summary>The upper end of the last float range asked: a weighted pick's total weight.</summary>
    public float LastTotal { get; private set; }

    public float Value
    {
        get
        {
            Draws++;
            return NextValue is { } next ? next() : Next();
        }
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        Draws++;
        Picks++;
        LastTotal = maxInclusive;
        return NextFloatInRange is { } next ? next(minInclusive, maxInclusive) : minInclusive + ((maxInclusive - minInclusive) * Next());
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        if (NextIntInRange is { } next)
        {
            return next(minInclusive, maxExclusive);
        }

        return maxExclusive <= minInclusive ? minInclusive : Math.Min(maxExclusive - 1, minInclusive + (int)((maxExclusive - minInclusive) * Next()));
    }

    /// <summary>A source whose every draw is the given values in turn, as they stand (not as fractions), repeating the last.</summary>
    public static FakeRandom Sequence(params float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            throw new ArgumentException("At least one value is needed.", nameof(values));
        }

        var index = 0;
        float Next() => values[Math.Min(index++, values.Length - 1)];
        return new FakeRandom
        {
            NextValue = Next,
            NextFloatInRange = (_, _) => Next(),
            NextIntInRange = (_, _) => (int)Next(),
        };
    }

    /// <summary>Makes this the engine's source for the calling test until the returned scope is disposed.</summary>
    public IDisposable Use() => EngineRandom.Use(this);

    private float Next() => script.Count > 0 ? script.Dequeue() : Fallback;
}
