/*
 * Turns a mineral drop into a MineralAddAmountCommand for the mineral that the drop's item key
 * names.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

public readonly record struct OpenMineralDropCommand(Drop drop) : ICommand;

public sealed class OpenMineralDropCommandHandler : ICommandHandler<OpenMineralDropCommand>
{
    public void Execute(CommandContext context, OpenMineralDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        DropChecks.Check(command.drop, CoreConstants.DropTypes.MINERAL, "Not a mineral drop", "Mineral drop must be with int amount");
        // The drop's amount is the third argument; the second is 1 whatever the drop holds, so
        // keep the two in this order.
        context.Execute(new MineralAddAmountCommand(command.drop.ItemKey, 1, command.drop.IntAmount));
    }
}
