/*
 * Executes the claim command at once and returns a completed task, so whoever starts the flow has
 * to make sure beforehand that the day can be claimed.
 */
using Game.Domain.DailyRewards;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Claims one day of a calendar, without screens or checks.</summary>
public readonly record struct ClaimDailyRewardFlow(string rewardModelKey, int dayIndex) : IFlow;

public sealed class DailyRewardFlowRunner : IFlowRunner<ClaimDailyRewardFlow>
{
    public Task Execute(FlowContext context, ClaimDailyRewardFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Execute(new ClaimDailyRewardCommand(flow.rewardModelKey, flow.dayIndex));
        return Task.CompletedTask;
    }
}
