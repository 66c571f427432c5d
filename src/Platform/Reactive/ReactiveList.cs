/*
 * Wraps a plain list so that computations reading it go stale when it changes. Reads call
 * ReportRead first, recording the list and its version as one source of the running computation.
 * Writes alter the items first, then call ReportChanged, so a write that throws notifies nobody.
 */
using System.Collections;

namespace Korvane.Platform.Reactive;

/// <summary>
/// A mutable list that is one reactive value: every read registers a dependency on the whole
/// list, every change (and <see cref="Invalidate"/>) makes its readers recompute.
/// </summary>
public sealed class ReactiveList<T> : ReactiveNode, IList<T>, IReadOnlyList<T>
{
    private readonly List<T> items;

    public ReactiveList()
    {
        items = new List<T>();
    }

    public ReactiveList(IEnumerable<T> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        items = new List<T>(initial);
    }

    public int Count
    {
        get
        {
            ReportRead();
            return items.Count;
        }
    }

    bool ICollection<T>.IsReadOnly => false;

    public T this[int index]
    {
        get
        {
            // Tracked before the index is checked, so a rerun that throws on a bad index still
            // depends on the list.
            ReportRead();
            return items[index];
        }

        set
        {
            // Items are not compared: storing an equal one still raises the version, say from 3 to
            // 4, and readers that saw 3 are stale.
            items[index] = value;
            ReportChanged();
        }
    }

    public void Add(T item)
    {
        items.Add(item);
        ReportChanged();
    }

    public void AddRange(IEnumerable<T> range)
    {
        // An empty range still counts as a change.
        items.AddRange(range);
        ReportChanged();
    }

    public void Insert(int index, T item)
    {
        items.Insert(index, item);
        ReportChanged();
    }

    public bool Remove(T item)
    {
        var removed = items.Remove(item);
        if (removed)
        {
            ReportChanged();
        }

        return removed;
    }

    public void RemoveAt(int index)
    {
        items.RemoveAt(index);
        ReportChanged();
    }

    public void Clear()
    {
        // Checks the inner list directly, so clearing inside a computation adds no dependency.
        if (items.Count == 0)
        {
            return;
        }

        items.Clear();
        ReportChanged();
    }

    /// <summary>Makes every reader recompute although no item changed (after an in-place change of an item).</summary>
    public void Invalidate() => ReportChanged();

    public bool Contains(T item)
    {
        ReportRead();
        return items.Contains(item);
    }

    public int IndexOf(T item)
    {
        ReportRead();
        return items.IndexOf(item);
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
        ReportRead();
        items.CopyTo(array, arrayIndex);
    }

    public List<T>.Enumerator GetEnumerator()
    {
        // Tracked once, here; changing the list mid-enumeration makes the next MoveNext throw.
        ReportRead();
        return items.GetEnumerator();
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
