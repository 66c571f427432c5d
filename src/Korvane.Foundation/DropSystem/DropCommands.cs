using Korvane.Install;

namespace Korvane.DropSystem;

/// <summary>Puts a reward into the saved queue; it is granted later, when the queue is opened.</summary>
public readonly record struct QueueDropCommand(Drop Drop, DropSourceType SourceType, string SourceName, string SourceKey) : ICommand;

/// <summary>The debug console's way to grant a reward.</summary>
public readonly record struct AddDropCheatCommand(Drop Drop) : ICommand;

/// <summary>Turns a drop definition into a drop; handled by the game.</summary>
public readonly record struct BuildDropCommand(DropDef Def) : ICommand<Drop>;

/// <summary>Grants the queued drop of that GUID and takes it out of the queue; handled by the game.</summary>
public readonly record struct OpenDropCommand(string DropGuid) : ICommand;

[SkipInstallWithoutDependency(typeof(UdDropRepo))]
public sealed class QueueDropCommandHandler(UdDropRepo drops) : ICommandHandler<QueueDropCommand>
{
    public void Execute(CommandContext context, QueueDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        drops.CreateInternal(command.Drop, command.SourceType, command.SourceName, command.SourceKey);
        context.RequestUserDataSave();
    }
}

[SkipInstallWithoutDependency(typeof(UdDropRepo))]
public sealed class AddDropCheatCommandHandler : ICommandHandler<AddDropCheatCommand>
{
    public void Execute(CommandContext context, AddDropCheatCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Execute(new QueueDropCommand(command.Drop, DropSourceType.InGame, "cheat", "cheat_console"));
    }
}
