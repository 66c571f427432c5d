using System.Diagnostics.CodeAnalysis;
using Korvane.Collections;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Korvane;

/// <summary>
/// A collection of models that mirrors a saved dictionary against a list of definitions: one model per
/// saved entry whose definition exists, built by the injected <see cref="Factory"/>. The mirror is
/// brought in step when the collection is initialised and at every commit that adds or removes entries
/// of the dictionary, so element models appear and vanish at commit, never inside the command that
/// changed the entry. An entry whose node was replaced under the same key gets a new model.
/// </summary>
/// <remarks>
/// Each element lives in a lifetime nested in the collection's; the element is ended when its entry
/// goes away or the collection ends. Main thread only.
/// </remarks>
public abstract class KeyedModelBase<TDef, TData, TModel> : Model
    where TDef : class
    where TData : UdObject
    where TModel : Model<TDef, TData>
{
    /// <summary>Builds one element model; filled by the container's field injection after construction.</summary>
    [Inject]
    protected internal Func<Lifetime, TDef, TData, TModel>? Factory;

    private readonly LookupCollection<TDef> defs;
    private readonly UdDict<TData> data;
    private readonly List<TModel> valuesModels = new();
    private readonly Dictionary<string, (LifetimeController Lc, TModel Model)> models = new(StringComparer.Ordinal);
    private readonly Action syncHandler;
    private Action<TModel>? createCallback;

    protected KeyedModelBase(Lifetime lifetime, LookupCollection<TDef> defs, UdDict<TData> data, Func<TData, string?> keySelector)
        : base(lifetime)
    {
        ArgumentNullException.ThrowIfNull(defs);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(keySelector);
        Version = new Atom<int>(0);
        this.defs = defs;
        this.data = data;
        KeySelector = keySelector;
        syncHandler = CreateModelsInternal;
    }

    /// <summary>Gives the definition key of an entry.</summary>
    protected Func<TData, string?> KeySelector { get; }

    /// <summary>Never changes in value; invalidated when elements are added or removed.</summary>
    protected Atom<int> Version { get; }

    /// <summary>Entry key → the element's lifetime controller and model.</summary>
    protected IReadOnlyDictionary<string, (LifetimeController Lc, TModel Model)> Models => models;

    /// <summary>The current elements in creation order; a reactive reader depends on additions and removals.</summary>
    protected IReadOnlyList<TModel> Values
    {
        get
        {
            _ = Version.Value;
            return valuesModels;
        }
    }

    /// <summary>The element saved under <paramref name="entryKey"/>; a reactive reader depends on additions and removals.</summary>
    protected bool TryGetByEntryKey(string entryKey, [NotNullWhen(true)] out TModel? model)
    {
        _ = Version.Value;
        if (models.TryGetValue(entryKey, out var pair))
        {
            model = pair.Model;
            return true;
        }

        model = null;
        return false;
    }

    public override void Initialize()
    {
        base.Initialize();
        CreateModelsInternal();
        if (!Lifetime.IsDisposed)
        {
            data.SelfChanged += syncHandler;
            Lifetime.Register(() => data.SelfChanged -= syncHandler);
        }
    }

    /// <summary>The first element, in list order, that <paramref name="predicate"/> accepts.</summary>
    public bool TryFind(Func<TModel, bool> predicate, [NotNullWhen(true)] out TModel? model)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var values = Values;
        for (var i = 0; i < values.Count; i++)
        {
            if (predicate(values[i]))
            {
                model = values[i];
                return true;
            }
        }

        model = null;
        return false;
    }

    /// <summary>As <see cref="TryFind(Func{TModel, bool}, out TModel)"/>, passing <paramref name="state"/> instead of a capture.</summary>
    public bool TryFind<TState>(TState state, Func<TState, TModel, bool> predicate, [NotNullWhen(true)] out TModel? model)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var values = Values;
        for (var i = 0; i < values.Count; i++)
        {
            if (predicate(state, values[i]))
            {
                model = values[i];
                return true;
            }
        }

        model = null;
        return false;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> for every current element, then for every element created
    /// later while <paramref name="lifetime"/> lives. Removals are not reported.
    /// </summary>
    public void ProcessEach(Lifetime lifetime, Action<TModel> callback)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(callback);
        for (var i = 0; i < valuesModels.Count; i++)
        {
            callback(valuesModels[i]);
        }

        if (lifetime.IsDisposed)
        {
            return;
        }

        createCallback += callback;
        lifetime.Register(() => createCallback -= callback);
    }

    /// <summary>As <see cref="ProcessEach"/>, for the elements whose definition key is <paramref name="key"/>; a null or empty key does nothing.</summary>
    public void ProcessEachWithKey(Lifetime lifetime, string? key, Action<TModel> callback)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(callback);
        ProcessEach(lifetime, model =>
        {
            if (string.Equals(KeySelector(model.Data), key, StringComparison.Ordinal))
            {
                callback(model);
            }
        });
    }

    /// <summary>The synchronisation pass: drops the elements whose entry went away, then builds the missing ones.</summary>
    private void CreateModelsInternal()
    {
        using (Reactive.Untracked())
        {
            var removed = ScratchPool.Rent();
            var created = ScratchPool.Rent();
            try
            {
                RemoveStale(removed);
                CreateMissing(created);
            }
            finally
            {
                ScratchPool.Return(removed);
                ScratchPool.Return(created);
            }
        }
    }

    private void RemoveStale(List<Entry> removed)
    {
        for (var i = 0; i < valuesModels.Count; i++)
        {
            var node = valuesModels[i].Data;
            var key = node.MyKey!;
            if (data.TryGetValue(key, out var current) && ReferenceEquals(current, node))
            {
                continue;
            }

            if (models.TryGetValue(key, out var pair))
            {
                removed.Add(new Entry(key, pair.Lc, pair.Model));
            }
        }

        for (var i = 0; i < removed.Count; i++)
        {
            var entry = removed[i];
            entry.Lc.Dispose();
            models.Remove(entry.Key);
            valuesModels.Remove(entry.Model);
        }

        if (removed.Count > 0)
        {
            Version.Invalidate();
        }
    }

    private void CreateMissing(List<Entry> created)
    {
        foreach (var node in data)
        {
            var key = node.MyKey!;
            if (models.ContainsKey(key))
            {
                continue;
            }

            var defKey = KeySelector(node);
            if (defKey is null || !defs.TryGet(defKey, out var def))
            {
                continue;
            }

            var factory = Factory ?? throw new InvalidOperationException("The element factory of " + GetType().Name + " is not injected");
            var lc = Lifetime.CreateNested();
            TModel model;
            using (ModelSafety.EnterModelCtor(typeof(TModel)))
            {
                model = factory(lc.Lifetime, def, node);
            }

            created.Add(new Entry(key, lc, model));
        }

        var listed = 0;
        try
        {
            for (var i = 0; i < created.Count; i++)
            {
                var entry = created[i];
                entry.Model.Initialize();
                models.Add(entry.Key, (entry.Lc, entry.Model));
                valuesModels.Add(entry.Model);
                listed++;
                createCallback?.Invoke(entry.Model);
            }
        }
        finally
        {
            // Also when a later element fails: readers must see the elements that did get listed.
            if (listed > 0)
            {
                Version.Invalidate();
            }
        }
    }

    private readonly record struct Entry(string Key, LifetimeController Lc, TModel Model);

    /// <summary>Scratch lists of the pass, reused so that a pass allocates only what it creates.</summary>
    private static class ScratchPool
    {
        [ThreadStatic]
        private static Stack<List<Entry>>? pool;

        public static List<Entry> Rent()
        {
            var stack = pool ??= new Stack<List<Entry>>();
            return stack.Count > 0 ? stack.Pop() : new List<Entry>();
        }

        public static void Return(List<Entry> list)
        {
            list.Clear();
            var stack = pool ??= new Stack<List<Entry>>();
            if (stack.Count < 8)
            {
                stack.Push(list);
            }
        }
    }
}
