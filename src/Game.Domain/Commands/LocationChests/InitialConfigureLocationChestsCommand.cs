/*
 * Hands the chest definitions and the saved chest records to SavedRecords.GetOrCreateAll without a
 * callback, so a new record keeps its own defaults and an existing one stays as it was saved.
 */
using Game.Domain.Configuration;
using Game.Domain.Models.LocationChests;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationChests;

/// <summary>Gives every chest kind its saved record.</summary>
public readonly record struct InitialConfigureLocationChestsCommand : ICommand;

public sealed class InitialConfigureLocationChestsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationChestsCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationChestsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationChests.Items, static d => d.key, gameData.LocationChests.Lookup);
}
