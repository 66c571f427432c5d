namespace Korvane;

/// <summary>Marks a command without a result. Commands are small value records.</summary>
public interface ICommand
{
}

/// <summary>Marks a command whose handler returns a <typeparamref name="TResult"/>.</summary>
public interface ICommand<TResult>
{
}

/// <summary>The base of every command handler; what the hub's running-handler stack holds.</summary>
public interface ICommandHandlerBase
{
}

public interface ICommandHandler<TCommand> : ICommandHandlerBase
    where TCommand : struct, ICommand
{
    void Execute(CommandContext context, TCommand command);
}

public interface ICommandHandler<TCommand, TResult> : ICommandHandlerBase
    where TCommand : struct, ICommand<TResult>
{
    TResult Execute(CommandContext context, TCommand command);
}

/// <summary>A handler that also implements this is not reported to analytics (the frequent ones).</summary>
public interface INonLoggedCommandHandler
{
}

/// <summary>
/// The process-wide slot of one command type: name, report payload and handler, read directly by
/// the command path, so executing a command looks nothing up and allocates nothing.
/// </summary>
internal static class CommandHandlerCache<TCommand>
    where TCommand : struct, ICommand
{
    public static readonly string Name = typeof(TCommand).Name;

    // Type names hold no quotes, so the fixed report can be built once by hand.
    public static readonly string JsonPayload = "{\"command\": \"" + Name + "\"}";

    public static ICommandHandler<TCommand>? Handler;

    public static bool IsLoggingEnabled;

    internal static void Register(ICommandHandlerBase handler)
    {
        Handler = (ICommandHandler<TCommand>)handler;
        IsLoggingEnabled = handler is not INonLoggedCommandHandler;
    }
}

/// <summary>The slot of one command type with a result; distinct from the slot without one.</summary>
internal static class CommandHandlerCache<TCommand, TResult>
    where TCommand : struct, ICommand<TResult>
{
    public static readonly string Name = typeof(TCommand).Name;

    public static readonly string JsonPayload = "{\"command\": \"" + Name + "\"}";

    public static ICommandHandler<TCommand, TResult>? Handler;

    public static bool IsLoggingEnabled;

    internal static void Register(ICommandHandlerBase handler)
    {
        Handler = (ICommandHandler<TCommand, TResult>)handler;
        IsLoggingEnabled = handler is not INonLoggedCommandHandler;
    }
}
