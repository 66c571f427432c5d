/*
 * Works out how hard a hero hits, per attack type, from the levels of the player's powers.
 * HeroModel keeps one boost collection: Initialize registers the matching power's level as the
 * base of each parameter, and RegisterBoost adds further boosts from definitions. A computed value
 * per parameter turns the boosted number into an int, and GetPower picks the one for a deposit's
 * attack type. HeroesModel holds the hero models by GUID and gives out the player's.
 */
using Game.Domain.Defs.Heroes;
using Game.Domain.Defs.Minerals;
using Game.Domain.Models;
using Game.Domain.Powers;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Boosts;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Heroes;

/// <summary>A hero's power per attack type: the level of the matching power plus any boost on it.</summary>
public sealed class HeroModel : Model<HeroDef, HeroData>
{
    private readonly PowersModel powers;
    /// <summary>
    /// Each power has its own parameter here, so a boost on MiningPower leaves the other four
    /// unchanged.
    /// </summary>
    private readonly BoostCollection<HeroParameter> boosts;
    private readonly Computed<int> miningPower;
    private readonly Computed<int> gatheringPower;
    private readonly Computed<int> choppingPower;
    private readonly Computed<int> diggingPower;
    private readonly Computed<int> recyclingPower;

    public HeroModel(Lifetime lifetime, HeroDef def, HeroData data, PowersModel powers)
        : base(lifetime, def, data)
    {
        this.powers = powers;
        // Assigned before the Power calls below, since the functions they create read this field.
        boosts = new BoostCollection<HeroParameter>(lifetime, HeroParameterExtensions.GetBoostOutputType);
        miningPower = Power(lifetime, HeroParameter.MiningPower);
        gatheringPower = Power(lifetime, HeroParameter.GatheringPower);
        choppingPower = Power(lifetime, HeroParameter.ChoppingPower);
        diggingPower = Power(lifetime, HeroParameter.DiggingPower);
        recyclingPower = Power(lifetime, HeroParameter.RecyclingPower);
    }

    public int MiningPower => miningPower.Value;

    public int GatheringPower => gatheringPower.Value;

    public int ChoppingPower => choppingPower.Value;

    public int DiggingPower => diggingPower.Value;

    public int RecyclingPower => recyclingPower.Value;

    /// <summary>The damage a hit deals to a deposit of <paramref name="attackType"/>.</summary>
    public int GetPower(MineralAttackType attackType) => attackType switch
    {
        MineralAttackType.Mining => MiningPower,
        MineralAttackType.Gathering => GatheringPower,
        MineralAttackType.Chopping => ChoppingPower,
        MineralAttackType.Digging => DiggingPower,
        MineralAttackType.Recycling => RecyclingPower,
        _ => throw new ArgumentOutOfRangeException(nameof(attackType), attackType, "Unknown mineral attack type"),
    };

    /// <summary>
    /// Until this has run, the power levels are not among the boosts, so the powers lack their
    /// base.
    /// </summary>
    public override void Initialize()
    {
        // The base model is initialized before this class adds its boosts.
        base.Initialize();

        // Levels are read when a boost is evaluated, so an upgrade shows in the power at once.
        boosts.RegisterBoost(Lifetime, HeroParameter.MiningPower, BoostType.Additive, () => powers.Mining.Level, BoostInfos.Tokens);
        // The level is passed as a function and not as a number. With a gathering level of 3 and
        // no other boost the power is 3, and after an upgrade to 4 it is 4 without registering
        // again.
        boosts.RegisterBoost(Lifetime, HeroParameter.GatheringPower, BoostType.Additive, () => powers.Gathering.Level, BoostInfos.Tokens);
        boosts.RegisterBoost(Lifetime, HeroParameter.ChoppingPower, BoostType.Additive, () => powers.Chopping.Level, BoostInfos.Tokens);
        boosts.RegisterBoost(Lifetime, HeroParameter.DiggingPower, BoostType.Additive, () => powers.Digging.Level, BoostInfos.Tokens);
        // A new attack type needs a registration like this one, a parameter, a computed value and
        // a case in GetPower, which throws for types it doesn't know.
        boosts.RegisterBoost(Lifetime, HeroParameter.RecyclingPower, BoostType.Additive, () => powers.Recycling.Level, BoostInfos.Tokens);
    }

    /// <summary>Registers one definition boost; <paramref name="enabled"/>, when given, switches it on and off.</summary>
    public void RegisterBoost(Lifetime lifetime, HeroParameter parameter, BigDoubleBoostDef? boostDef, FormulaContext<BigDouble>? context, BoostInfo info, IReadable<bool>? enabled = null) =>
        boosts.RegisterBoost(lifetime, parameter, boostDef, context, info, enabled);

    /// <summary>
    /// The boosts are combined as a big number and rounded only at the end, so fractions from
    /// several boosts add up before the rounding. The result has to fit an int.
    /// </summary>
    private Computed<int> Power(Lifetime lifetime, HeroParameter parameter) =>
        new(lifetime, () => boosts.GetValue(parameter).RoundToIntUnsafe());
}

/// <summary>
/// Models are found by the GUID of their record, while the record's HeroKey selects the definition.
/// This is why the player's hero is fetched with GetByGuid and not by its definition key.
/// </summary>
public sealed class HeroesModel : KeyedMultiInstanceModel<HeroDef, HeroData, HeroModel>
{
    public HeroesModel(Lifetime lifetime, LookupCollection<HeroDef> defs, UdRepo<HeroData> data)
        : base(lifetime, defs, data.Lookup, static record => record.HeroKey.Value)
    {
    }

    /// <summary>The player's hero; throws until the start-up has created its record.</summary>
    public HeroModel PlayerHero => GetByGuid(CoreConstants.Game.HeroGuid.PLAYER);
}
