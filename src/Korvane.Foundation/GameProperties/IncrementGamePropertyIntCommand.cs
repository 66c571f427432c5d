namespace Korvane.GameProperties;

/// <summary>Adds to an int property (a missing entry counts as 0), then syncs.</summary>
public readonly record struct IncrementGamePropertyIntCommand(IntGamePropertyName Name, int AmountToAdd) : ICommand;
