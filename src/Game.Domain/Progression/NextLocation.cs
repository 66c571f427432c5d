using Game.Domain.Defs;
using Game.Domain.Locations;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Powers;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Progression;

/// <summary>How the next location of a biome is chosen.</summary>
public static class NextLocation
{
    /// <summary>
    /// The biome's scripted locations first, one per completed location; afterwards a pick weighted by
    /// the locations' weights, after which the pick gives up part of its weight to the others in
    /// proportion to theirs, so the biome's total weight stays the same.
    /// </summary>
    public static string Find(BiomesModel biomes, LocationsModel locations, string biomeKey)
    {
        ArgumentNullException.ThrowIfNull(biomes);
        ArgumentNullException.ThrowIfNull(locations);
        var biome = biomes.Get(biomeKey);
        var completed = biome.CompletedLocationCount;
        var scripted = biome.InitialLocations;
        if (completed >= 0 && completed < scripted.Count)
        {
            return scripted[completed];
        }

        var candidates = ModelLists.Where(locations.AllLocations, l => l.Biome == biomeKey);
        if (candidates.Count == 0)
        {
            throw new InvalidOperationException("Biome '" + biomeKey + "' has no location");
        }

        var pick = RandomUtils.GetRandomElementWithIntervals(candidates, static l => l.Probability);
        candidates.Remove(pick);
        var total = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            total += candidates[i].Probability;
        }

        var amount = pick.DecreaseProbability();

        // With nothing left to share with (or only weightless locations) the pick keeps its loss:
        // dividing by a zero total would save NaN weights for the rest of the game.
        if (total > 0f)
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                candidates[i].IncreaseProbability(amount / total);
            }
        }

        return pick.Key;
    }

    /// <summary>The first location of the first unlocked available biome that has one.</summary>
    public static string SearchInitial(BiomesModel biomes, LocationsModel locations)
    {
        ArgumentNullException.ThrowIfNull(biomes);
        ArgumentNullException.ThrowIfNull(locations);
        foreach (var biome in biomes.AllBiomesOrdered)
        {
            if (!biome.IsUnlocked)
            {
                continue;
            }

            if (biome.InitialLocations.Count > 0)
            {
                return biome.InitialLocations[0];
            }

            var key = biome.Key;
            if (locations.TryFind(key, static (k, l) => l.Biome == k, out var first))
            {
                return first.Key;
            }
        }

        throw new InvalidOperationException("No initial location found");
    }
}
