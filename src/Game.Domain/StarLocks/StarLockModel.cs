using Game.Domain.Currencies;
using Game.Domain.Defs.StarLocks;
using Game.Domain.GlobalVars;
using Game.Domain.Minerals;
using Game.Domain.Models;
using Game.Domain.UserData.Progression;
using Korvane;
using Korvane.Boosts;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Game.Domain.StarLocks;

/// <summary>
/// One lock of the star road: opened level by level as the player's stars reach its thresholds. Its
/// boosts (a currency, every mineral, a global variable) read the level, so a claim raises them at once.
/// </summary>
public sealed class StarLockModel : Model<StarLockDef, StarLockData>
{
    public const string LevelVariable = "level";

    /// <summary>Followed by the lock's key: a shared variable reading 1 while the lock is open.</summary>
    public const string UnlockedVariablePrefix = "STAR_LOCK_";

    /// <summary>What a lock that has no further (or no current) threshold reports: the largest int.</summary>
    public const int NoThreshold = int.MaxValue;

    private readonly CurrenciesModel currencies;
    private readonly MineralsModel minerals;
    private readonly GlobalVarsModel globalVars;
    private readonly FormulaContext<int> ctx;
    private readonly FormulaContext<BigDouble> numberCtx;
    private readonly Computed<int> requiredStarsForNextLevel;
    private readonly Computed<int> requiredStarsForCurrentLevel;
    private readonly Computed<bool> isNextLevelReached;
    private readonly Computed<DropDef[]> unlockRewards;
    private readonly Computed<BigDoubleBoostDef> boostInfo;
    private readonly Computed<FormulaBigDouble> boostFormula;
    private readonly Computed<BigDouble> currentBoostValue;

    public StarLockModel(
        Lifetime lifetime,
        StarLockDef def,
        StarLockData data,
        CurrenciesModel currencies,
        MineralsModel minerals,
        GlobalVarsModel globalVars,
        AppSharedFormulaContext sharedContext,
        AppSharedNumberFormulaContext sharedNumberContext)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(sharedContext);
        this.currencies = currencies;
        this.minerals = minerals;
        this.globalVars = globalVars;
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        ctx.RegisterVariable(LevelVariable, () => Data.CurrentLevel.Value);
        numberCtx = new FormulaContext<BigDouble>(lifetime, sharedNumberContext);
        numberCtx.RegisterVariable(LevelVariable, () => (BigDouble)Data.CurrentLevel.Value);
        var unlockedName = UnlockedVariablePrefix + def.key;
        if (!sharedContext.IsRegistered(unlockedName))
        {
            sharedContext.RegisterVariable(unlockedName, () => IsUnlocked ? 1 : 0);
        }

        requiredStarsForNextLevel = new Computed<int>(lifetime, ComputeRequiredStarsForNextLevel);
        requiredStarsForCurrentLevel = new Computed<int>(lifetime, ComputeRequiredStarsForCurrentLevel);
        isNextLevelReached = new Computed<bool>(lifetime, () => !IsMaxed && this.currencies.Stars.AmountWithDelayedVisualization >= RequiredStarsForNextLevel);
        unlockRewards = new Computed<DropDef[]>(lifetime, ComputeUnlockRewards);
        boostInfo = new Computed<BigDoubleBoostDef>(lifetime, () => Def.GetPrimaryBoost());
        boostFormula = new Computed<FormulaBigDouble>(lifetime, () => BoostInfo.Formula ?? FormulaBigDouble.Zero);
        currentBoostValue = new Computed<BigDouble>(lifetime, () => BoostFormula.Calc(numberCtx));
    }

    public string Key => Def.key;

    /// <summary>One level per threshold.</summary>
    public int MaxLevel => Def.requiredStars?.Count ?? 0;

    public int CurrentLevel => Data.CurrentLevel.Value;

    public bool IsUnlocked => CurrentLevel > 0;

    public bool IsMaxed => CurrentLevel >= MaxLevel;

    public int RequiredStarsForNextLevel => requiredStarsForNextLevel.Value;

    public int RequiredStarsForCurrentLevel => requiredStarsForCurrentLevel.Value;

    /// <summary>The stars the player sees (not those still flying to the counter) reach the next threshold.</summary>
    public bool IsNextLevelReached => isNextLevelReached.Value;

    /// <summary>What the next claim pays: the one list for every level, or the list of the current level.</summary>
    public DropDef[] UnlockRewards => unlockRewards.Value;

    /// <summary>The boost the lock is shown with.</summary>
    public BigDoubleBoostDef BoostInfo => boostInfo.Value;

    public FormulaBigDouble BoostFormula => boostFormula.Value;

    /// <summary>The shown boost at the current level.</summary>
    public BigDouble CurrentBoostValue => currentBoostValue.Value;

    public override void Initialize()
    {
        base.Initialize();
        var info = BoostInfos.StarLocks(Key);

        // Each registration reaches the model of its target now or when it is created later.
        if (Def.currencyBoostDef is { } currencyBoosts)
        {
            currencies.ProcessEachWithKey(Lifetime, Def.currencyKey, currency =>
            {
                foreach (var pair in currencyBoosts.GetAllBoosts())
                {
                    currency.RegisterBoost(Lifetime, pair.parameter, pair.boost, numberCtx, info);
                }
            });
        }

        if (Def.globalVarBoostDef is { } globalVarBoosts)
        {
            globalVars.ProcessEachWithKey(Lifetime, Def.globalVarKey, variable =>
            {
                foreach (var pair in globalVarBoosts.GetAllBoosts())
                {
                    variable.RegisterBoost(Lifetime, pair.parameter, pair.boost, numberCtx, info);
                }
            });
        }

        if (Def.mineralBoostDef is { } mineralBoosts)
        {
            minerals.RegisterBoostsForAll(Lifetime, mineralBoosts, numberCtx, info);
        }
    }

    private int ComputeRequiredStarsForNextLevel() =>
        CurrentLevel >= MaxLevel ? NoThreshold : Def.requiredStars[CurrentLevel];

    private int ComputeRequiredStarsForCurrentLevel()
    {
        var level = CurrentLevel;
        if (level <= 0)
        {
            return 0;
        }

        return level > MaxLevel ? NoThreshold : Def.requiredStars[level - 1];
    }

    // A claim on the last level reads the list of that level; a level past the lists keeps the last
    // one, and a lock without lists pays nothing.
    private DropDef[] ComputeUnlockRewards()
    {
        var lists = Def.unlockReward;
        if (lists is null || lists.Count == 0)
        {
            return [];
        }

        var index = lists.Count <= 1 ? 0 : Math.Clamp(CurrentLevel, 0, lists.Count - 1);
        return [.. lists[index]];
    }
}
