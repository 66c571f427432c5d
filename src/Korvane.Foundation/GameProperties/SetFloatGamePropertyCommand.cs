namespace Korvane.GameProperties;

/// <summary>Stores a float property, then brings the auto-synced properties up to date.</summary>
public readonly record struct SetFloatGamePropertyCommand(FloatGamePropertyName Name, float Value) : ICommand;

public sealed class SetFloatGamePropertyCommandHandler : ICommandHandler<SetFloatGamePropertyCommand>
{
    private readonly GamePropertiesModel model;

    public SetFloatGamePropertyCommandHandler(GamePropertiesModel model) => this.model = model;

    public void Execute(CommandContext context, SetFloatGamePropertyCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        model.Data.SetFloat(command.Name.Name, command.Value);
        context.Execute(default(SyncGamePropertiesCommand));
    }
}
