/*
 * Gives a smart offer that waits for data a random broken-card ingredient and that mineral's
 * advertisement reward, then marks it active.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Minerals;
using Game.Domain.SmartOffers;
using Korvane;
using Korvane.DropSystem;

namespace Game.UI.Flows;

/// <summary>Fills the waiting smart offer with a mineral the broken cards still need.</summary>
public readonly record struct SmartOffersFlow : IFlow;

public sealed class SmartOffersFlowRunner(SmartOffersModel smartOffersModel, BrokenCardsModel brokenCardsModel, MineralsModel mineralsModel) : IFlowRunner<SmartOffersFlow>
{
    public Task Execute(FlowContext context, SmartOffersFlow flow)
    {
        // An ingredient is drawn only if data is wanted and no offer is active; a null draw
        // changes nothing, so a later run can try again.
        if (smartOffersModel.NeedSetData && !smartOffersModel.IsOfferActive && brokenCardsModel.GetRandomIngredient() is { } ingredient)
        {
            smartOffersModel.MineralKey = ingredient;
            smartOffersModel.Amount = mineralsModel.Get(ingredient).AdOfferReward;
            // The flags change only after the mineral lookup succeeded, so a failing lookup leaves
            // the offer waiting.
            smartOffersModel.NeedSetData = false;
            smartOffersModel.IsOfferActive = true;
        }

        return Task.CompletedTask;
    }
}
