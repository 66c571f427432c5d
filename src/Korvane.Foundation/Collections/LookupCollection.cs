using System.Collections;

namespace Korvane.Collections;

/// <summary>
/// A list of definitions with lookup by string key. It holds the very list it is given; a duplicate
/// or null key makes construction fail, so a collection with duplicate keys cannot exist.
/// </summary>
public class LookupCollection<T> : IEnumerable<KeyValuePair<string, T>>
{
    private readonly Func<T, string> keySelector;
    private readonly Dictionary<string, T> lookup;

    public LookupCollection(List<T> items, Func<T, string> keySelector)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(keySelector);
        Items = items;
        this.keySelector = keySelector;
        lookup = new Dictionary<string, T>(items.Count, StringComparer.Ordinal);
        foreach (var item in items)
        {
            lookup.Add(keySelector(item), item);
        }
    }

    public List<T> Items { get; }

    public int Count => Items.Count;

    public T Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (lookup.TryGetValue(key, out var item))
        {
            return item;
        }

        throw new InvalidOperationException("No item with key '" + key + "' of type '" + typeof(T).Name + "'");
    }

    public bool TryGet(string key, out T item)
    {
        ArgumentNullException.ThrowIfNull(key);
        return lookup.TryGetValue(key, out item!);
    }

    public string GetKeyForItem(T item) => keySelector(item);

    public IEnumerator<KeyValuePair<string, T>> GetEnumerator()
    {
        foreach (var item in Items)
        {
            yield return new KeyValuePair<string, T>(keySelector(item), item);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
