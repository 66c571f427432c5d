using System.Runtime.CompilerServices;

namespace Korvane;

/// <summary>Marks a flow without a result. Flows are small value records.</summary>
public interface IFlow
{
}

/// <summary>Marks a flow whose runner yields a <typeparamref name="TResult"/>.</summary>
public interface IFlow<TResult>
{
}

/// <summary>The base of every flow runner; the running-flow stack and the interruption counters key on it.</summary>
public interface IFlowRunnerBase
{
}

public interface IFlowRunner<TFlow> : IFlowRunnerBase
    where TFlow : struct, IFlow
{
    Task Execute(FlowContext context, TFlow flow);
}

public interface IFlowRunner<TFlow, TResult> : IFlowRunnerBase
    where TFlow : struct, IFlow<TResult>
{
    Task<TResult> Execute(FlowContext context, TFlow flow);
}

/// <summary>The slot of one flow type, reached from code generic over it.</summary>
internal static class FlowRunnerCache<TFlow>
    where TFlow : struct, IFlow
{
    public static readonly HandlerSlot Slot = HandlerSlot.For(typeof(IFlowRunner<TFlow>));

    public static string Name => Slot.Name;

    public static IFlowRunner<TFlow>? Handler
    {
        get => Unsafe.As<IFlowRunner<TFlow>>(Slot.Handler);
        set => Slot.Set(value);
    }
}

/// <summary>The slot of one flow type with a result.</summary>
internal static class FlowRunnerCache<TFlow, TResult>
    where TFlow : struct, IFlow<TResult>
{
    public static readonly HandlerSlot Slot = HandlerSlot.For(typeof(IFlowRunner<TFlow, TResult>));

    public static string Name => Slot.Name;

    public static IFlowRunner<TFlow, TResult>? Handler
    {
        get => Unsafe.As<IFlowRunner<TFlow, TResult>>(Slot.Handler);
        set => Slot.Set(value);
    }
}

/// <summary>The first flow of the game, started once by the boot with the deep link pending at start.</summary>
public readonly record struct AppStartupFlow(string? Deeplink) : IFlow;

/// <summary>One pass of the game's per-update checks.</summary>
public readonly record struct AppUpdateFlow(bool IsFirstRun) : IFlow;

/// <summary>Handles one consumed deep link.</summary>
public readonly record struct AppDeeplinkFlow(string Deeplink) : IFlow;

/// <summary>Asks the player whether to quit; started by the back key when nothing else takes it.</summary>
public readonly record struct AppQuitFlow : IFlow;
