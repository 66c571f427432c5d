/*
 * Pays out one day of the active daily-reward set, or does nothing when no set is active. The
 * handler marks the day claimed before it queues the box, then reports the claim, moves the
 * reminder and requests a save. The rewards are the drops ActivateDailyRewardsCommandHandler
 * stored for that day; none are built here.
 */
using Game.Domain.Notifications;
using Game.Domain.UserData.DailyRewards;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.DailyRewards;

/// <summary>Claims one day of the active set: its rewards are queued as one box.</summary>
public readonly record struct ClaimDailyRewardCommand(string rewardModelKey, int dayIndex) : ICommand;

public sealed class ClaimDailyRewardCommandHandler(DailyRewardsModel dailyRewards, ITimeService time, IAnalytics analytics)
    : ICommandHandler<ClaimDailyRewardCommand>
{
    public const string AlreadyClaimedMessage = "daily reward day already claimed";

    public void Execute(CommandContext context, ClaimDailyRewardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!dailyRewards.TryGetActiveDaily(out var active))
        {
            return;
        }

        var dayName = DailyRewardsData.GetDayNameByIndex(command.dayIndex);
        var day = active.Data.RewardDays[dayName];

        // A repeated claim (a double tap racing the flow) would pay the same day twice.
        if (day.IsClaimed.Value)
        {
            Log.Error(AlreadyClaimedMessage);
            return;
        }

        // Keeping the date without its time makes the next day open at midnight: a claim on the
        // 5th at 18:00 stores the 5th 00:00, and DailyRewardModel adds one day to reach the 6th
        // 00:00.
        active.Data.LastClaimedTime.Value = time.Now.Date;
        day.IsClaimed.Value = true;
        var box = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.DAILY_REWARD, day.Reward.AsList().ToArray());
        context.Execute(new QueueDropCommand(box, DropSourceType.InGame, CoreConstants.LootBoxKey.DAILY_REWARD, command.rewardModelKey));

        var arg = new AnalyticsArg("key", command.rewardModelKey);
        arg.Add(new AnalyticsArg("day", dayName));
        analytics.Send("claim_daily_reward", arg);
        context.Execute(new ReScheduleDailyRewardReadyGameNotificationCommand());
        context.RequestUserDataSave();
    }
}
