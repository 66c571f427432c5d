using Korvane;
using Korvane.Numerics;
using Korvane.UserData;

namespace Game.Domain.Progression;

/// <summary>Reads the progression's collections and countdowns share.</summary>
internal static class ProgressionReads
{
    /// <summary>The models that <paramref name="keep"/> accepts, in the order of their definitions (saved order may differ).</summary>
    public static List<TModel> InDefinitionOrder<TDef, TData, TModel>(
        KeyedSingleInstanceModel<TDef, TData, TModel> models,
        List<TDef> defs,
        Func<TDef, string> key,
        Func<TModel, bool> keep)
        where TDef : class
        where TData : UdObject
        where TModel : Model<TDef, TData>
    {
        var result = new List<TModel>();
        for (var i = 0; i < defs.Count; i++)
        {
            if (models.TryGet(key(defs[i]), out var model) && keep(model))
            {
                result.Add(model);
            }
        }

        return result;
    }

    /// <summary>Whole seconds from <paramref name="now"/> to <paramref name="end"/>, truncated; 0 once it has passed.</summary>
    public static int WholeSecondsUntil(GameTime end, GameTime now)
    {
        var seconds = (end - now).TotalSeconds;
        return seconds <= 0 ? 0 : (int)Math.Min(seconds, int.MaxValue);
    }
}
