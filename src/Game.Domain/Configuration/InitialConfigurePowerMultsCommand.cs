/*
 * Ensures a saved record for each power multiplier definition; the definitions come from
 * PowerMults, while the records are held under PowerMultiplier.
 */
using Korvane;

namespace Game.Domain.Configuration;

public readonly record struct InitialConfigurePowerMultsCommand : ICommand;

public sealed class InitialConfigurePowerMultsCommandHandler(GameData gameData, GameDef gameDef) : ICommandHandler<InitialConfigurePowerMultsCommand>
{
    public void Execute(CommandContext context, InitialConfigurePowerMultsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.PowerMults.Items, static d => d.key, gameData.PowerMultiplier.Lookup);
}
