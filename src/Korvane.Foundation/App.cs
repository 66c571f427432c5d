using System.Runtime.CompilerServices;
using Korvane.Install;
using Korvane.Platform.Logging;
using Korvane.Platform.Scoping;
using Korvane.Platform.Screens;
using Korvane.UserData;

namespace Korvane;

public enum AppNavigatorType
{
    Root = 0,
    System = 1,
}

/// <summary>The build's platform names; each value equals its name.</summary>
public static class GamePlatform
{
    public const string EDITOR = "EDITOR";
    public const string ANDROID_DEV = "ANDROID_DEV";
    public const string ANDROID_PROD = "ANDROID_PROD";
    public const string IOS_DEV = "IOS_DEV";
    public const string IOS_PROD = "IOS_PROD";
    public const string STEAM_DEV = "STEAM_DEV";
    public const string STEAM_PROD = "STEAM_PROD";
}

/// <summary>
/// The application hub, one per process. Every change of saved state runs as a command inside one
/// user-data transaction named after the command; flows run one top-level flow at a time unless
/// the running one has declared itself interruptible. Main thread only.
/// </summary>
public sealed class App
{
    internal const string CommandEventName = "command";
    internal const string FlowInitiateFailedEventName = "flow_initiate_failed";

    // One hub per process; a test host's scope holds one of its own, so hubs of parallel tests stay apart.
    private static readonly ProcessWide<App?> CurrentHub = new((App?)null);

    private readonly Stack<ICommandHandlerBase?> executingCommandHandlers;

    // A list, not a stack: a finishing flow removes its own topmost entry, which is the top
    // whenever flows end in the order they started.
    private readonly List<IFlowRunnerBase?> executingFlowRunners;
    private string? pendingDeeplink;

    public App(string platform, GlobalKey<NavigatorState> rootNavigatorKey, GlobalKey<NavigatorState> systemNavigatorKey)
    {
        Container = new ServicesContainer();
        FlowInterruptionScopes = new Dictionary<IFlowRunnerBase, int>(ReferenceEqualityComparer.Instance);
        executingCommandHandlers = new Stack<ICommandHandlerBase?>();
        executingFlowRunners = new List<IFlowRunnerBase?>();
        FlowContext = new FlowContext();
        CommandContext = new CommandContext();
        Platform = platform;
        RootNavigatorKey = rootNavigatorKey;
        SystemNavigatorKey = systemNavigatorKey;
    }

    /// <summary>The one hub; set by the boot right after construction, cleared when the boot ends.</summary>
    public static App? Current
    {
        get => CurrentHub.Value;
        internal set => CurrentHub.Value = value;
    }

    /// <summary>The runner on top of the running-flow stack, or null when no flow runs.</summary>
    public static IFlowRunnerBase? ExecutingFlow
    {
        get
        {
            var runners = CurrentHub.Value?.executingFlowRunners;
            return runners is { Count: > 0 } ? runners[^1] : null;
        }
    }

    public string Platform { get; }

    internal GlobalKey<NavigatorState> RootNavigatorKey { get; }

    internal GlobalKey<NavigatorState> SystemNavigatorKey { get; }

    internal ServicesContainer Container { get; }

    internal IUserDataService? UserDataService { get; set; }

    internal Dictionary<IFlowRunnerBase, int> FlowInterruptionScopes { get; }

    internal FlowContext FlowContext { get; }

    internal CommandContext CommandContext { get; }

    internal int ExecutingCommandHandlerCount => executingCommandHandlers.Count;

    internal IReadOnlyList<IFlowRunnerBase?> ExecutingFlowRunners => executingFlowRunners;

    internal void SetUserDataService(IUserDataService service) => UserDataService = service;

    internal void RegisterCommandHandler(Type commandType, ICommandHandlerBase handler)
    {
        ArgumentNullException.ThrowIfNull(commandType);
        ArgumentNullException.ThrowIfNull(handler);
        if (!TryFillSlot(typeof(ICommandHandler<>), [commandType], handler))
        {
            Log.Warning("Failed to register command handler for command '" + commandType.Name + "'");
        }
    }

    internal void RegisterCommandHandler(Type commandType, Type resultType, ICommandHandlerBase handler)
    {
        ArgumentNullException.ThrowIfNull(commandType);
        ArgumentNullException.ThrowIfNull(resultType);
        ArgumentNullException.ThrowIfNull(handler);
        if (!TryFillSlot(typeof(ICommandHandler<,>), [commandType, resultType], handler))
        {
            Log.Warning("Failed to register command handler for command '" + commandType.Name + "'");
        }
    }

