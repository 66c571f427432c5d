using Game.Domain.Defs.Currencies;
using Game.Domain.Defs.GlobalVars;
using Game.Domain.Defs.Heroes;
using Game.Domain.Defs.Minerals;
using Korvane.Boosts;
using Korvane.DirtyDataEditor;

namespace Game.Domain.Defs;

/// <summary>
/// A definition record carrying boosts of one parameter kind; lists them as (boost, parameter)
/// pairs in a fixed order, absent boosts included.
/// </summary>
public abstract class BoostsBaseDef<TParameter>
    where TParameter : struct, Enum
{
    public abstract IReadOnlyList<Info> GetAllBoosts();

    /// <summary>The pairs whose boost is present and valid, in the same order.</summary>
    public IEnumerable<Info> GetAllBoostsValid()
    {
        foreach (var info in GetAllBoosts())
        {
            if (info.boost is { IsValid: true })
            {
                yield return info;
            }
        }
    }

    /// <summary>The first pair whose boost is present and valid.</summary>
    public bool TryGetPrimaryBoost(out Info info)
    {
        foreach (var candidate in GetAllBoosts())
        {
            if (candidate.boost is { IsValid: true })
            {
                info = candidate;
                return true;
            }
        }

        info = default;
        return false;
    }

    /// <summary>One boost and the parameter it modifies.</summary>
    public readonly record struct Info(BigDoubleBoostDef? boost, TParameter parameter)
    {
        public static implicit operator Info((BigDoubleBoostDef? boost, TParameter parameter) pair) => new(pair.boost, pair.parameter);
    }
}

[DDEObject]
public sealed class CurrencyBoostDef : BoostsBaseDef<CurrencyParameter>
{
    [DDE("max_amount", null)] public BigDoubleBoostDef? maxAmount;
    [DDE("auto_refill", null)] public BigDoubleBoostDef? autoRefillAmount;

    public override IReadOnlyList<Info> GetAllBoosts() =>
        [(maxAmount, CurrencyParameter.MaxAmount), (autoRefillAmount, CurrencyParameter.EnergyRefill)];
}

[DDEObject]
public sealed class MineralBoostDef : BoostsBaseDef<MineralParameter>
{
    [DDE("coins", null)] public BigDoubleBoostDef? coins;

    public override IReadOnlyList<Info> GetAllBoosts() => [(coins, MineralParameter.Coins)];
}

[DDEObject]
public sealed class GlobalVarBoostDef : BoostsBaseDef<GlobalVarParameter>
{
    [DDE("value", null)] public BigDoubleBoostDef? value;

    public override IReadOnlyList<Info> GetAllBoosts() => [(value, GlobalVarParameter.Value)];
}

/// <summary>Boosts of the hero's powers; the gathering and recycling keys keep their historic names.</summary>
[DDEObject]
public sealed class HeroBoostsDef : BoostsBaseDef<HeroParameter>
{
    [DDE("mining_power", null)] public BigDoubleBoostDef? miningPower;
    [DDE("harvesting_power", null)] public BigDoubleBoostDef? gatheringPower;
    [DDE("chopping_power", null)] public BigDoubleBoostDef? choppingPower;
    [DDE("digging_power", null)] public BigDoubleBoostDef? diggingPower;
    [DDE("searching_power", null)] public BigDoubleBoostDef? recyclingPower;

    public override IReadOnlyList<Info> GetAllBoosts() =>
    [
        (miningPower, HeroParameter.MiningPower),
        (gatheringPower, HeroParameter.GatheringPower),
        (choppingPower, HeroParameter.ChoppingPower),
        (diggingPower, HeroParameter.DiggingPower),
        (recyclingPower, HeroParameter.RecyclingPower),
    ];
}
