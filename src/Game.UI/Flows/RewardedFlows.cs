using Game.Domain;
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Minerals;
using Game.Domain.SmartOffers;
using Korvane;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.DropSystem;

namespace Game.UI.Flows;

/// <summary>The advertisement placements of the game's rewarded offers.</summary>
public static class RewardedPlacements
{
    public const string OutOfEnergy = "OUT_OF_ENERGY";
    public const string LocationChest = "LOCATION_CHEST";
    public const string SmartOffer = "smart_offer";
}

/// <summary>An amount of a currency for a watched advertisement; a quiet reward is granted without the congratulations screen.</summary>
public readonly record struct CurrencyRewardedFlow(string placement, string currencyKey, int amount, bool doItQuiet) : IFlow;

/// <summary>An amount of a mineral's items for a watched advertisement.</summary>
public readonly record struct MineralRewardedFlow(string placement, string mineralKey, int amount, bool doItQuiet) : IFlow;

/// <summary>Fills the waiting smart offer with a mineral the broken cards still need.</summary>
public readonly record struct SmartOffersFlow : IFlow;

/// <summary>
/// What both rewarded offers do: the game is paused while the advertisement plays and always
/// resumed after it, also when showing it fails, so a broken advertisement cannot freeze the game.
/// </summary>
internal static class RewardedOffer
{
    public const string NoAdvertisingSuffix = "NO_ADVERTISING_AVAILABLE";
    public const string RewardEvent = "ad_reward";
    public const string LootBoxKey = "ad_reward";
    public const string SourceName = "ad_offer";

    public static async Task Run(FlowContext context, IAdvertising advertising, IAnalytics analytics, string placement, string itemType, string itemKey, int amount, bool quiet)
    {
        if (!advertising.IsRewardedAvailable)
        {
            await NavigatorRoutes.Alert(context.Root(), Widgets.Common.AlertDialogWidget.Ok(NoAdvertisingSuffix));
            return;
        }

        context.Execute(new PauseCommand());
        bool earned;
        try
        {
            earned = await context.InitiateFlow<ShowRewardedAdFlow, bool>(new ShowRewardedAdFlow(placement));
        }
        finally
        {
            context.Execute(new ResumeCommand());
        }

        if (!earned)
        {
            return;
        }

        var drop = Drop.Int(itemType, itemKey, amount);
        if (!quiet)
        {
            drop = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, LootBoxKey, [drop]);
        }

        context.Execute(new QueueDropCommand(drop, DropSourceType.Ads, SourceName, itemKey));
        await context.InitiateFlow(new DropOpeningFlow());

        var reward = new AnalyticsArg("reward", itemKey) { new AnalyticsArg("amount", amount) };
        analytics.Send(RewardEvent, new AnalyticsArg("placement", placement) { reward });
    }
}

public sealed class CurrencyRewardedFlowRunner(IAdvertising advertising, IAnalytics analytics) : IFlowRunner<CurrencyRewardedFlow>
{
    public Task Execute(FlowContext context, CurrencyRewardedFlow flow) =>
        RewardedOffer.Run(context, advertising, analytics, flow.placement, CoreConstants.DropTypes.CURRENCY, flow.currencyKey, flow.amount, flow.doItQuiet);
}

public sealed class MineralRewardedFlowRunner(IAdvertising advertising, IAnalytics analytics) : IFlowRunner<MineralRewardedFlow>
{
    public Task Execute(FlowContext context, MineralRewardedFlow flow) =>
        RewardedOffer.Run(context, advertising, analytics, flow.placement, CoreConstants.DropTypes.MINERAL, flow.mineralKey, flow.amount, flow.doItQuiet);
}

public sealed class SmartOffersFlowRunner(SmartOffersModel smartOffersModel, BrokenCardsModel brokenCardsModel, MineralsModel mineralsModel) : IFlowRunner<SmartOffersFlow>
{
    public Task Execute(FlowContext context, SmartOffersFlow flow)
    {
        if (smartOffersModel.NeedSetData && !smartOffersModel.IsOfferActive && brokenCardsModel.GetRandomIngredient() is { } ingredient)
        {
            smartOffersModel.MineralKey = ingredient;
            smartOffersModel.Amount = mineralsModel.Get(ingredient).AdOfferReward;
            smartOffersModel.NeedSetData = false;
            smartOffersModel.IsOfferActive = true;
        }

        return Task.CompletedTask;
    }
}
