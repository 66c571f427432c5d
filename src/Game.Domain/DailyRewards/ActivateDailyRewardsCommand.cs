using Game.Domain.Notifications;
using Game.Domain.UserData.DailyRewards;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.DailyRewards;

/// <summary>
/// Chooses a new active set and resets its seven days with freshly built rewards. With
/// <paramref name="claimOnNextDay"/> its first day opens at the next midnight, otherwise at once.
/// </summary>
public readonly record struct ActivateDailyRewardsCommand(bool claimOnNextDay) : ICommand;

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
