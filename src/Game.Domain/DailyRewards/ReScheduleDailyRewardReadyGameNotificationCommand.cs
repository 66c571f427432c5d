using Game.Domain.Notifications;
using Game.Domain.UserData.DailyRewards;
using Korvane;
using Korvane.DropSystem;
using Korvane.Notifications;
using Korvane.Platform.Random;

namespace Game.Domain.DailyRewards;

/// <summary>Cancels the "daily reward ready" notification and, while a set is active, schedules it a day from now.</summary>
public readonly record struct ReScheduleDailyRewardReadyGameNotificationCommand : ICommand;

public sealed class ReScheduleDailyRewardReadyGameNotificationCommandHandler(IGameNotifications notifications, DailyRewardsModel dailyRewards, ILocalClock localClock)
    : ICommandHandler<ReScheduleDailyRewardReadyGameNotificationCommand>
{
    // On the device's clock: a day after the claim, although the next day opens at the game clock's midnight.
    public void Execute(CommandContext context, ReScheduleDailyRewardReadyGameNotificationCommand command)
    {
        notifications.CancelNotification(CoreConstants.Game.GameNotifications.DAILY_REWARD_READY);
        if (dailyRewards.TryGetActiveDaily(out _))
        {
            notifications.ScheduleNotification(CoreConstants.Game.GameNotifications.DAILY_REWARD_READY, localClock.Now.AddDays(1));
        }
    }
}
