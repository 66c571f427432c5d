using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Screens;

namespace Korvane;

/// <summary>
/// What every flow runner receives: commands (each its own top-level transaction), nested flows
/// (which bypass the single-flow rule), world events, the navigators, interruption scopes and
/// the app-update request.
/// </summary>
public sealed class FlowContext
{
    internal FlowContext()
    {
    }

    /// <summary>Set by anyone who wants an update pass; the per-frame loop clears it when it starts one.</summary>
    internal bool AppUpdateFlowRequested { get; set; }

    public NavigatorState? RootNavigator => App.Current!.GetNavigator(AppNavigatorType.Root);

    public NavigatorState? GetNavigator(AppNavigatorType type) => App.Current!.GetNavigator(type);

    public void Execute<TCommand>(TCommand command)
        where TCommand : struct, ICommand => App.Current!.ExecuteWithTransaction(command);

    public TResult Execute<TCommand, TResult>(TCommand command)
        where TCommand : struct, ICommand<TResult> => App.Current!.ExecuteWithTransaction<TCommand, TResult>(command);

    public Task InitiateFlow<TFlow>(TFlow flow)
        where TFlow : struct, IFlow => App.Current!.InitiateFlow(flow, false);

    public Task<TResult> InitiateFlow<TFlow, TResult>(TFlow flow)
        where TFlow : struct, IFlow<TResult> => App.Current!.InitiateFlow<TFlow, TResult>(flow, false);

    public void PublishEvent<TEvent>(TEvent evt)
        where TEvent : struct => World.Default.GetEvent<TEvent>().NextFrame(evt);

    /// <summary>
    /// Marks <paramref name="runner"/> interruptible until the scope is disposed: while it is the
    /// top runner, top-level flows may start beside it.
    /// </summary>
    public FlowInterruptionScope AllowFlowInterruption(IFlowRunnerBase runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        return FlowInterruptionScope.Enter(runner, App.Current!.FlowInterruptionScopes);
    }

    /// <summary>Waits one frame with <paramref name="runner"/> interruptible for exactly that wait.</summary>
    public Task NextFrameInterruptible(IFlowRunnerBase runner)
    {
        if (runner is null)
        {
            return Task.FromException(new ArgumentNullException(nameof(runner)));
        }

        return WaitInterruptible(runner);
    }

    public void RequestAppUpdateFlow() => AppUpdateFlowRequested = true;

    private async Task WaitInterruptible(IFlowRunnerBase runner)
    {
        var scope = AllowFlowInterruption(runner);
        try
        {
            await FrameLoop.Current.NextFrame();
        }
        finally
        {
            scope.Dispose();
        }
    }
}

/// <summary>
/// An open interruption scope of one runner. Disposing lowers the runner's counter, never below
/// 0; disposing twice lowers it twice.
/// </summary>
public readonly struct FlowInterruptionScope : IDisposable, IEquatable<FlowInterruptionScope>
{
    private readonly IFlowRunnerBase runner;
    private readonly Dictionary<IFlowRunnerBase, int> scopes;

    private FlowInterruptionScope(IFlowRunnerBase runner, Dictionary<IFlowRunnerBase, int> scopes)
    {
        this.runner = runner;
        this.scopes = scopes;
    }

    public void Dispose()
    {
        if (scopes is not null && scopes.TryGetValue(runner, out var count))
        {
            scopes[runner] = Math.Max(0, count - 1);
        }
    }

    public bool Equals(FlowInterruptionScope other) => ReferenceEquals(runner, other.runner) && ReferenceEquals(scopes, other.scopes);

    public override bool Equals(object? obj) => obj is FlowInterruptionScope other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(runner, scopes);

    public static bool operator ==(FlowInterruptionScope left, FlowInterruptionScope right) => left.Equals(right);

    public static bool operator !=(FlowInterruptionScope left, FlowInterruptionScope right) => !left.Equals(right);

    internal static FlowInterruptionScope Enter(IFlowRunnerBase runner, Dictionary<IFlowRunnerBase, int> scopes)
    {
        scopes.TryGetValue(runner, out var count);
        scopes[runner] = count + 1;
        return new FlowInterruptionScope(runner, scopes);
    }
}
