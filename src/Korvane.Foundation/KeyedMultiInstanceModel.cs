using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Korvane.Collections;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Korvane;

/// <summary>
/// A keyed collection whose saved entries are keyed by a unique id (a guid text) and carry their
/// definition key inside, so several models may share one definition.
/// </summary>
public abstract class KeyedMultiInstanceModel<TDef, TData, TModel> : KeyedModelBase<TDef, TData, TModel>
    where TDef : class
    where TData : UdObject
    where TModel : Model<TDef, TData>
{
    protected KeyedMultiInstanceModel(Lifetime lifetime, LookupCollection<TDef> defs, UdDict<TData> data, Func<TData, string?> keySelector)
        : base(lifetime, defs, data, keySelector)
    {
    }

    public bool TryGetByGuid(string guid, [NotNullWhen(true)] out TModel? model)
    {
        ArgumentNullException.ThrowIfNull(guid);
        return TryGetByEntryKey(guid, out model);
    }

    public TModel GetByGuid(string guid) =>
        TryGetByGuid(guid, out var model)
            ? model
            : throw new InvalidOperationException("Model of type " + typeof(TModel).Name + " with guid '" + guid + "' not exists");

    /// <summary>
    /// The elements whose definition key is <paramref name="key"/>, in list order. Lazy: the first step
    /// reads the collection's version, and every step walks the live list from where it stopped.
    /// </summary>
    public ByKeyEnumerable EnumerateByKey(string key) => new(this, key);

    /// <summary>The sequence of <see cref="EnumerateByKey"/>; a value type, so a foreach allocates nothing.</summary>
#pragma warning disable CA1815 // a query handle, never compared
    public readonly struct ByKeyEnumerable : IEnumerable<TModel>
#pragma warning restore CA1815
    {
        private readonly KeyedMultiInstanceModel<TDef, TData, TModel> owner;
        private readonly string key;

        internal ByKeyEnumerable(KeyedMultiInstanceModel<TDef, TData, TModel> owner, string key)
        {
            this.owner = owner;
            this.key = key;
        }

        public Enumerator GetEnumerator() => new(owner, key);

        IEnumerator<TModel> IEnumerable<TModel>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

#pragma warning disable CA1815 // an enumerator, never compared
    public struct Enumerator : IEnumerator<TModel>
#pragma warning restore CA1815
    {
        private readonly KeyedMultiInstanceModel<TDef, TData, TModel> owner;
        private readonly string key;
        private IReadOnlyList<TModel>? list;
        private int index;
        private TModel? current;

        internal Enumerator(KeyedMultiInstanceModel<TDef, TData, TModel> owner, string key)
        {
            this.owner = owner;
            this.key = key;
            list = null;
            index = 0;
            current = null;
        }

        public readonly TModel Current => current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            list ??= owner.Values;
            while (index < list.Count)
            {
                var model = list[index++];
                if (string.Equals(owner.KeySelector(model.Data), key, StringComparison.Ordinal))
                {
                    current = model;
                    return true;
                }
            }

            current = null;
            return false;
        }

        public void Reset()
        {
            index = 0;
            current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}
