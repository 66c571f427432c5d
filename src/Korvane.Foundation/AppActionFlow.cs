namespace Korvane;

/// <summary>An ad-hoc flow made of a callable; it lasts as long as the task the callable returns.</summary>
public record struct AppActionFlow(Func<Task>? Action) : IFlow;

/// <summary>Runs an <see cref="AppActionFlow"/>: calls its action once, or completes at once when there is none.</summary>
public sealed class AppActionFlowRunner : IFlowRunner<AppActionFlow>
{
    public Task Execute(FlowContext context, AppActionFlow flow) => flow.Action is { } action ? action() : Task.CompletedTask;
}
