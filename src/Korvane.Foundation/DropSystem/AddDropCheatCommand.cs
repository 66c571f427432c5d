namespace Korvane.DropSystem;

/// <summary>The debug console's way to grant a reward.</summary>
public readonly record struct AddDropCheatCommand(Drop Drop) : ICommand;
