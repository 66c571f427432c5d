/*
 * Holds two steps of biome progress: choosing which biomes are offered next, and queueing the
 * reward that opens a new one. The first handler edits the stored list of offered keys in place:
 * it trims, fills up from unlocked biomes, then sorts. The second checks a biome's state, marks
 * its reward granted and queues a box. They meet in the unlocked state, since a biome can be
 * picked as a new offer only once it is unlocked. Both end by requesting a save of the user data.
 */
using Game.Domain.Current;
using Game.Domain.Locations;
using Game.Domain.Powers;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.UserStats;

namespace Game.Domain.BiomeVariants;

/// <summary>Fills the list of biomes offered after a finished location up to three, keeping those already offered.</summary>
public readonly record struct GenerateNextBiomeVariantsCommand : ICommand;

/// <summary>Queues the reward of a biome whose stars are reached: a box that unlocks it and pays energy.</summary>
public readonly record struct BiomeGrantRewardCommand(string biomeKey) : ICommand;

public sealed class GenerateNextBiomeVariantsCommandHandler(BiomesModel biomes, CurrentModel current) : ICommandHandler<GenerateNextBiomeVariantsCommand>
{
    /// <summary>
    /// Only its being the same for each candidate matters: no biome is favoured in the random pick.
    /// </summary>
    private const float EqualWeight = 100f;

    public void Execute(CommandContext context, GenerateNextBiomeVariantsCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var variants = current.Data.NextBiomeVariants;
        var count = CoreConstants.Game.NEXT_BIOME_VARIANTS_COUNT;
        // Surplus keys go from the end, so the earliest entries stay: with a count of three, a
        // list of five loses its last two.
        while (variants.Count > count)
        {
            variants.RemoveAt(variants.Count - 1);
        }

        var ordered = biomes.AllBiomesOrdered;
        if (variants.Count < count)
        {
            // Leaving out keys already in the list keeps a biome from being offered twice. Keys
            // kept from before are not tested again for being unlocked.
            var candidates = ModelLists.Where(ordered, b => b.IsUnlocked && b.LocationsCount > 0 && !variants.Contains(b.Key));

            // A biome the player has not finished a location in is always offered.
            var fresh = candidates.FindIndex(static b => b.CompletedLocationCount == 0);
            // The index is -1 when no candidate is fresh. Otherwise the first one found takes one
            // free place without a draw; further fresh biomes compete in the random pick below.
            if (fresh >= 0)
            {
                variants.Add(candidates[fresh].Key);
                candidates.RemoveAt(fresh);
            }

            // Removing each pick prevents duplicates and lets the loop end when candidates run
            // out, so fewer than the full count may be offered.
            while (candidates.Count > 0 && variants.Count < count)
            {
                var pick = RandomUtils.GetRandomElementWithIntervals(candidates, static _ => EqualWeight);
                variants.Add(pick.Key);
                candidates.Remove(pick);
            }
        }

        // Shown in biome order; a key whose biome is not offered any more comes first.
        var sorted = variants.AsList().OrderBy(k => PositionOf(ordered, k)).ToList();
        // The sorted keys were copied to their own list first; a lazy ordering would read the list
        // only after this line had emptied it.
        variants.Clear();
        variants.AddRange(sorted);
        variants.Dirty();
        context.RequestUserDataSave();
    }

    /// <summary>
    /// Gives the sort key for an offered biome. With biomes A, B, C and offers C, X, A the
    /// positions are 2, -1 and 0, so the result is X, A, C.
    /// </summary>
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

public sealed class BiomeGrantRewardCommandHandler(BiomesModel biomes, UdUserStatsRepo userStats, PowersModel powers, IAnalytics analytics)
    : ICommandHandler<BiomeGrantRewardCommand>
{
    public void Execute(CommandContext context, BiomeGrantRewardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var biome = biomes.Get(command.biomeKey);
        if (!biome.HasEnoughStarsToReward)
        {
            throw new InvalidOperationException("Not enough start to unlock biome");
        }

        if (biome.IsUnlocked)
        {
            throw new InvalidOperationException("Biome reward already unlocked");
        }

        if (biome.IsRewardGranted)
        {
            throw new InvalidOperationException("Biome reward already granted");
        }

        // Set before the box is queued; from here on another command for the same biome ends in
        // the exception above.
        biome.Data.IsRewardGranted.Value = true;

        // The stars are not spent: the biome opens when the box is opened.
        var drop = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.BIOME_UNLOCK,
        [
            Drop.Int(CoreConstants.DropTypes.BIOME, biome.Key, 1),
            Drop.Int(CoreConstants.DropTypes.CURRENCY, CoreConstants.Game.Currencies.ENERGY, biome.UnlockRewardEnergy),
        ]);
        // The box carries one unlock of this biome plus its energy amount, and the biome's key is
        // passed along with the drop's source.
        context.Execute(new QueueDropCommand(drop, DropSourceType.InGame, CoreConstants.LootBoxKey.BIOME_UNLOCK, biome.Key));

        var arg = new AnalyticsArg("biome_key", biome.Key);
        arg.Add(new AnalyticsArg("minutes", userStats.PlaytimeMinutes.Value));
        arg.Add(new AnalyticsArg("sessions", userStats.SessionsCount.Value));
        arg.Add(new AnalyticsArg("mining", powers.Mining.Level));
        arg.Add(new AnalyticsArg("digging", powers.Digging.Level));
        arg.Add(new AnalyticsArg("chopping", powers.Chopping.Level));
        arg.Add(new AnalyticsArg("gathering", powers.Gathering.Level));
        arg.Add(new AnalyticsArg("recycling", powers.Recycling.Level));
        analytics.Send("reveal_biome", arg);
        context.RequestUserDataSave();
    }
}
