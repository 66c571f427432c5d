/*
 * Passes the key of each timed-event definition, with the saved lookup, to
 * SavedRecords.GetOrCreateAll. TimedEventsModel has a kind only where a saved record exists, so a
 * newly added definition needs this run first.
 */
using Game.Domain.Configuration;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.TimedEvents;

/// <summary>Gives every timed-event kind its saved record.</summary>
public readonly record struct InitialConfigureTimedEventsCommand : ICommand;

public sealed class InitialConfigureTimedEventsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureTimedEventsCommand>
{
    public void Execute(CommandContext context, InitialConfigureTimedEventsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.TimedEvents.Items, static d => d.key, gameData.TimedEvents.Lookup);
}
