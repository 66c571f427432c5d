using Korvane;

namespace Game.UI.Flows;

/// <summary>Opens the detail popup of one kind of collectible card.</summary>
public readonly record struct ShowCollectibleCardFlow(string collectibleCardKey) : IFlow;

public sealed class ShowCollectibleCardFlowRunner : IFlowRunner<ShowCollectibleCardFlow>
{
    public Task Execute(FlowContext context, ShowCollectibleCardFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        return NavigatorRoutes.PushCollectibleCard(context.Root(), flow.collectibleCardKey);
    }
}
