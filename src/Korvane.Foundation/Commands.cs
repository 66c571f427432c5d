using System.Runtime.CompilerServices;
using Korvane.Platform.Scoping;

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
/// The process-wide slot of one command or flow type, keyed by the handler interface that serves it
/// (<c>ICommandHandler&lt;TCommand&gt;</c>, <c>IFlowRunner&lt;TFlow, TResult&gt;</c> ...): its name, report
/// payload and handler. Registration fills it without touching any code generic over the command type,
/// so registering the many handlers of a game compiles nothing per type; only a type actually executed
/// pays for its small generic accessor, which then reads the slot directly, looking nothing up.
/// </summary>
internal sealed class HandlerSlot
{
    private static readonly Dictionary<Type, HandlerSlot> Slots = [];

    // Slots are made on registration and on the first use of each type; tests build hubs on several threads.
    private static readonly Lock SlotsLock = new();

    private HandlerSlot(Type handlerInterface)
    {
        HandlerInterface = handlerInterface;
        Name = handlerInterface.GenericTypeArguments[0].Name;

        // Type names hold no quotes, so the fixed report can be built once by hand.
        JsonPayload = "{\"command\": \"" + Name + "\"}";
    }

    /// <summary>The interface every handler of this slot implements; checked when one is stored.</summary>
    public Type HandlerInterface { get; }

    public string Name { get; }

    public string JsonPayload { get; }

    // Each hub fills the slots with its handlers; a test host's scope keeps its hub's apart.
    private readonly ProcessWide<object?> handler = new((object?)null);

    /// <summary>
    /// The handler; always null or an instance of <see cref="HandlerInterface"/>, which lets the typed
    /// accessors reinterpret it without a cast.
    /// </summary>
    public object? Handler => handler.Value;

    public bool IsLoggingEnabled => handler.Value is not null and not INonLoggedCommandHandler;

    /// <summary>The slot of the closed handler interface <paramref name="handlerInterface"/>, made on first request.</summary>
    public static HandlerSlot For(Type handlerInterface)
    {
        lock (SlotsLock)
        {
            if (!Slots.TryGetValue(handlerInterface, out var slot))
            {
                slot = new HandlerSlot(handlerInterface);
                Slots.Add(handlerInterface, slot);
            }

            return slot;
        }
    }

    /// <summary>
    /// The slot serving <paramref name="subject"/> (and <paramref name="result"/>, for a form with a result)
    /// through the open interface <paramref name="form"/>, or null for a type of the wrong shape: one the
    /// interface's constraints refuse, or an open generic type, which names no one slot.
    /// </summary>
    public static HandlerSlot? Find(Type form, Type[] arguments)
    {
        Type handlerInterface;
        try
        {
            handlerInterface = form.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }

        return handlerInterface.ContainsGenericParameters ? null : For(handlerInterface);
    }

    /// <summary>Stores <paramref name="handler"/>, replacing any earlier one; false when it does not serve this slot.</summary>
    public bool TryFill(object handler)
    {
        if (!HandlerInterface.IsInstanceOfType(handler))
        {
            return false;
        }

        this.handler.Value = handler;
        return true;
    }

    /// <summary>Stores or clears a handler already known to serve this slot.</summary>
    public void Set(object? handler)
    {
        this.handler.Value = handler;
    }
}

/// <summary>The slot of one command type, reached from code generic over it.</summary>
internal static class CommandHandlerCache<TCommand>
    where TCommand : struct, ICommand
{
    public static readonly HandlerSlot Slot = HandlerSlot.For(typeof(ICommandHandler<TCommand>));

    public static string Name => Slot.Name;

    public static ICommandHandler<TCommand>? Handler
    {
        get => Unsafe.As<ICommandHandler<TCommand>>(Slot.Handler);
        set => Slot.Set(value);
    }
}

/// <summary>The slot of one command type with a result; distinct from the slot without one.</summary>
internal static class CommandHandlerCache<TCommand, TResult>
    where TCommand : struct, ICommand<TResult>
{
    public static readonly HandlerSlot Slot = HandlerSlot.For(typeof(ICommandHandler<TCommand, TResult>));

    public static string Name => Slot.Name;

    public static ICommandHandler<TCommand, TResult>? Handler
    {
        get => Unsafe.As<ICommandHandler<TCommand, TResult>>(Slot.Handler);
        set => Slot.Set(value);
    }
}
