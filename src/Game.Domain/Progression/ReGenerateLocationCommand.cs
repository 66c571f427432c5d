using Game.Domain.Current;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Progression;

/// <summary>Builds the current location's deposits and events anew; runs nested, saves nothing of its own.</summary>
public readonly record struct ReGenerateLocationCommand : ICommand;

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
