/*
 * Turns a collectible card drop into a CollectibleCardAddAmountCommand, whose card is named by the
 * drop's item key.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

public readonly record struct OpenCollectibleCardDropCommand(Drop drop) : ICommand;

public sealed class OpenCollectibleCardDropCommandHandler : ICommandHandler<OpenCollectibleCardDropCommand>
{
    public void Execute(CommandContext context, OpenCollectibleCardDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Runs before the grant, so a drop that it rejects never reaches the command that changes
        // the card amount.
        DropChecks.Check(command.drop, CoreConstants.DropTypes.COLLECTIBLE_CARD, "Not a collectible card drop", "Collectible card drop must be with int amount");
        context.Execute(new CollectibleCardAddAmountCommand(command.drop.ItemKey, command.drop.IntAmount));
    }
}
