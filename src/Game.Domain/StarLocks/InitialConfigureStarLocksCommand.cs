/*
 * Walks the star-lock definitions and has SavedRecords get or create, under each definition's key,
 * the record in the saved game's star-lock lookup that holds that lock's level.
 */
using Game.Domain.Configuration;
using Korvane;
using Korvane.DropSystem;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Game.Domain.StarLocks;

/// <summary>Gives every star-lock definition its saved record (level 0 when new).</summary>
public readonly record struct InitialConfigureStarLocksCommand : ICommand;

public sealed class InitialConfigureStarLocksCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureStarLocksCommand>
{
    public void Execute(CommandContext context, InitialConfigureStarLocksCommand command)
    {
        SavedRecords.GetOrCreateAll(gameDef.StarLocks.Items, static d => d.key, gameData.StarLocks.Lookup);
    }
}
