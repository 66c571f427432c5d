using Game.Domain.CollectibleCards;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Reveals the card a fully fed broken card becomes, then repairs it.</summary>
public readonly record struct RepairBrokenCardFlow(string guid) : IFlow;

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
