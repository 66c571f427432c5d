namespace Korvane.GameProperties;

/// <summary>Stores an int property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetIntGamePropertyCommand(IntGamePropertyName Name, int Value) : ICommand;

public sealed class SetIntGamePropertyCommandHandler : ICommandHandler<SetIntGamePropertyCommand>
{
    private readonly GamePropertiesModel model;

    public SetIntGamePropertyCommandHandler(GamePropertiesModel model) => this.model = model;

    public void Execute(CommandContext context, SetIntGamePropertyCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        model.Data.SetInt(command.Name.Name, command.Value);
        context.Execute(default(SyncGamePropertiesCommand));
    }
}
