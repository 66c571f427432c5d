/*
 * Holds the star road's commands and their handlers: creating saved lock records, claiming a
 * lock's next level, and reporting star counts to analytics. A claim looks up the lock's model,
 * queues its rewards as one loot box and then raises the saved level, from which the model
 * recomputes its thresholds, rewards and boosts. Reporting compares the saved stars with a stored
 * game property and moves that property forward. The records must exist before locks can be
 * claimed.
 */
using Game.Domain.Configuration;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Game.Domain.StarLocks;

/// <summary>Pays the unlock rewards of a lock's next level and raises its level by one.</summary>
public readonly record struct ClaimStarLockCommand(string starLockKey) : ICommand;

/// <summary>Gives every star-lock definition its saved record (level 0 when new).</summary>
public readonly record struct InitialConfigureStarLocksCommand : ICommand;

/// <summary>Tells analytics of each star count reached since the last report.</summary>
public readonly record struct ReportStarsToAnalyticsCommand : ICommand;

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

        // Read before the level goes up, because the reward list is picked by current level: at
        // level 0 with three lists this is the first list, and after the increment it would be the
        // second.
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
        starLock.Data.CurrentLevel.Value += 1;
        // The level is read after the increment, so a lock with key "a" claimed from level 0
        // reports "a_1".
        analytics.Send(LevelUpEvent, new AnalyticsArg("key", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", starLock.Key, starLock.Data.CurrentLevel.Value)));
        context.RequestUserDataSave();
    }
}

public sealed class InitialConfigureStarLocksCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureStarLocksCommand>
{
    public void Execute(CommandContext context, InitialConfigureStarLocksCommand command)
    {
        // The definition's key becomes the record's key, which is how a definition and its saved
        // level are matched.
        SavedRecords.GetOrCreateAll(gameDef.StarLocks.Items, static d => d.key, gameData.StarLocks.Lookup);
    }
}

public sealed class ReportStarsToAnalyticsCommandHandler(StarRoadAnalyticsModel starRoad, IAnalytics analytics) : ICommandHandler<ReportStarsToAnalyticsCommand>
{
    public const string StarsEvent = "stars";

    public void Execute(CommandContext context, ReportStarsToAnalyticsCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!starRoad.NeedToReportStarsToAnalytics)
        {
            return;
        }

        // Both counts are taken before the property is written, since LastReportedStars reads that
        // same property and would otherwise equal the current count, leaving the loop nothing to
        // send.
        var last = starRoad.LastReportedStars;
        var current = starRoad.CurrentStars;
        context.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.LastReportedToAnalyticsStars, current));
        // Going from 3 to 5 sends 4 and 5. If the current count is the largest int, the increment
        // wraps negative and the second condition stops the loop.
        for (var stars = last + 1; stars <= current && stars > last; stars++)
        {
            analytics.Send(StarsEvent, new AnalyticsArg("stars", stars));
        }
    }
}
