namespace Korvane.GameProperties;

/// <summary>Adds to an int property (a missing entry counts as 0), then syncs.</summary>
public readonly record struct IncrementGamePropertyIntCommand(IntGamePropertyName Name, int AmountToAdd) : ICommand;

public sealed class IncrementGamePropertyIntCommandHandler : ICommandHandler<IncrementGamePropertyIntCommand>
{
    private readonly GamePropertiesModel model;

    public IncrementGamePropertyIntCommandHandler(GamePropertiesModel model) => this.model = model;

    public void Execute(CommandContext context, IncrementGamePropertyIntCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        model.Data.IncrementInt(command.Name.Name, command.AmountToAdd);
        context.Execute(default(SyncGamePropertiesCommand));
    }
}
