namespace Korvane.DropSystem;

/// <summary>Grants the queued drop of that GUID and takes it out of the queue; handled by the game.</summary>
public readonly record struct OpenDropCommand(string DropGuid) : ICommand;
