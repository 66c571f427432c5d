using Game.Domain.CollectibleCards;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Opens the detail popup of one broken card.</summary>
public readonly record struct ShowBrokenCardFlow(string guid) : IFlow;

/// <summary>Opens the detail popup of one kind of collectible card.</summary>
public readonly record struct ShowCollectibleCardFlow(string collectibleCardKey) : IFlow;

/// <summary>Reveals the card a fully fed broken card becomes, then repairs it.</summary>
public readonly record struct RepairBrokenCardFlow(string guid) : IFlow;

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

public sealed class ShowCollectibleCardFlowRunner : IFlowRunner<ShowCollectibleCardFlow>
{
    public Task Execute(FlowContext context, ShowCollectibleCardFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        return NavigatorRoutes.PushCollectibleCard(context.Root(), flow.collectibleCardKey);
    }
}

/// <summary>
/// Shows the reveal first and repairs once it is up: the broken card is removed and one copy of
/// its kind added. Whether every ingredient is in is not asked here: the broken-card screen offers
/// the repair only then.
/// </summary>
public sealed class RepairBrokenCardFlowRunner(BrokenCardsModel brokenCards) : IFlowRunner<RepairBrokenCardFlow>
{
    public async Task Execute(FlowContext context, RepairBrokenCardFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        var brokenCard = brokenCards.GetByGuid(flow.guid);
        await NavigatorRoutes.NewCollectibleCard(context.Root(), brokenCard.Key);
        context.Execute(new RepairCardCommand(brokenCard.Guid));
    }
}
