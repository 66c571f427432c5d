/*
 * Hands the configured card-battle kinds, identified by their `key`, and the saved lookup to
 * `SavedRecords.GetOrCreateAll`, which keeps the set of saved records in step with the
 * configuration without any battle being started here.
 */
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.UserData.LocationCardBattles;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>Gives every card-battle kind its saved record.</summary>
public readonly record struct InitialConfigureLocationCardBattlesCommand : ICommand;

public sealed class InitialConfigureLocationCardBattlesCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationCardBattlesCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationCardBattlesCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationCardBattles.Items, static d => d.key, gameData.LocationCardBattles.Lookup);
}
