namespace Korvane.DropSystem;

/// <summary>Puts a reward into the saved queue; it is granted later, when the queue is opened.</summary>
public readonly record struct QueueDropCommand(Drop Drop, DropSourceType SourceType, string SourceName, string SourceKey) : ICommand;

/// <summary>The debug console's way to grant a reward.</summary>
public readonly record struct AddDropCheatCommand(Drop Drop) : ICommand;

/// <summary>Turns a drop definition into a drop; handled by the game.</summary>
public readonly record struct BuildDropCommand(DropDef Def) : ICommand<Drop>;

/// <summary>Grants the queued drop of that GUID and takes it out of the queue; handled by the game.</summary>
public readonly record struct OpenDropCommand(string DropGuid) : ICommand;
