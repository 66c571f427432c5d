/*
 * Describes a power's starting level and the price of raising it, split into a primary and a
 * secondary currency whose costs are integer formulas. The rank-up levels are a plain list, not a
 * formula.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.Powers;

/// <summary>A hero power. Its formulas read the power's level as "level".</summary>
[DDEObject]
public sealed class PowerDef
{
    [DDE("key")] public string key = null!;
    [DDE("initial_level")] public int initialLevel;
    [DDE("primary_upgrade_currency")] public string primaryUpgradeCurrencyKey = null!;
    [DDE("primary_upgrade_cost")] public FormulaInt primaryUpgradeCost = null!;
    [DDE("secondary_upgrade_currency")] public string secondaryUpgradeCurrencyKey = null!;
    [DDE("secondary_upgrade_cost")] public FormulaInt secondaryUpgradeCost = null!;
    [DDE("levels_to_rank_up")] public List<int> levelsToRankUp = null!;
}
