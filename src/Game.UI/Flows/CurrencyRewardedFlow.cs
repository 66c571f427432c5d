using Game.Domain;
using Game.Domain.Minerals;
using Game.Domain.SmartOffers;
using Korvane;
using Korvane.Advertising;
using Korvane.Analytics;

namespace Game.UI.Flows;

/// <summary>An amount of a currency for a watched advertisement; a quiet reward is granted without the congratulations screen.</summary>
public readonly record struct CurrencyRewardedFlow(string placement, string currencyKey, int amount, bool doItQuiet) : IFlow;

// Without an advertising service the runner is left out, as the advertisement flow it starts is.
[SkipInstallWithoutDependency(typeof(IAdvertising))]
public sealed class CurrencyRewardedFlowRunner(IAdvertising advertising, IAnalytics analytics) : IFlowRunner<CurrencyRewardedFlow>
{
    public Task Execute(FlowContext context, CurrencyRewardedFlow flow) =>
        RewardedOffer.Run(context, advertising, analytics, flow.placement, CoreConstants.DropTypes.CURRENCY, flow.currencyKey, flow.amount, flow.doItQuiet);
}
