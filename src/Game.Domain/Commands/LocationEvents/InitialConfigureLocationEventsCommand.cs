/*
 * Walks the location event definitions through SavedRecords.GetOrCreateAll, keyed by each
 * definition's key. These are records per kind of event; the spawned events that activation and
 * finishing look up by guid are reached through AliveLocationEventsModel instead.
 */
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Configuration;
using Game.Domain.Events;
using Game.Domain.Models.LocationEvents;
using Korvane;

namespace Game.Domain.Commands.LocationEvents;

/// <summary>Gives every kind of location event its saved record.</summary>
public readonly record struct InitialConfigureLocationEventsCommand : ICommand;

public sealed class InitialConfigureLocationEventsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationEventsCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationEventsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationEvents.Items, static d => d.key, gameData.LocationEvents.Lookup);
}
