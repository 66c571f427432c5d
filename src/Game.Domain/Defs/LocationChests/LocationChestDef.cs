/*
 * Describes a chest: when it is available, its probability, what it drops and the price of
 * unlocking it.
 */
using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.Formulas;

namespace Game.Domain.Defs.LocationChests;

[DDEObject]
public sealed class LocationChestDef
{
    [DDE("key")] public string key = null!;

    /// <summary>Absent: available.</summary>
    [DDE("condition_expression", null)] public FormulaPredicate? condition;
    [DDE("probability")] public float probability;
    [DDE("rewards")] public List<DropDef> rewards = null!;
    [DDE("unlock_currency")] public string unlockCurrencyKey = null!;
    /// <summary>
    /// Whole amount, counted in the currency that unlockCurrencyKey names.
    /// </summary>
    [DDE("unlock_cost")] public int unlockCost;
    [DDE("is_mega_chest", false)] public bool isMegaChest;
}
