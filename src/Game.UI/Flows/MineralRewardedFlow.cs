/*
 * Hands a mineral reward to the shared RewardedOffer routine, adding only the MINERAL drop type to
 * the values the flow carries.
 */
using Game.Domain;
using Game.Domain.Minerals;
using Game.Domain.SmartOffers;
using Korvane;
using Korvane.Advertising;
using Korvane.Analytics;

namespace Game.UI.Flows;

/// <summary>An amount of a mineral's items for a watched advertisement.</summary>
public readonly record struct MineralRewardedFlow(string placement, string mineralKey, int amount, bool doItQuiet) : IFlow;

[SkipInstallWithoutDependency(typeof(IAdvertising))]
public sealed class MineralRewardedFlowRunner(IAdvertising advertising, IAnalytics analytics) : IFlowRunner<MineralRewardedFlow>
{
    /// <summary>
    /// The offer's task is returned as is, so the flow ends when the offer does and carries its
    /// failure.
    /// </summary>
    public Task Execute(FlowContext context, MineralRewardedFlow flow) =>
        RewardedOffer.Run(context, advertising, analytics, flow.placement, CoreConstants.DropTypes.MINERAL, flow.mineralKey, flow.amount, flow.doItQuiet);
}
