using Game.Domain.Current;
using Game.Domain.Locations;
using Korvane;
using Korvane.DropSystem;
using Korvane.UserStats;

namespace Game.Domain.BiomeVariants;

/// <summary>Fills the list of biomes offered after a finished location up to three, keeping those already offered.</summary>
public readonly record struct GenerateNextBiomeVariantsCommand : ICommand;

public sealed class GenerateNextBiomeVariantsCommandHandler(BiomesModel biomes, CurrentModel current) : ICommandHandler<GenerateNextBiomeVariantsCommand>
{
    private const float EqualWeight = 100f;

    public void Execute(CommandContext context, GenerateNextBiomeVariantsCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var variants = current.Data.NextBiomeVariants;
        var count = CoreConstants.Game.NEXT_BIOME_VARIANTS_COUNT;
        while (variants.Count > count)
        {
            variants.RemoveAt(variants.Count - 1);
        }

        var ordered = biomes.AllBiomesOrdered;
        if (variants.Count < count)
        {
            var candidates = ModelLists.Where(ordered, b => b.IsUnlocked && b.LocationsCount > 0 && !variants.Contains(b.Key));

            // A biome the player has not finished a location in is always offered.
            var fresh = candidates.FindIndex(static b => b.CompletedLocationCount == 0);
            if (fresh >= 0)
            {
                variants.Add(candidates[fresh].Key);
                candidates.RemoveAt(fresh);
            }

            while (candidates.Count > 0 && variants.Count < count)
            {
                var pick = RandomUtils.GetRandomElementWithIntervals(candidates, static _ => EqualWeight);
                variants.Add(pick.Key);
                candidates.Remove(pick);
            }
        }

        // Shown in biome order; a key whose biome is not offered any more comes first.
        var sorted = variants.AsList().OrderBy(k => PositionOf(ordered, k)).ToList();
        variants.Clear();
        variants.AddRange(sorted);
        variants.Dirty();
        context.RequestUserDataSave();
    }

    private static int PositionOf(IReadOnlyList<BiomeModel> ordered, string key)
    {
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].Key == key)
            {
                return i;
            }
        }

        return -1;
    }
}
