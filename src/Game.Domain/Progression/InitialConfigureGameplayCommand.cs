using Game.Domain.Current;
using Game.Domain.Defs;
using Game.Domain.Locations;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Powers;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Progression;

/// <summary>At start-up: places a new player (or one whose location is gone) and gives an empty multiplier "x1".</summary>
public readonly record struct InitialConfigureGameplayCommand : ICommand;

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
