using Game.Domain;
using Game.Domain.DailyRewards;
using Korvane;
using Korvane.Platform.Frame;

namespace Game.UI.Flows;

/// <summary>Pushes the daily rewards screen behind the star lock "daily_rewards".</summary>
public readonly record struct OpenDailyRewardsMenuFlow : IFlow;

/// <summary>
/// Shows the calendar behind its star lock. While a day can be claimed the screen has no close and is
/// left by claiming: the claim opens the day's reward, and the calendar closes after it was shown.
/// </summary>
public sealed class OpenDailyRewardsMenuFlowRunner(DailyRewardsModel dailyRewards) : IFlowRunner<OpenDailyRewardsMenuFlow>
{
    /// <summary>How long the calendar stays after the reward screen closed, in game seconds.</summary>
    public const float CloseDelay = 0.6f;

    public async Task Execute(FlowContext context, OpenDailyRewardsMenuFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (await context.TryShowStarLock(CoreConstants.Game.StarLocks.DAILY_REWARDS) || !dailyRewards.TryGetActiveDaily(out var active))
        {
            return;
        }

        var claimed = new TaskCompletionSource();
        dailyRewards.NeedToShowDailyWindow = false;
        Task first;
        using (context.AllowFlowInterruption(this))
        {
            var route = NavigatorRoutes.PushDailyRewards(context.Root(), active.Key, () => claimed.TrySetResult(), showCloseFooter: !active.HasAnyAvailableReward);
            first = await Task.WhenAny(route.PopTask, claimed.Task);
        }

        if (first != claimed.Task)
        {
            return;
        }

        if (active.TryGetAvailableReward(out var day))
        {
            context.Execute(new ClaimDailyRewardCommand(active.Key, day));
            await LinkedFlows.Run(context, LinkedFlows.DropOpening);
            await FrameLoop.Current.Delay(CloseDelay);
        }

        context.Root().Pop();
    }
}
