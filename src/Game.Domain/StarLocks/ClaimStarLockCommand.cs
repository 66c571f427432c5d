using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.StarLocks;

/// <summary>Pays the unlock rewards of a lock's next level and raises its level by one.</summary>
public readonly record struct ClaimStarLockCommand(string starLockKey) : ICommand;

public sealed class ClaimStarLockCommandHandler(StarLocksModel starLocks, IAnalytics analytics) : ICommandHandler<ClaimStarLockCommand>
{
    public const string AlreadyMaxedMessage = "star lock already maxed";
    public const string LevelUpEvent = "levelup_star_road";

    public void Execute(CommandContext context, ClaimStarLockCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var starLock = starLocks.Get(command.starLockKey);

        // A maxed lock has no level left to pay for; a repeated claim must not queue its rewards again.
        if (starLock.IsMaxed)
        {
            Log.Error(AlreadyMaxedMessage);
            return;
        }

        var defs = starLock.UnlockRewards;
        var drops = new Drop[defs.Length];
        for (var i = 0; i < defs.Length; i++)
        {
            drops[i] = context.Execute<BuildDropCommand, Drop>(new BuildDropCommand(defs[i]));
        }

        context.Execute(new QueueDropCommand(
            Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.STAR_ROAD_UNLOCK, drops),
            DropSourceType.InGame,
            "star_lock_unlock",
            starLock.Key));
        starLock.Data.CurrentLevel.Value = global::Game.Domain.Currencies.Saturation.Add(starLock.Data.CurrentLevel.Value, 1);
        analytics.Send(LevelUpEvent, new AnalyticsArg("key", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", starLock.Key, starLock.Data.CurrentLevel.Value)));
        context.RequestUserDataSave();
    }
}
