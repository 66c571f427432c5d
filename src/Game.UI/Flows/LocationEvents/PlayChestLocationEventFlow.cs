using Game.Domain;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Models.LocationChests;
using Korvane;
using Korvane.Analytics;

namespace Game.UI.Flows.LocationEvents;

/// <summary>Shows the chest the activation picked and claims or declines it by the player's answer.</summary>
public readonly record struct PlayChestLocationEventFlow(string locationChestKey) : IFlow;

public sealed class PlayChestLocationEventFlowRunner(LocationChestsModel chests, IAnalytics analytics) : IFlowRunner<PlayChestLocationEventFlow>
{
    public const string StartEvent = "chest_start";
    public const string EndEvent = "chest_end";

    public async Task Execute(FlowContext context, PlayChestLocationEventFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        var chest = chests.Get(flow.locationChestKey);
        analytics.Send(StartEvent, new AnalyticsArg("chest_key", chest.Key));

        // While the player looks at the chest, other top-level flows (the header's, for one) may run.
        LocationChestResult result;
        var scope = context.AllowFlowInterruption(this);
        try
        {
            result = await NavigatorRoutes.PushLocationChestAndWait(context.Root(), chest.Key);
        }
        finally
        {
            scope.Dispose();
        }

        // The advertisement pays the keys the claim then takes; without one the claim needs keys already held.
        if (result == LocationChestResult.ClaimedByAd)
        {
            await context.InitiateFlow(new CurrencyRewardedFlow(RewardedPlacements.LocationChest, CoreConstants.Game.Currencies.CHEST_KEY, chest.UnlockCost, doItQuiet: true));
        }

        analytics.Send(EndEvent, new AnalyticsArg("chest_key", chest.Key), new AnalyticsArg("result", result.ToString()));
        context.Execute(new ClaimLocationChestCommand(chest.Key, result != LocationChestResult.Closed));
    }
}
