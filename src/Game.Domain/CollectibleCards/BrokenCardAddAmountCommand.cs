/*
 * Creates the asked number of saved broken card records, then syncs the game properties once after
 * the loop.
 */
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.Domain.UserData.CollectibleCards;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Game.Domain.CollectibleCards;

/// <summary>Adds broken cards of one kind, one saved record each.</summary>
public readonly record struct BrokenCardAddAmountCommand(string brokenCardKey, int amountToAdd) : ICommand;

public sealed class BrokenCardAddAmountCommandHandler(GameData gameData) : ICommandHandler<BrokenCardAddAmountCommand>
{
    public void Execute(CommandContext context, BrokenCardAddAmountCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (command.amountToAdd < 0)
        {
            Log.Error("BrokenCardAddAmountCommand.amountToAdd must be non negative");
            return;
        }

        for (var i = 0; i < command.amountToAdd; i++)
        {
            // A fresh GUID per record lets several broken cards of one kind exist side by side: an
            // amount of 3 gives three keys with the same CardKey. An amount of 0 creates nothing
            // but still reaches the sync.
            gameData.BrokenCards.Lookup.Create(Guid.NewGuid().ToString("D")).CardKey.Value = command.brokenCardKey;
        }

        context.Execute(new SyncGamePropertiesCommand());
    }
}
