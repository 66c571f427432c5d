namespace Korvane.GameProperties;

/// <summary>Stores a bool property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetBoolGamePropertyCommand(BoolGamePropertyName Name, bool Value) : ICommand;

public sealed class SetBoolGamePropertyCommandHandler : ICommandHandler<SetBoolGamePropertyCommand>
{
    private readonly GamePropertiesModel model;

    public SetBoolGamePropertyCommandHandler(GamePropertiesModel model) => this.model = model;

    public void Execute(CommandContext context, SetBoolGamePropertyCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        model.Data.SetBool(command.Name.Name, command.Value);
        context.Execute(default(SyncGamePropertiesCommand));
    }
}
