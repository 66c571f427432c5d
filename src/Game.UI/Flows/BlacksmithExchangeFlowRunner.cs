using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Models.LocationBlacksmiths;
using Game.UI.Routes;
using Game.UI.Widgets.LocationBlacksmith;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Flows;

public sealed class BlacksmithExchangeFlowRunner : IFlowRunner<BlacksmithExchangeFlow>
{
    public async Task Execute(FlowContext context, BlacksmithExchangeFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);

        // A trade the recipe refuses queues nothing, and the opening then finds nothing to open.
        context.Execute(new BlacksmithExchangeCommand(flow.recipeKey, flow.cardKey));
        await context.InitiateFlow(new DropOpeningFlow());
    }
}
