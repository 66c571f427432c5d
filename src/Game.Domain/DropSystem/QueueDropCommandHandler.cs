using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

// The queue's handlers live with the game, whose saved root holds the queue; the framework's own
// scans would meet roots without one.

/// <summary>Queues the drop behind every waiting one and asks for a save.</summary>
public sealed class QueueDropCommandHandler(UdDropRepo drops) : ICommandHandler<QueueDropCommand>
{
    public void Execute(CommandContext context, QueueDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        drops.CreateInternal(command.Drop, command.SourceType, command.SourceName, command.SourceKey);
        context.RequestUserDataSave();
    }
}