    internal void RegisterFlowRunner(Type flowType, IFlowRunnerBase handler)
    {
        ArgumentNullException.ThrowIfNull(flowType);
        ArgumentNullException.ThrowIfNull(handler);
        if (!TryFillSlot(typeof(IFlowRunner<>), [flowType], handler))
        {
            Log.Warning("Failed to register flow runner for flow '" + flowType.Name + "'");
        }
    }

    internal void RegisterFlowRunner(Type flowType, Type resultType, IFlowRunnerBase handler)
    {
        ArgumentNullException.ThrowIfNull(flowType);
        ArgumentNullException.ThrowIfNull(handler);

        // No null test of the result type: a missing one makes the slot unobtainable.
        if (resultType is null || !TryFillSlot(typeof(IFlowRunner<,>), [flowType, resultType], handler))
        {
            Log.Warning("Failed to register flow runner for flow '" + flowType.Name + "'");
        }
    }

    /// <summary>
    /// The top-level command path: report, begin a transaction named after the command, run the
    /// handler, commit, then save when asked and no handler is running. Nothing is guarded: a
    /// failing handler leaves its transaction open, which stops the game on the next frame.
    /// </summary>
    internal void ExecuteWithTransaction<TCommand>(TCommand command)
        where TCommand : struct, ICommand
    {
        var slot = CommandHandlerCache<TCommand>.Slot;
        var root = BeginCommand(slot);
        Unsafe.As<ICommandHandler<TCommand>>(slot.Handler)!.Execute(CommandContext, command);
        EndCommand(root);
    }

    internal TResult ExecuteWithTransaction<TCommand, TResult>(TCommand command)
        where TCommand : struct, ICommand<TResult>
    {
        var slot = CommandHandlerCache<TCommand, TResult>.Slot;
        var root = BeginCommand(slot);
        var result = Unsafe.As<ICommandHandler<TCommand, TResult>>(slot.Handler)!.Execute(CommandContext, command);
        EndCommand(root);
        return result;
    }

    /// <summary>A nested command: no report, no transaction, no stack entry, no save.</summary>
    internal void ExecuteDirect<TCommand>(TCommand command)
        where TCommand : struct, ICommand =>
        Unsafe.As<ICommandHandler<TCommand>>(HandlerOf(CommandHandlerCache<TCommand>.Slot)).Execute(CommandContext, command);

    internal TResult ExecuteDirect<TCommand, TResult>(TCommand command)
        where TCommand : struct, ICommand<TResult> =>
        Unsafe.As<ICommandHandler<TCommand, TResult>>(HandlerOf(CommandHandlerCache<TCommand, TResult>.Slot)).Execute(CommandContext, command);

    /// <summary>The single-flow test: no flow runs, or the top runner is inside an interruption scope.</summary>
    internal bool IsFlowExecutionAllowed()
    {
        if (executingFlowRunners.Count == 0)
        {
            return true;
        }

        var top = executingFlowRunners[^1];
        return top is not null && FlowInterruptionScopes.TryGetValue(top, out var count) && count > 0;
    }

    internal bool IsFlowHandlerExist<TFlow>()
        where TFlow : struct, IFlow => FlowRunnerCache<TFlow>.Handler is not null;

    /// <summary>
    /// Starts a flow; runs synchronously up to the runner's first suspension. A refused start of
    /// the update flow completes silently; of another flow, it reports "flow_initiate_failed" with
    /// the running runners' path and completes.
    /// </summary>
    internal Task InitiateFlow<TFlow>(TFlow flow, bool checkSingle)
        where TFlow : struct, IFlow
    {
        var runner = FlowRunnerCache<TFlow>.Handler;
        if (checkSingle && !IsFlowExecutionAllowed())
        {
            if (typeof(TFlow) != typeof(AppUpdateFlow))
            {
                ReportRefusedFlow(FlowRunnerCache<TFlow>.Name);
            }

            return Task.CompletedTask;
        }

        executingFlowRunners.Add(runner);
        return RunFlow(runner, flow);
    }

    /// <summary>A refused start of a flow with a result fails its task; nothing is reported.</summary>
    internal Task<TResult> InitiateFlow<TFlow, TResult>(TFlow flow, bool checkSingle)
        where TFlow : struct, IFlow<TResult>
    {
        var runner = FlowRunnerCache<TFlow, TResult>.Handler;
        if (checkSingle && !IsFlowExecutionAllowed())
        {
            return Task.FromException<TResult>(new InvalidOperationException(
                "Flow '" + FlowRunnerCache<TFlow, TResult>.Name + "' cannot be executed because another flow already running"));
        }

        executingFlowRunners.Add(runner);
        return RunFlow(runner, flow);
    }

