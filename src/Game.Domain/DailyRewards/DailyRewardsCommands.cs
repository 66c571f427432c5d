using Game.Domain.Configuration;
using Game.Domain.UserData.DailyRewards;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.Notifications;
using Korvane.Platform.Logging;
using Game.Domain.Notifications;
using Korvane.Platform.Random;

namespace Game.Domain.DailyRewards;

/// <summary>
/// Chooses a new active set and resets its seven days with freshly built rewards. With
/// <paramref name="claimOnNextDay"/> its first day opens at the next midnight, otherwise at once.
/// </summary>
public readonly record struct ActivateDailyRewardsCommand(bool claimOnNextDay) : ICommand;

/// <summary>Claims one day of the active set: its rewards are queued as one box.</summary>
public readonly record struct ClaimDailyRewardCommand(string rewardModelKey, int dayIndex) : ICommand;

/// <summary>Gives every daily-reward set its saved record.</summary>
public readonly record struct InitialConfigureDailyRewardsCommand : ICommand;

/// <summary>Cancels the "daily reward ready" notification and, while a set is active, schedules it a day from now.</summary>
public readonly record struct ReScheduleDailyRewardReadyGameNotificationCommand : ICommand;

public sealed class ActivateDailyRewardsCommandHandler(DailyRewardsModel dailyRewards, DailyRewardsRepo repo, ITimeService time)
    : ICommandHandler<ActivateDailyRewardsCommand>
{
    public const string NoAvailableMessage = "no available daily rewards";

    public void Execute(CommandContext context, ActivateDailyRewardsCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var available = dailyRewards.AllAvailableValues;
        if (available.Count == 0)
        {
            // Nothing to choose from: the current calendar, if any, stays as it is.
            Log.Error(NoAvailableMessage);
            return;
        }

        var chosen = available[EngineRandom.Range(0, available.Count)];
        repo.ActiveDailyModelKey.Value = chosen.Key;

        // The rewards are built now, so random parts (a card of a rarity) stay fixed for the week.
        var days = chosen.Def.rewards;
        for (var i = 0; i < DailyRewardsData.DayNames.Count; i++)
        {
            if (i >= days.Count)
            {
                throw new InvalidOperationException("Daily rewards '" + chosen.Key + "' define " + days.Count + " days; seven are needed");
            }

            var built = new List<Drop>(days[i].Count);
            foreach (var def in days[i])
            {
                built.Add(context.Execute<BuildDropCommand, Drop>(new BuildDropCommand(def)));
            }

            var day = chosen.Data.RewardDays.GetOrCreate(DailyRewardsData.GetDayNameByIndex(i), out _);
            day.IsClaimed.Value = false;
            day.Reward.Clear();
            day.Reward.AddRange(built);
        }

        var today = time.Now.Date;
        chosen.Data.LastClaimedTime.Value = command.claimOnNextDay ? today : today.Add(TimeSpan.FromDays(-1));
        context.RequestUserDataSave();
    }
}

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

public sealed class InitialConfigureDailyRewardsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureDailyRewardsCommand>
{
    public void Execute(CommandContext context, InitialConfigureDailyRewardsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.DailyRewards.Items, static d => d.key, gameData.DailyRewardsRepo.Lookup);
}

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
