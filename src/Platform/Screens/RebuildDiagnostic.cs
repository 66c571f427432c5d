using Korvane.Platform.Logging;

namespace Korvane.Platform.Screens;

/// <summary>
/// Counts renders per state type within one frame and logs an error for a type that rendered more
/// often than <see cref="Limit"/> times: a sign of a render that changes what it reads, or of a
/// list rebuilt from scratch every frame. Types known to render in bulk can be excluded.
/// </summary>
public sealed class RebuildDiagnostic
{
    public const int DefaultLimit = 64;

    private readonly Dictionary<Type, Counter> counters = new();
    private readonly List<Counter> touched = new();
    private readonly HashSet<Type> excluded = new();

    public int Limit { get; set; } = DefaultLimit;

    /// <summary>Renders counted since the tree was made; benchmarks and tests read it.</summary>
    public long TotalRebuilds { get; private set; }

    public void Exclude(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        excluded.Add(stateType);
    }

    /// <summary>The renders of <paramref name="stateType"/> in the current frame.</summary>
    public int RebuildsThisFrame(Type stateType) => counters.TryGetValue(stateType, out var counter) ? counter.Count : 0;

    internal void CountRebuild(State state)
    {
        TotalRebuilds++;
        var type = state.GetType();
        if (!counters.TryGetValue(type, out var counter))
        {
            counter = new Counter(type);
            counters.Add(type, counter);
        }

        if (counter.Count++ == 0)
        {
            touched.Add(counter);
        }
    }

    public void EndFrame()
    {
        foreach (var counter in touched)
        {
            if (counter.Count > Limit && !excluded.Contains(counter.Type))
            {
                Log.Error($"States of type {counter.Type.Name} rebuilt {counter.Count} times in one frame (limit {Limit})");
            }

            counter.Count = 0;
        }

        touched.Clear();
    }

    private sealed class Counter(Type type)
    {
        public Type Type { get; } = type;

        public int Count { get; set; }
    }
}
