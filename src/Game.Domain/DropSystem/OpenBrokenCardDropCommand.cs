/*
 * Opens a broken-card drop: once the checks pass, it hands the item key and amount to
 * BrokenCardAddAmountCommand and changes no card state itself.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

public readonly record struct OpenBrokenCardDropCommand(Drop drop) : ICommand;

public sealed class OpenBrokenCardDropCommandHandler : ICommandHandler<OpenBrokenCardDropCommand>
{
    public void Execute(CommandContext context, OpenBrokenCardDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Throws before the add command is sent, so a mismatched drop credits nothing.
        DropChecks.Check(command.drop, CoreConstants.DropTypes.BROKEN_CARD, "Not a broken card drop", "Broken card drop must be with int amount");
        context.Execute(new BrokenCardAddAmountCommand(command.drop.ItemKey, command.drop.IntAmount));
    }
}
