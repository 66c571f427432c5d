using Game.Domain.Current;
using Game.Domain.Locations;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Powers;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Logging;

namespace Game.Domain.Progression;

/// <summary>The hero walked through the location's finish: the location is done and its biome counts it.</summary>
public readonly record struct MarkCurrentLocationFinishedCommand : ICommand;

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
        biome.Data.CompletedLocationsCount.Value = global::Game.Domain.Currencies.Saturation.Add(biome.Data.CompletedLocationsCount.Value, 1);
        context.RequestUserDataSave();

        var arg = new AnalyticsArg("biome_key", biome.Key);
        arg.Add(new AnalyticsArg("count", biome.Data.CompletedLocationsCount.Value));
        arg.Add(new AnalyticsArg("location_key", location.Key));
        analytics.Send("finish_location", arg);
    }
}
