/*
 * Writes single game properties into the saved data and then refreshes the properties derived from
 * them. Each set or increment handler changes one entry through the shared model's Data, then
 * executes SyncGamePropertiesCommand on the same context, whose handler calls SyncAll on the
 * model. The write must come first, since a sync run before it would copy values computed from the
 * old state.
 */
namespace Korvane.GameProperties;

public sealed class SetBoolGamePropertyCommandHandler : ICommandHandler<SetBoolGamePropertyCommand>
{
    private readonly GamePropertiesModel model;

    public SetBoolGamePropertyCommandHandler(GamePropertiesModel model) => this.model = model;

    public void Execute(CommandContext context, SetBoolGamePropertyCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Only the name string is the key; the DefaultValue carried by the command's name is
        // ignored here. SetBool creates a missing entry, so a transaction must already be open.
        model.Data.SetBool(command.Name.Name, command.Value);
        context.Execute(default(SyncGamePropertiesCommand));
    }
}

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

public sealed class IncrementGamePropertyIntCommandHandler : ICommandHandler<IncrementGamePropertyIntCommand>
{
    private readonly GamePropertiesModel model;

    public IncrementGamePropertyIntCommandHandler(GamePropertiesModel model) => this.model = model;

    public void Execute(CommandContext context, IncrementGamePropertyIntCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A missing entry starts at 0, not at the name's DefaultValue: with a default of 5 and an
        // amount of 2, the first increment stores 2, not 7.
        model.Data.IncrementInt(command.Name.Name, command.AmountToAdd);
        context.Execute(default(SyncGamePropertiesCommand));
    }
}

/// <summary>Runs after every change of a synced source, many times a minute: it sends no "command" report.</summary>
public sealed class SyncGamePropertiesCommandHandler : ICommandHandler<SyncGamePropertiesCommand>, INonLoggedCommandHandler
{
    private readonly GamePropertiesModel model;

    public SyncGamePropertiesCommandHandler(GamePropertiesModel model) => this.model = model;

    /// <summary>
    /// Calls the model directly and executes no further command, so the sync that ends the other
    /// handlers does not start another one.
    /// </summary>
    public void Execute(CommandContext context, SyncGamePropertiesCommand command) => model.SyncAll();
}
