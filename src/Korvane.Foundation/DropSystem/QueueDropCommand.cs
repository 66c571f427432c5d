namespace Korvane.DropSystem;

/// <summary>Puts a reward into the saved queue; it is granted later, when the queue is opened.</summary>
public readonly record struct QueueDropCommand(Drop Drop, DropSourceType SourceType, string SourceName, string SourceKey) : ICommand;
