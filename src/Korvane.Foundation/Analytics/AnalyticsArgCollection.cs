using System.Collections;

namespace Korvane.Analytics;

/// <summary>
/// The ordered arguments of one event. The list is created on the first add, so events without
/// arguments allocate none. Duplicate keys are allowed here; the conversions report them.
/// </summary>
public sealed class AnalyticsArgCollection : IEnumerable<AnalyticsArg>
{
    private List<AnalyticsArg>? args;

    public AnalyticsArgCollection()
    {
    }

    public AnalyticsArgCollection(IReadOnlyCollection<AnalyticsArg> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Count > 0)
        {
            args = new List<AnalyticsArg>(source.Count);
            args.AddRange(source);
        }
    }

    /// <summary>
    /// A copy of <paramref name="source"/> with room for <paramref name="spare"/> more arguments, so
    /// that the global arguments appended at delivery do not grow the list a second time.
    /// </summary>
    internal AnalyticsArgCollection(ReadOnlySpan<AnalyticsArg> source, int spare)
    {
        if (source.Length + spare > 0)
        {
            args = new List<AnalyticsArg>(source.Length + spare);
            args.AddRange(source);
        }
    }

    public bool IsEmpty => args is null || args.Count == 0;

    public int Count => args?.Count ?? 0;

    internal List<AnalyticsArg>? List => args;

    public AnalyticsArgCollection Add(string key, string? value) => Add(new AnalyticsArg(key, value));

    public AnalyticsArgCollection Add(string key, int value) => Add(new AnalyticsArg(key, value));

    public AnalyticsArgCollection Add(string key, long value) => Add(new AnalyticsArg(key, value));

    public AnalyticsArgCollection Add(string key, bool value) => Add(new AnalyticsArg(key, value));

    /// <summary>Appends a ready argument as it is, without a key check.</summary>
    public AnalyticsArgCollection Add(AnalyticsArg arg)
    {
        args ??= new List<AnalyticsArg>();
        args.Add(arg);
        return this;
    }

    public AnalyticsArg.Enumerator GetEnumerator() => new(args);

    IEnumerator<AnalyticsArg> IEnumerable<AnalyticsArg>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
