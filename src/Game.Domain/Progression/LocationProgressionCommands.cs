using Game.Domain.Current;
using Game.Domain.Defs;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Powers;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Logging;

namespace Game.Domain.Progression;

/// <summary>The hero walked through the location's finish: the location is done and its biome counts it.</summary>
public readonly record struct MarkCurrentLocationFinishedCommand : ICommand;

/// <summary>Moves the player to the next location of the chosen biome and builds its deposits and events.</summary>
public readonly record struct MoveToNextLocationAndReGenerateCommand(string biomeKey) : ICommand;

/// <summary>Builds the current location's deposits and events anew; runs nested, saves nothing of its own.</summary>
public readonly record struct ReGenerateLocationCommand : ICommand;

/// <summary>At start-up: places a new player (or one whose location is gone) and gives an empty multiplier "x1".</summary>
public readonly record struct InitialConfigureGameplayCommand : ICommand;

public sealed class MarkCurrentLocationFinishedCommandHandler(CurrentModel current, LocationsModel locations, BiomesModel biomes, IAnalytics analytics)
    : ICommandHandler<MarkCurrentLocationFinishedCommand>
{
    public const string AlreadyFinishedMessage = "current location already finished";

    public void Execute(CommandContext context, MarkCurrentLocationFinishedCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);

        // The finish trigger fires for every entry; a second one before the finish flow ran would
        // count the location twice and skip a scripted location of the biome.
        if (current.LocationFinished)
        {
            Log.Warning(AlreadyFinishedMessage);
            return;
        }

        current.Data.CurrentLocationFinished.Value = true;
        var location = locations.Get(current.Location!);
        var biome = biomes.Get(location.Biome);
        biome.Data.CompletedLocationsCount.Value += 1;
        context.RequestUserDataSave();

        var arg = new AnalyticsArg("biome_key", biome.Key);
        arg.Add(new AnalyticsArg("count", biome.Data.CompletedLocationsCount.Value));
        arg.Add(new AnalyticsArg("location_key", location.Key));
        analytics.Send("finish_location", arg);
    }
}

public sealed class MoveToNextLocationAndReGenerateCommandHandler(BiomesModel biomes, LocationsModel locations, CurrentModel current)
    : ICommandHandler<MoveToNextLocationAndReGenerateCommand>
{
    public void Execute(CommandContext context, MoveToNextLocationAndReGenerateCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        current.Data.Location.Value = NextLocation.Find(biomes, locations, command.biomeKey);
        current.Data.NextBiomeVariants.Clear();
        context.Execute(new ReGenerateLocationCommand());
        context.RequestUserDataSave();
    }
}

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

public sealed class ReGenerateLocationCommandHandler(
    CurrentModel current,
    GameData gameData,
    LocationsModel locations,
    MineralsModel minerals,
    AliveMineralsModel aliveMinerals,
    LocationEventsModel locationEvents,
    AliveLocationEventsModel aliveLocationEvents,
    MineralExtrasModel mineralExtras) : ICommandHandler<ReGenerateLocationCommand>
{
    public void Execute(CommandContext context, ReGenerateLocationCommand command)
    {
        // Records are removed by the models' keys: a record whose definition is gone has no model and stays.
        var mineralRecords = gameData.AliveMinerals.Lookup;
        foreach (var alive in aliveMinerals.AllValues.ToArray())
        {
            mineralRecords.Remove(alive.Guid);
        }

        var location = locations.Current;
        var slots = location.Minerals;
        for (var i = 0; i < slots.Count; i++)
        {
            var mineral = minerals.Get(slots[i]);
            var record = mineralRecords.Create(NewGuid());
            record.Index.Value = i;
            record.MineralKey.Value = mineral.Key;
            record.Health.Value = mineral.TotalHealth;
            record.MineralExtraKey.Value = PickExtra();
        }

        var eventRecords = gameData.AliveLocationEvents.Lookup;
        foreach (var alive in aliveLocationEvents.AllValues.ToArray())
        {
            eventRecords.Remove(alive.Guid);
        }

        var eventSlots = location.LocationEvents;
        for (var i = 0; i < eventSlots.Count; i++)
        {
            var locationEvent = locationEvents.Get(eventSlots[i]);
            if (!locationEvent.IsAvailable)
            {
                continue;
            }

            var record = eventRecords.Create(NewGuid());
            record.Index.Value = i;
            record.LocationEventKey.Value = locationEvent.Key;
        }

        current.PlayerDestPosition = null;
        current.Data.CurrentLocationFinished.Value = false;
    }

    private static string NewGuid() => Guid.NewGuid().ToString("D");

    // A fresh pick per deposit. With no extra available (content without the "nothing" extra, or
    // every condition false) the deposit carries none instead of failing the whole regeneration.
    private string PickExtra()
    {
        var available = mineralExtras.AvailableValues;
        if (available.Count == 0)
        {
            Log.Warning("No mineral extra available; the deposit gets '" + CoreConstants.Game.MineralExtras.NOTHING + "'");
            return CoreConstants.Game.MineralExtras.NOTHING;
        }

        return RandomUtils.GetRandomElementWithIntervals(available, static e => e.Probability).Key;
    }
}

public sealed class InitialConfigureGameplayCommandHandler(CurrentModel current, LocationsModel locations, BiomesModel biomes, PowerMultsModel powerMults)
    : ICommandHandler<InitialConfigureGameplayCommand>
{
    public void Execute(CommandContext context, InitialConfigureGameplayCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);

        // A saved key whose definition a content update removed counts as empty: otherwise every
        // start would fail on the current location or multiplier.
        var location = SavedKeyFallback.Resolve(current.Location, k => locations.TryGet(k, out _), null, "current location");
        if (location == null)
        {
            current.Data.Location.Value = NextLocation.SearchInitial(biomes, locations);
            context.Execute(new ReGenerateLocationCommand());
        }

        var multiplier = SavedKeyFallback.Resolve(current.Data.PowerMultiplierKey.Value, k => powerMults.TryGet(k, out _), null, "power multiplier");
        if (multiplier == null)
        {
            current.Data.PowerMultiplierKey.Value = CoreConstants.Game.PowerMults.POWER_MULTIPLIER_X1;
        }
    }
}
