/*
 * Passes the configured blacksmith definitions, each identified by its `key`, to
 * `SavedRecords.GetOrCreateAll` together with the saved lookup, so that one command prepares the
 * saved records of the whole configured set.
 */
using Game.Domain.Configuration;
using Game.Domain.UserData.Current;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationBlacksmiths;

public readonly record struct InitialConfigureLocationBlacksmithsCommand : ICommand;

public sealed class InitialConfigureLocationBlacksmithsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationBlacksmithsCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationBlacksmithsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationBlacksmiths.Items, static d => d.key, gameData.LocationBlacksmiths.Lookup);
}
