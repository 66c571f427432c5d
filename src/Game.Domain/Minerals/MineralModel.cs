/*
 * Joins a mineral's definition with its saved progress and derives from them what the rest of the
 * game reads: availability, coins, upgrade requirement, reward and unlocked ranks. Formulas are
 * evaluated against one context that exposes the saved level, so their results follow the level.
 * Coins take a longer path: Initialize registers the definition's amount as the first boost,
 * RegisterBoost adds others, and the collection's total is rounded. The upgrade command checks the
 * conditions here and then changes the level in the saved data.
 */
using Game.Domain.Defs.Minerals;
using Game.Domain.Defs;
using Game.Domain.Models;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Boosts;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Game.Domain.Minerals;

/// <summary>What upgrading a mineral pays: an amount of the power currency of its attack type.</summary>
public readonly record struct MineralUpgradeReward(string currencyKey, int currencyAmount);

/// <summary>
/// One kind of deposit: its definition joined with the player's mastery of it (level, perfect items,
/// items by rank). Every change goes through commands; this model only computes.
/// </summary>
public sealed class MineralModel : Model<MineralDef, MineralData>
{
    /// <summary>
    /// Definition formulas refer to the level by this name, so changing it breaks those that use
    /// it.
    /// </summary>
    public const string LevelVariable = "level";

    private readonly FormulaContext<int> ctx;
    private readonly BoostCollection<MineralParameter> boosts;
    private readonly Computed<bool> available;
    private readonly Computed<int> coins;
    private readonly Computed<bool> isCrafted;
    private readonly Computed<int> perfectItemsToUpgrade;
    private readonly Computed<int> adOfferReward;
    private readonly Computed<MineralUpgradeReward> upgradeReward;
    private readonly Computed<int> unlockedRanks;
    private readonly Computed<string> associatedPowerKey;

    public MineralModel(Lifetime lifetime, MineralDef def, MineralData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        // Registered as a function, not a number, so a formula gets the level as it stands when
        // evaluated.
        ctx.RegisterVariable(LevelVariable, () => Data.Level.Value);
        boosts = new BoostCollection<MineralParameter>(lifetime, MineralParameterExtensions.GetBoostOutputType);
        // A missing or invalid condition makes the mineral available; only a valid one is
        // calculated.
        available = new Computed<bool>(lifetime, () => Def.condition is not { IsValid: true } condition || condition.Calc(ctx));
        // The definition's own coins are in this total only once Initialize has registered them.
        coins = new Computed<int>(lifetime, () => boosts.GetValue(MineralParameter.Coins).RoundToIntUnsafe());
        isCrafted = new Computed<bool>(lifetime, () => TotalPerfectItems > 0);
        perfectItemsToUpgrade = new Computed<int>(lifetime, () => Def.perfectItemsToUpgrade.Calc(ctx));
        adOfferReward = new Computed<int>(lifetime, () => Def.adOfferReward.Calc(ctx));
        // The currency comes from the attack type and the amount from a formula at the current
        // level, so a reader that wants the reward of the level being left must read it before
        // raising the level.
        upgradeReward = new Computed<MineralUpgradeReward>(lifetime, () => new MineralUpgradeReward(GetCurrencyFromAttackType(AttackType), Def.rewardPower.Calc(ctx)));
        unlockedRanks = new Computed<int>(lifetime, ComputeUnlockedRanks);
        associatedPowerKey = new Computed<string>(lifetime, () => GetPowerFromAttackType(AttackType));
    }

    public string Key => Def.key;

    public string Biome => Def.biome;

    public string WorldTemplate => Def.template;

    public string? AttackEffectTemplate => Def.attackEffectTemplate;

    public MineralAttackType AttackType => Def.attackType;

    /// <summary>Full health of a fresh deposit.</summary>
    public int TotalHealth => Def.health;

    public int Level => Data.Level.Value;

    public int MaxLevel => Def.maxLevel;

    /// <summary>Perfect items gathered so far; upgrades never lower it.</summary>
    public int TotalPerfectItems => Data.TotalPerfectItems.Value;

    public bool Revealed => Data.Revealed.Value;

    public bool Available => available.Value;

    public int Coins => coins.Value;

    public bool IsCrafted => isCrafted.Value;

    public int PerfectItemsToUpgrade => perfectItemsToUpgrade.Value;

    public int AdOfferReward => adOfferReward.Value;

    public MineralUpgradeReward UpgradeReward => upgradeReward.Value;

    public int UnlockedRanks => unlockedRanks.Value;

    public string AssociatedPowerKey => associatedPowerKey.Value;

    /// <summary>
    /// A saved level above the maximum also counts as maxed.
    /// </summary>
    public bool IsMaxed => Level >= MaxLevel;

    /// <summary>
    /// The requirement is compared with the lifetime total, not with a balance. With 12 items
    /// gathered, a requirement of 10 is met; if the next level asks for 25, the 12 still count and
    /// 13 more are needed.
    /// </summary>
    public bool HasEnoughPerfectItemsToUpgrade => TotalPerfectItems >= PerfectItemsToUpgrade;

    public bool CanBeUpgraded => TotalPerfectItems >= PerfectItemsToUpgrade && Level < MaxLevel;

    /// <summary>
    /// A new attack type needs its own case here, otherwise reading AssociatedPowerKey throws for
    /// minerals that use it.
    /// </summary>
    public static string GetPowerFromAttackType(MineralAttackType type) => type switch
    {
        MineralAttackType.Mining => CoreConstants.Game.Powers.MINING,
        MineralAttackType.Gathering => CoreConstants.Game.Powers.GATHERING,
        MineralAttackType.Chopping => CoreConstants.Game.Powers.CHOPPING,
        MineralAttackType.Digging => CoreConstants.Game.Powers.DIGGING,
        MineralAttackType.Recycling => CoreConstants.Game.Powers.RECYCLING,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown mineral attack type"),
    };

    public static string GetCurrencyFromAttackType(MineralAttackType type) => type.GetPowerCurrencyKey();

    /// <summary>The count of the first saved item of <paramref name="rank"/>; 0 when there is none.</summary>
    public int GetItemsOfRank(int rank)
    {
        foreach (var item in Data.Items)
        {
            if (item.Rank.Value == rank)
            {
                return item.Count.Value;
            }
        }

        return 0;
    }

    /// <summary>
    /// Gives the coin total its starting value; the formula runs inside the boost, so that value
    /// follows the level too.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        boosts.RegisterBoost(Lifetime, MineralParameter.Coins, BoostType.Additive, () => (BigDouble)Def.coins.Calc(ctx), BoostInfos.Initial);
    }

    /// <summary>
    /// The boost is bound to the caller's lifetime rather than the model's, so it can end while the
    /// mineral lives on.
    /// </summary>
    public void RegisterBoost(Lifetime lifetime, MineralParameter parameter, BigDoubleBoostDef? boostDef, FormulaContext<BigDouble>? context, BoostInfo info) =>
        boosts.RegisterBoost(lifetime, parameter, boostDef, context, info);

    private int ComputeUnlockedRanks()
    {
        // Items are merged per rank, so this is normally the item count; distinct ranks are counted all the same.
        var ranks = new HashSet<int>();
        foreach (var item in Data.Items)
        {
            // The count plays no part: a record holding 0 items still unlocks its rank. Records of
            // ranks 1, 2 and 2 give 2.
            ranks.Add(item.Rank.Value);
        }

        return ranks.Count;
    }
}
