using Korvane.UserData;

namespace Game.Domain.Configuration;

/// <summary>The walk every start-up configuration makes: one saved record per definition, in definition order.</summary>
internal static class SavedRecords
{
    /// <summary>
    /// Gets or creates the record of each definition's key and hands it to <paramref name="then"/>
    /// with whether it was just created. Records are never removed.
    /// </summary>
    public static void GetOrCreateAll<TDef, TData>(List<TDef> defs, Func<TDef, string> key, UdDict<TData> records, Action<TDef, TData, bool>? then = null)
        where TData : UdObjectBase
    {
        for (var i = 0; i < defs.Count; i++)
        {
            var record = records.GetOrCreate(key(defs[i]), out var created);
            then?.Invoke(defs[i], record, created);
        }
    }
}
