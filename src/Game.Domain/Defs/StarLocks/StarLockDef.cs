using Korvane.Boosts;
using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Defs.StarLocks;

/// <summary>A lock opened level by level with stars; may boost a currency, every mineral and a global variable.</summary>
[DDEObject]
public sealed class StarLockDef
{
    [DDE("key")] public string key = null!;
    [DDE("required_stars")] public List<int> requiredStars = null!;

    /// <summary>One list serves every level; with two or more, the list of the current level.</summary>
    [DDE("unlock_reward")] public List<List<DropDef>> unlockReward = null!;
    [DDE("currency_key", null)] public string? currencyKey;
    [DDE("currency", null)] public CurrencyBoostDef? currencyBoostDef;
    [DDE("mineral", null)] public MineralBoostDef? mineralBoostDef;
    [DDE("global_var_key", null)] public string? globalVarKey;
    [DDE("global_var", null)] public GlobalVarBoostDef? globalVarBoostDef;

    /// <summary>
    /// The boost the lock is shown with: the first valid one of its currency (maximum, then refill),
    /// mineral and global-variable records; the empty boost when it has none.
    /// </summary>
    public BigDoubleBoostDef GetPrimaryBoost()
    {
        if (currencyBoostDef != null && currencyBoostDef.TryGetPrimaryBoost(out var currency))
        {
            return currency.boost!;
        }

        if (mineralBoostDef != null && mineralBoostDef.TryGetPrimaryBoost(out var mineral))
        {
            return mineral.boost!;
        }

        if (globalVarBoostDef != null && globalVarBoostDef.TryGetPrimaryBoost(out var globalVar))
        {
            return globalVar.boost!;
        }

        if (requiredStars != null && requiredStars.Count > 1)
        {
            Log.Error("No boost found for multi level StarLock '" + key + "'");
        }

        return BigDoubleBoostDef.Empty;
    }
}