    internal NavigatorState? GetNavigator(AppNavigatorType type) => type switch
    {
        AppNavigatorType.System => SystemNavigatorKey.CurrentState,
        AppNavigatorType.Root => RootNavigatorKey.CurrentState,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public bool IsRootNavigatorOnMainScreen() => GetNavigator(AppNavigatorType.Root)?.Count == 1;

    /// <summary>
    /// True while the root navigator shows its first screen alone and no popup of the system
    /// navigator (a tutorial, a developer list) lies over it: the player's hands then reach the world
    /// under that screen, as a press on it does.
    /// </summary>
    public bool IsMainScreenInFront() => IsRootNavigatorOnMainScreen() && GetNavigator(AppNavigatorType.System) is not { Count: > 1 };

    /// <summary>Longest deep link accepted; links come from outside the program and are kept as plain text.</summary>
    internal const int MaxDeeplinkLength = 2048;

    internal const string DeeplinkTooLongMessage = "Deeplink ignored: longer than 2048 characters";

    /// <summary>
    /// Keeps one pending deep link for the next loop pass; a new one replaces the old. A link is outside input: it is stored as text only, and
    /// one longer than <see cref="MaxDeeplinkLength"/> is dropped with an error rather than queued.
    /// </summary>
    internal void QueueDeeplink(string? link)
    {
        if (link is { Length: > MaxDeeplinkLength })
        {
            Log.Error(DeeplinkTooLongMessage);
            return;
        }

        pendingDeeplink = link;
    }

    /// <summary>Hands out the pending link and clears the slot; true only for a non-empty link.</summary>
    internal bool TryConsumeDeeplink(out string? link)
    {
        link = pendingDeeplink;
        pendingDeeplink = null;
        return !string.IsNullOrEmpty(link);
    }

    private static InvalidOperationException NoHandler(string commandName) =>
        new("No handler registered for command '" + commandName + "'");

    private static object HandlerOf(HandlerSlot slot) => slot.Handler ?? throw NoHandler(slot.Name);

    /// <summary>
    /// Fills the slot of the handler interface <paramref name="form"/> closed over <paramref name="typeArguments"/>;
    /// false for a type of the wrong shape or a handler that does not implement that interface.
    /// </summary>
    private static bool TryFillSlot(Type form, Type[] typeArguments, object handler) =>
        HandlerSlot.Find(form, typeArguments)?.TryFill(handler) == true;

    /// <summary>
    /// The part of the top-level command path before the handler runs: report, begin the transaction
    /// named after the command, push the handler; a missing handler fails once the transaction is open.
    /// Returns the root the transaction was begun on, which is the one committed.
    /// </summary>
    private UdRoot BeginCommand(HandlerSlot slot)
    {
        if (slot.IsLoggingEnabled)
        {
            CoreAnalytics.ReportEvent(CommandEventName, slot.JsonPayload);
        }

        var root = UserDataService!.Root;
        root.BeginTransaction(slot.Name);
        var handler = (ICommandHandlerBase?)slot.Handler;
        executingCommandHandlers.Push(handler);
        return handler is null ? throw NoHandler(slot.Name) : root;
    }

    /// <summary>The part after the handler returned: pop, commit, then save when asked and no handler is running.</summary>
    private void EndCommand(UdRoot root)
    {
        executingCommandHandlers.Pop();
        root.CommitTransaction(null);
        SaveIfRequested();
    }

    private void SaveIfRequested()
    {
        if (CommandContext.UserDataSaveRequested && executingCommandHandlers.Count == 0)
        {
            CommandContext.UserDataSaveRequested = false;
            UserDataService!.SaveUserData();
        }
    }

    private void ReportRefusedFlow(string flowName)
    {
        var path = new System.Text.StringBuilder();
        foreach (var running in executingFlowRunners)
        {
            path.Append(running?.GetType().Name).Append('/');
        }

        CoreAnalytics.ReportEvent(FlowInitiateFailedEventName, new Dictionary<string, object?>
        {
            ["flow"] = new Dictionary<string, object?> { [flowName] = path.ToString() },
        });
    }

    private async Task RunFlow<TFlow>(IFlowRunner<TFlow>? runner, TFlow flow)
        where TFlow : struct, IFlow
    {
        try
        {
            await runner!.Execute(FlowContext, flow);
        }
        finally
        {
            RemoveRunner(runner);
        }
    }

    private async Task<TResult> RunFlow<TFlow, TResult>(IFlowRunner<TFlow, TResult>? runner, TFlow flow)
        where TFlow : struct, IFlow<TResult>
    {
        try
        {
            return await runner!.Execute(FlowContext, flow);
        }
        finally
        {
            RemoveRunner(runner);
        }
    }

    private void RemoveRunner(IFlowRunnerBase? runner)
    {
        for (var i = executingFlowRunners.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(executingFlowRunners[i], runner))
            {
                executingFlowRunners.RemoveAt(i);
                return;
            }
        }
    }
}
