/*
 * Binds one biome record to its definition keys; DefinitionChecks requires initial_locations to
 * name known locations, and the star and energy numbers to be 0 or more.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.Biomes;

[DDEObject]
public sealed class BiomeDef
{
    [DDE("key")] public string key = null!;

    /// <summary>Absent: always available.</summary>
    [DDE("condition_expression", null)] public FormulaPredicate? condition;
    [DDE("initial_unlocked", false)] public bool initialUnlocked;
    [DDE("required_stars")] public int requiredStars;
    [DDE("unlock_reward_energy")] public int unlockRewardEnergy;
    [DDE("initial_locations", DDE.Empty)] public List<string> initialLocations = null!;
}
