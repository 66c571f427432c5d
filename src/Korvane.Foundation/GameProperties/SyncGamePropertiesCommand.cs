namespace Korvane.GameProperties;

/// <summary>Copies every auto-synced getter's value into its saved property until nothing changes.</summary>
public readonly record struct SyncGamePropertiesCommand : ICommand;

/// <summary>Runs after every change of a synced source, many times a minute: it sends no "command" report.</summary>
public sealed class SyncGamePropertiesCommandHandler : ICommandHandler<SyncGamePropertiesCommand>, INonLoggedCommandHandler
{
    private readonly GamePropertiesModel model;

    public SyncGamePropertiesCommandHandler(GamePropertiesModel model) => this.model = model;

    public void Execute(CommandContext context, SyncGamePropertiesCommand command) => model.SyncAll();
}
