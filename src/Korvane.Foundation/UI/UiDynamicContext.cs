using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// The registry of dynamic screen data by data type: the world adds and removes data (a health
/// bar per damaged deposit), the screens turn the current data of a type into widgets.
/// </summary>
public sealed class UiDynamicContext
{
    private readonly Dictionary<Type, Entries> byType = new();

    public void Add<T>(T data)
        where T : notnull
    {
        var entries = For(typeof(T));
        entries.Items.Add(data);
        entries.Version.Invalidate();
    }

    public bool Remove<T>(T data)
        where T : notnull
    {
        var entries = For(typeof(T));
        if (!entries.Items.Remove(data))
        {
            return false;
        }

        entries.Version.Invalidate();
        return true;
    }

    /// <summary>The widgets of the current data of type <typeparamref name="T"/>, recomputed when data is added or removed.</summary>
    public Computed<IReadOnlyList<Widget>> Get<T>(Lifetime lifetime, Func<T, Widget> converter)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(converter);
        var entries = For(typeof(T));
        return new Computed<IReadOnlyList<Widget>>(lifetime, () =>
        {
            _ = entries.Version.Value;
            var widgets = new List<Widget>(entries.Items.Count);
            foreach (var item in entries.Items)
            {
                widgets.Add(converter((T)item));
            }

            return widgets;
        });
    }

    private Entries For(Type type)
    {
        if (!byType.TryGetValue(type, out var entries))
        {
            entries = new Entries();
            byType.Add(type, entries);
        }

        return entries;
    }

    private sealed class Entries
    {
        public List<object> Items { get; } = new();

        public Atom<int> Version { get; } = new(0);
    }
}
