namespace Korvane.GameProperties;

/// <summary>Copies every auto-synced getter's value into its saved property until nothing changes.</summary>
public readonly record struct SyncGamePropertiesCommand : ICommand;
