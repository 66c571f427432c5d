namespace Korvane.GameProperties;

/// <summary>Stores an int property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetIntGamePropertyCommand(IntGamePropertyName Name, int Value) : ICommand;
