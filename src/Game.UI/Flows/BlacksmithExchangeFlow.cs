using Game.Domain.Commands.LocationBlacksmiths;
using Game.UI.Routes;
using Game.UI.Widgets.LocationBlacksmith;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Flows;

/// <summary>Trades cards at the blacksmith by one recipe, then opens what was received.</summary>
public readonly record struct BlacksmithExchangeFlow(string recipeKey, string cardKey) : IFlow;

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
