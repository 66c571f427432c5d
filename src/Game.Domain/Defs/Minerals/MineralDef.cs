/*
 * Describes one kind of deposit: how it is attacked, what it pays and how it levels. Rewards and
 * the upgrade requirement are formulas that can follow the level, while health is a plain number.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.Minerals;

/// <summary>A deposit kind. Its formulas read the mineral's current level as "level".</summary>
[DDEObject]
public sealed class MineralDef
{
    [DDE("key")] public string key = null!;

    /// <summary>Absent: always available.</summary>
    [DDE("condition_expression", null)] public FormulaPredicate? condition;
    [DDE("biome")] public string biome = null!;
    [DDE("coins")] public FormulaInt coins = null!;
    [DDE("ad_offer_reward")] public FormulaInt adOfferReward = null!;
    /// <summary>
    /// GetPowerCurrencyKey and GetHeroParameter throw for a value outside the enum, and 0, the
    /// default of this field, is outside it.
    /// </summary>
    [DDE("attack_type")] public MineralAttackType attackType;
    [DDE("template")] public string template = null!;
    [DDE("reward_power")] public FormulaInt rewardPower = null!;
    [DDE("attack_effect_template", null)] public string? attackEffectTemplate;
    [DDE("health")] public int health;
    [DDE("initial_level")] public int initialLevel;
    [DDE("max_level")] public int maxLevel;
    [DDE("perfect_items_to_upgrade")] public FormulaInt perfectItemsToUpgrade = null!;
}
