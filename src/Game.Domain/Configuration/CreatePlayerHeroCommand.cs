/*
 * Gets or creates the hero record under the fixed player key and sets its HeroKey when new, so
 * running it again leaves an existing hero unchanged.
 */
using Korvane;

namespace Game.Domain.Configuration;

/// <summary>Creates the player's hero record once.</summary>
public readonly record struct CreatePlayerHeroCommand : ICommand;

public sealed class CreatePlayerHeroCommandHandler(GameData gameData) : ICommandHandler<CreatePlayerHeroCommand>
{
    public void Execute(CommandContext context, CreatePlayerHeroCommand command)
    {
        var record = gameData.Heroes.Lookup.GetOrCreate(CoreConstants.Game.HeroGuid.PLAYER, out var created);
        if (created)
        {
            record.HeroKey.Value = CoreConstants.Game.Heroes.PLAYER;
        }
    }
}
