using Game.Domain;
using Game.Domain.DailyRewards;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.Platform.Frame;

namespace Game.UI.Flows;

/// <summary>The first check of every update pass: keeps a daily-reward calendar running and opens it when a day can be claimed.</summary>
public readonly record struct DailyRewardsActivationFlow : IFlow;

/// <summary>Claims one day of a calendar, without screens or checks.</summary>
public readonly record struct ClaimDailyRewardFlow(string rewardModelKey, int dayIndex) : IFlow;

/// <summary>
/// Starts a new calendar when none runs, when the last one was completed or when a day was missed,
/// and asks for the calendar screen when a day can be claimed; the screen opens only while the
/// player looks at the location or the mastery menu, so the wish waits for such a pass.
/// </summary>
public sealed class DailyRewardsActivationFlowRunner(StarLocksModel starLocks, DailyRewardsModel dailyRewards) : IFlowRunner<DailyRewardsActivationFlow>
{
    public Task Execute(FlowContext context, DailyRewardsActivationFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        Activate(context);
        var onMenuScreen = context.IsOnMainScreen() || context.RootNavigator?.TopmostRoute?.Name == NavigatorRoutes.KEY_MASTERY_MENU;
        return onMenuScreen && dailyRewards.NeedToShowDailyWindow
            ? context.InitiateFlow(new OpenDailyRewardsMenuFlow())
            : Task.CompletedTask;
    }

    private void Activate(FlowContext context)
    {
        if (!starLocks.Get(CoreConstants.Game.StarLocks.DAILY_REWARDS).IsUnlocked)
        {
            return;
        }

        if (dailyRewards.TryGetActiveDaily(out var active))
        {
            // Both tests read the calendar that ran when the check began: a completed calendar whose
            // claim window also ran out is replaced twice, the second time claimable at once.
            if (active.IsLastDayClaimed)
            {
                context.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: true));
            }

            if (active.IsClaimTimeExceeded)
            {
                context.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
            }
        }
        else
        {
            context.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
        }

        if (dailyRewards.TryGetActiveDaily(out var now) && now.HasAnyAvailableReward)
        {
            dailyRewards.NeedToShowDailyWindow = true;
        }
    }
}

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

public sealed class DailyRewardFlowRunner : IFlowRunner<ClaimDailyRewardFlow>
{
    public Task Execute(FlowContext context, ClaimDailyRewardFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Execute(new ClaimDailyRewardCommand(flow.rewardModelKey, flow.dayIndex));
        return Task.CompletedTask;
    }
}
