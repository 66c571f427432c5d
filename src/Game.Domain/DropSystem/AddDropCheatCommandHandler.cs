/*
 * Wraps the cheat command's drop in a QueueDropCommand tagged with cheat labels, so nothing is
 * granted here; opening is a separate command.
 */
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

/// <summary>Queues the console's drop as an in-game reward.</summary>
public sealed class AddDropCheatCommandHandler : ICommandHandler<AddDropCheatCommand>
{
    public void Execute(CommandContext context, AddDropCheatCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Execute(new QueueDropCommand(command.Drop, DropSourceType.InGame, "cheat", "cheat_console"));
    }
}
