using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// The registry of dynamic screen data by data type: code outside the screens (the world's
/// health-bar system) adds and removes plain data items, and a screen state asks for a reactive
/// list of widgets built from the items of one type, which follows every later addition and removal.
/// </summary>
public sealed class UiDynamicContext
{
    public const string ItemAlreadyAddedMessage = "Item already added";

    private readonly Dictionary<Type, List<object>> dataTypeToValues = new();
    private readonly List<IUiDynamicCollection> collections = new();

    /// <summary>Live collections of every data type; each leaves when the lifetime of its <see cref="Get{T}(Lifetime, Func{T, Widget})"/> ends.</summary>
    public int CollectionCount => collections.Count;

    /// <summary>Publishes <paramref name="item"/> under its type; every collection of exactly that type shows it.</summary>
    public void Add<T>(T item)
        where T : notnull
    {
        ValuesOf(typeof(T)).Add(item);
        foreach (var collection in collections.ToArray())
        {
            if (collection.DataType == typeof(T))
            {
                ((UiDynamicCollection<T>)collection).Add(item);
            }
        }
    }

    /// <summary>Withdraws <paramref name="item"/> (its first occurrence); an item never added is ignored.</summary>
    public void Remove<T>(T item)
        where T : notnull
    {
        ValuesOf(typeof(T)).Remove(item);
        foreach (var collection in collections.ToArray())
        {
            if (collection.DataType == typeof(T))
            {
                ((UiDynamicCollection<T>)collection).Remove(item);
            }
        }
    }

    /// <summary>
    /// The widgets for the items of type <typeparamref name="T"/>, starting with those already
    /// published, in order. The list follows later additions and removals until
    /// <paramref name="lifetime"/> ends; then it leaves the context and no longer changes.
    /// </summary>
    public ReactiveList<Widget> Get<T>(Lifetime lifetime, Func<T, Widget> convert)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(convert);
        var collection = new UiDynamicCollection<T>(convert);
        if (lifetime.IsDisposed)
        {
            return collection.Values;
        }

        collections.Add(collection);
        lifetime.Register(() => collections.Remove(collection));
        foreach (var item in ValuesOf(typeof(T)))
        {
            collection.Add((T)item);
        }

        return collection.Values;
    }

    private List<object> ValuesOf(Type type)
    {
        if (!dataTypeToValues.TryGetValue(type, out var values))
        {
            values = new List<object>();
            dataTypeToValues.Add(type, values);
        }

        return values;
    }

    private interface IUiDynamicCollection
    {
        Type DataType { get; }
    }

    private sealed class UiDynamicCollection<T> : IUiDynamicCollection
        where T : notnull
    {
        private readonly Func<T, Widget> convert;
        private readonly Dictionary<T, Widget> mapping = new();

        public UiDynamicCollection(Func<T, Widget> convert)
        {
            this.convert = convert;
        }

        public Type DataType => typeof(T);

        public ReactiveList<Widget> Values { get; } = new();

        public void Add(T item)
        {
            if (mapping.ContainsKey(item))
            {
                throw new InvalidOperationException(ItemAlreadyAddedMessage);
            }

            var widget = convert(item);

            // Keyed by its item, the element keeps its state while other items come and go.
            if (widget.Key is null && widget is StatefulWidget)
            {
                widget.AssignKey(new ObjectKey(item));
            }

            mapping.Add(item, widget);
            Values.Add(widget);
        }

        public void Remove(T item)
        {
            if (mapping.Remove(item, out var widget))
            {
                Values.Remove(widget);
            }
        }
    }
}
