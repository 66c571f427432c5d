/*
 * Turns a biome's reached star goal into a queued loot box, once per biome. The handler looks the
 * biome up by key, refuses it by exception unless it has the stars, is still locked and has no
 * reward granted, then marks it granted and runs the command that queues the box. One analytics
 * event and a request to save the user data follow.
 */
using Game.Domain.Locations;
using Game.Domain.Powers;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.UserStats;

namespace Game.Domain.BiomeVariants;

/// <summary>Queues the reward of a biome whose stars are reached: a box that unlocks it and pays energy.</summary>
public readonly record struct BiomeGrantRewardCommand(string biomeKey) : ICommand;

public sealed class BiomeGrantRewardCommandHandler(BiomesModel biomes, UdUserStatsRepo userStats, PowersModel powers, IAnalytics analytics)
    : ICommandHandler<BiomeGrantRewardCommand>
{
    public void Execute(CommandContext context, BiomeGrantRewardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var biome = biomes.Get(command.biomeKey);
        // The three checks stand before the first write, so a refused command leaves the granted
        // flag, the drop queue and the analytics as they were.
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

        // Granted and unlocked are separate states: between queueing the box and opening it the
        // biome is still locked, and only this flag stops a second box.
        biome.Data.IsRewardGranted.Value = true;

        // The stars are not spent: the biome opens when the box is opened.
        var drop = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.BIOME_UNLOCK,
        [
            Drop.Int(CoreConstants.DropTypes.BIOME, biome.Key, 1),
            Drop.Int(CoreConstants.DropTypes.CURRENCY, CoreConstants.Game.Currencies.ENERGY, biome.UnlockRewardEnergy),
        ]);
        context.Execute(new QueueDropCommand(drop, DropSourceType.InGame, CoreConstants.LootBoxKey.BIOME_UNLOCK, biome.Key));

        // The biome key is the root argument and the other values are added to it, so they travel
        // in a single event.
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
