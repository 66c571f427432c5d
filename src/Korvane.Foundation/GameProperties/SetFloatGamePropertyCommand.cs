namespace Korvane.GameProperties;

/// <summary>Stores a float property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetFloatGamePropertyCommand(FloatGamePropertyName Name, float Value) : ICommand;
