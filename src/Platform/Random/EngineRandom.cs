namespace Korvane.Platform.Random;

/// <summary>
/// The engine's shared random generator. Game code draws through it and never seeds it;
/// tests either seed the shared generator or put a source in place for their own flow of
/// execution with <see cref="Use"/>, which leaves parallel tests untouched.
/// </summary>
public static class EngineRandom
{
    private static readonly AsyncLocal<IRandomSource?> Scoped = new();
    private static IRandomSource shared = new SystemRandomSource();

    /// <summary>The source draws go to: the scoped one when set, else the shared generator.</summary>
    public static IRandomSource Current => Scoped.Value ?? shared;

    /// <inheritdoc cref="IRandomSource.Value"/>
    public static float Value => Current.Value;

    /// <inheritdoc cref="IRandomSource.Range(float, float)"/>
    public static float Range(float minInclusive, float maxInclusive) => Current.Range(minInclusive, maxInclusive);

    /// <inheritdoc cref="IRandomSource.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => Current.Range(minInclusive, maxExclusive);

    /// <summary>Reseeds the shared generator (hosts and replay tools; game code leaves it alone).</summary>
    public static void InitState(int seed) => shared = new SystemRandomSource(seed);

    /// <summary>
    /// Routes draws of the current thread and the tasks it starts to <paramref name="source"/> until
    /// the returned scope is disposed; the previous source then comes back.
    /// </summary>
    public static IDisposable Use(IRandomSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var previous = Scoped.Value;
        Scoped.Value = source;
        return new Scope(previous);
    }

    private sealed class Scope(IRandomSource? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            Scoped.Value = previous;
        }
    }
}
