/*
 * Binds one card record to its definition keys. Strength, damage and cost are formulas, so
 * DefinitionChecks can judge their sign only when they contain no letters; each repair amount must
 * be at least 1.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.CollectibleCards;

[DDEObject]
public sealed class CollectibleCardDef
{
    [DDE("key")] public string key = null!;
    [DDE("reveal_biome")] public string revealBiome = null!;
    [DDE("rarity")] public int rarity;
    [DDE("blacksmith_card")] public string blacksmithCard = null!;
    [DDE("strength")] public FormulaInt strength = null!;
    [DDE("damage")] public FormulaInt damage = null!;
    [DDE("cost")] public FormulaInt cost = null!;

    /// <summary>Mineral key to amount needed for a repair, in file order.</summary>
    [DDE("repair_ingredients")] public Dictionary<string, int> repairIngredients = null!;
}
