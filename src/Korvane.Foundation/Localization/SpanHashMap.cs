namespace Korvane.Localization;

/// <summary>
/// Texts by key, looked up by the key's characters without making a string. Adding a key that is
/// already present replaces its value, so the entry added last wins. The map grows as needed;
/// the capacity given at construction is only the expected size.
/// </summary>
public sealed class SpanHashMap<T>
{
    private readonly Dictionary<string, T> entries;
    private readonly Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public SpanHashMap(int capacity)
    {
        entries = new Dictionary<string, T>(Math.Max(0, capacity), StringComparer.Ordinal);
        lookup = entries.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Count => entries.Count;

    public void Add(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = value;
    }

    /// <summary>The value of the key with exactly these characters (ordinal); false when there is none.</summary>
    public bool TryGetValue(ReadOnlySpan<char> key, out T value) => lookup.TryGetValue(key, out value!);

    public bool ContainsKey(ReadOnlySpan<char> key) => lookup.ContainsKey(key);
}
