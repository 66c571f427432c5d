using Korvane;

namespace Game.UI.Flows;

/// <summary>Opens the detail popup of one broken card.</summary>
public readonly record struct ShowBrokenCardFlow(string guid) : IFlow;

// The card popups end their flows as soon as they are shown, so another flow may start while the
// player reads them.

public sealed class ShowBrokenCardFlowRunner : IFlowRunner<ShowBrokenCardFlow>
{
    public Task Execute(FlowContext context, ShowBrokenCardFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        return NavigatorRoutes.PushBrokenCard(context.Root(), flow.guid);
    }
}
