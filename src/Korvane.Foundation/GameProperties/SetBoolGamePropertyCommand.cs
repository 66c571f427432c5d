namespace Korvane.GameProperties;

/// <summary>Stores a bool property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetBoolGamePropertyCommand(BoolGamePropertyName Name, bool Value) : ICommand;
