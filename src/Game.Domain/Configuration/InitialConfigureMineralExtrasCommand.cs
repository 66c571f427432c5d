/*
 * Ensures a saved record for each mineral extra definition through SavedRecords.GetOrCreateAll;
 * with no callback, nothing is copied from the definition into the record.
 */
using Korvane;

namespace Game.Domain.Configuration;

public readonly record struct InitialConfigureMineralExtrasCommand : ICommand;

public sealed class InitialConfigureMineralExtrasCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureMineralExtrasCommand>
{
    public void Execute(CommandContext context, InitialConfigureMineralExtrasCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.MineralExtras.Items, static d => d.key, gameData.MineralExtras.Lookup);
}
