using Game.Domain;
using Game.Domain.DailyRewards;
using Game.Domain.StarLocks;
using Korvane;

namespace Game.UI.Flows;

/// <summary>The first check of every update pass: keeps a daily-reward calendar running and opens it when a day can be claimed.</summary>
public readonly record struct DailyRewardsActivationFlow : IFlow;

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
