namespace Korvane.GameProperties;

/// <summary>Stores a bool property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetBoolGamePropertyCommand(BoolGamePropertyName Name, bool Value) : ICommand;

/// <summary>Stores an int property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetIntGamePropertyCommand(IntGamePropertyName Name, int Value) : ICommand;

/// <summary>Stores a float property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetFloatGamePropertyCommand(FloatGamePropertyName Name, float Value) : ICommand;

/// <summary>Adds to an int property (a missing entry counts as 0), then syncs.</summary>
public readonly record struct IncrementGamePropertyIntCommand(IntGamePropertyName Name, int AmountToAdd) : ICommand;

/// <summary>Copies every auto-synced getter's value into its saved property until nothing changes.</summary>
public readonly record struct SyncGamePropertiesCommand : ICommand;
