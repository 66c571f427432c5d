/*
 * Advances the player within a chosen biome: the handler stores the key that NextLocation.Find
 * returns, rebuilds the location through a nested command, then requests one save covering both.
 */
using Game.Domain.Current;
using Game.Domain.Locations;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Powers;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Progression;

/// <summary>Moves the player to the next location of the chosen biome and builds its deposits and events.</summary>
public readonly record struct MoveToNextLocationAndReGenerateCommand(string biomeKey) : ICommand;

public sealed class MoveToNextLocationAndReGenerateCommandHandler(BiomesModel biomes, LocationsModel locations, CurrentModel current)
    : ICommandHandler<MoveToNextLocationAndReGenerateCommand>
{
    public void Execute(CommandContext context, MoveToNextLocationAndReGenerateCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Comes before the rebuild, which works on the current location. Find can also shift the
        // location weights, so call it once per move.
        current.Data.Location.Value = NextLocation.Find(biomes, locations, command.biomeKey);
        current.Data.NextBiomeVariants.Clear();
        context.Execute(new ReGenerateLocationCommand());
        context.RequestUserDataSave();
    }
}
