/*
 * Adapts the keyed model base so that each saved node's own key selects its model, with lookups by
 * that key.
 */
using System.Diagnostics.CodeAnalysis;
using Korvane.Collections;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Korvane;

/// <summary>A keyed collection whose saved entries are keyed by their definition key: at most one model per definition.</summary>
public abstract class KeyedSingleInstanceModel<TDef, TData, TModel> : KeyedModelBase<TDef, TData, TModel>
    where TDef : class
    where TData : UdObject
    where TModel : Model<TDef, TData>
{
    /// <summary>
    /// Static because a base constructor call cannot read instance state; collections with the same
    /// type arguments share it.
    /// </summary>
    private static readonly Func<TData, string?> OwnKey = static node => node.MyKey;

    protected KeyedSingleInstanceModel(Lifetime lifetime, LookupCollection<TDef> defs, UdDict<TData> data)
        : base(lifetime, defs, data, OwnKey)
    {
    }

    public bool TryGet(string key, [NotNullWhen(true)] out TModel? model)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryGetByEntryKey(key, out model);
    }

    /// <summary>
    /// For callers that require the model: an absent key throws InvalidOperationException, a null
    /// one ArgumentNullException from TryGet.
    /// </summary>
    public TModel Get(string key) =>
        TryGet(key, out var model)
            ? model
            : throw new InvalidOperationException("Model of type " + typeof(TModel).Name + " with key '" + key + "' not exists");
}
