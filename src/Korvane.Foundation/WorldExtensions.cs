using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Screens;

namespace Korvane;

/// <summary>
/// How world systems, screen states and cheats reach the hub: operations of the world (which they
/// hold) that forward to <see cref="App.Current"/>. Flows started here obey the single-flow rule
/// and are not awaited; their failures go to the log.
/// </summary>
public static class WorldExtensions
{
    public static void Execute<TCommand>(this World world, TCommand command)
        where TCommand : struct, ICommand => App.Current!.ExecuteWithTransaction(command);

    public static TResult Execute<TCommand, TResult>(this World world, TCommand command)
        where TCommand : struct, ICommand<TResult> => App.Current!.ExecuteWithTransaction<TCommand, TResult>(command);

    public static void InitiateFlow<TFlow>(this World world, TFlow flow)
        where TFlow : struct, IFlow => App.Current!.InitiateFlow(flow, true).Forget();

    public static void InitiateFlow<TFlow, TResult>(this World world, TFlow flow)
        where TFlow : struct, IFlow<TResult> => App.Current!.InitiateFlow<TFlow, TResult>(flow, true).Forget();

    /// <summary>Starts an ad-hoc flow made of <paramref name="action"/>.</summary>
    public static void InitiateFlow(this World world, Func<Task> action) =>
        App.Current!.InitiateFlow(new AppActionFlow(action), true).Forget();

    public static T Get<T>(this World world) => (T)App.Current!.Container.Get(typeof(T));

    public static void RequestAppUpdateFlow(this World world) => App.Current!.FlowContext.AppUpdateFlowRequested = true;
}

public static class NavigatorExtensions
{
    /// <summary>
    /// Pops the top screen inside an ad-hoc flow: at once when no flow blocks it, not at all when
    /// one does.
    /// </summary>
    public static void PopInFlow(this NavigatorState navigator)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        World.Default.InitiateFlow(() =>
        {
            navigator.Pop();
            return Task.CompletedTask;
        });
    }
}
