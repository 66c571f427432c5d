/*
 * Raises the saved copy count of one card kind, refusing a negative amount, and then syncs the
 * game properties.
 */
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.Domain.UserData.CollectibleCards;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Game.Domain.CollectibleCards;

/// <summary>Adds copies of one card kind.</summary>
public readonly record struct CollectibleCardAddAmountCommand(string collectibleCardKey, int amountToAdd) : ICommand;

public sealed class CollectibleCardAddAmountCommandHandler(CollectibleCardsModel cards) : ICommandHandler<CollectibleCardAddAmountCommand>
{
    public void Execute(CommandContext context, CollectibleCardAddAmountCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (command.amountToAdd < 0)
        {
            Log.Error("CollectibleCardAddAmountCommand.amountToAdd must be non negative");
            return;
        }

        // The count's holder is kept in a local so that the sum is read from and written back to
        // the same saved value.
        var count = cards.Get(command.collectibleCardKey).Data.CardsCount;
        // Saturation.Add forms the sum, so the rule for totals near the limit of int lives in that
        // helper and not here.
        count.Value = global::Game.Domain.Currencies.Saturation.Add(count.Value, command.amountToAdd);
        context.Execute(new SyncGamePropertiesCommand());
    }
}
