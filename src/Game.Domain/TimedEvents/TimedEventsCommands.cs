/*
 * Runs a timed event from start to payout through commands that share the saved records of
 * TimedEventsRepo. Activation ends the main event, draws the next kind and writes a fresh record
 * under a new GUID, with the reward of level 0 already built. A claim spends points, raises the
 * level, moves the built reward to the claimed list and builds the following one. A separate
 * command later turns that list into one box. The saved records per kind must exist before
 * activation, because the draw sees only kinds that have one.
 */
using Game.Domain.Configuration;
using Game.Domain.Currencies;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.TimedEvents;

/// <summary>Ends the main timed event (its leftover points go) and starts another kind, the ended one made much less likely.</summary>
public readonly record struct ActivateNextMainTimedEventCommand : ICommand;

/// <summary>Pays the next level's threshold in points and sets its reward aside; points above the threshold stay.</summary>
public readonly record struct ClaimTimedEventRewardCommand(string activeTimedEventGuid) : ICommand;

/// <summary>Hands every reward set aside by claims to the player as one box.</summary>
public readonly record struct TimedEventGiveClaimedRewardsToUserCommand(string activeTimedEventGuid) : ICommand;

/// <summary>Gives every timed-event kind its saved record.</summary>
public readonly record struct InitialConfigureTimedEventsCommand : ICommand;

internal static class TimedEventRewards
{
    /// <summary>The built reward of <paramref name="level"/>; none, with an error, when the definition lists none for it.</summary>
    public static Drop Build(CommandContext context, TimedEventModel kind, int level)
    {
        // Fails for a negative level, a level past the end of the list, or an empty entry. The
        // caller still gets a usable Drop.None and carries on.
        if (!kind.TryGetRewardDefForLevel(level, out var def))
        {
            Log.Error("Timed event '" + kind.Key + "' has no reward for level " + level);
            return Drop.None;
        }

        return context.Execute<BuildDropCommand, Drop>(new BuildDropCommand(def));
    }
}

public sealed class ActivateNextMainTimedEventCommandHandler(TimedEventsModel timedEvents, ActiveTimedEventsModel activeEvents, CurrenciesModel currencies, ITimeService time)
    : ICommandHandler<ActivateNextMainTimedEventCommand>
{
    /// <summary>
    /// The two weights stand at 1 to 100. With two kinds available, the ended one weighs 0.1 of
    /// 10.1, so it comes back about once in a hundred draws.
    /// </summary>
    private const float PreviousKindWeight = 0.1f;
    private const float OtherKindWeight = 10f;

    public void Execute(CommandContext context, ActivateNextMainTimedEventCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var repo = timedEvents.Repo;
        // Stays null when no main event runs, and then no kind matches it and the kinds all weigh
        // the same.
        string? previousKey = null;
        if (activeEvents.TryGetMainActiveEvent(out var main))
        {
            previousKey = main.Key;
            var points = main.EventCurrency;
            if (points.Amount > 0)
            {
                // Taken while the old record is still in the lookup, as main reads its currency
                // through that event.
                context.Execute(new CurrencyTakeAmountCommand(points.Key, points.Amount));
            }

            // The claimed rewards live on this record, so they have to be handed over before the
            // event is replaced.
            repo.ActiveLookup.Remove(main.Guid);
            repo.MainActiveEventGuid.Value = string.Empty;
        }

        var available = timedEvents.AvailableEvents;
        // By now the old event is already gone, so with no kind available the game is left without
        // a main event and NeedToReactivateMainEvent stays true until a later activation succeeds.
        if (available.Count == 0)
        {
            return;
        }

        // The ended kind is weighted down and not excluded, so it can still follow itself when it
        // is the only one available.
        var kind = RandomUtils.GetRandomElementWithIntervals(available, k => k.Key == previousKey ? PreviousKindWeight : OtherKindWeight);
        var guid = Guid.NewGuid().ToString("D");
        repo.MainActiveEventGuid.Value = guid;
        var record = repo.ActiveLookup.Create(guid);
        record.Key.Value = kind.Key;
        record.Level.Value = 0;
        // The reward is built at the start of the level and saved, so what is shown as next is the
        // same drop that a claim sets aside.
        record.NextReward.Value = TimedEventRewards.Build(context, kind, 0);
        record.EndDate.Value = time.Now.AddSeconds(kind.DurationSeconds);

        // Directly, past the currency's bounds: a new event always starts from no points.
        currencies.Get(kind.EventCurrencyKey).Data.Amount.Value = 0;
    }
}

public sealed class ClaimTimedEventRewardCommandHandler(ActiveTimedEventsModel activeEvents, TimedEventsModel timedEvents, IAnalytics analytics)
    : ICommandHandler<ClaimTimedEventRewardCommand>
{
    public const string CannotClaimMessage = "cannot claim TimedEvent reward";

    public void Execute(CommandContext context, ClaimTimedEventRewardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var active = activeEvents.GetByGuid(command.activeTimedEventGuid);
        var kind = timedEvents.Get(active.Key);
        // Refuses when points are short or the top level is reached, before anything has changed.
        if (!active.CanClaimNextReward)
        {
            Log.Error(CannotClaimMessage);
            return;
        }

        // Must come before the level rises, because MaxPoints is the threshold at the current
        // level. With thresholds 10 and 20, 15 points at level 0 pay 10 and leave 5; raising the
        // level first would ask for 20.
        context.Execute(new CurrencyTakeAmountCommand(active.EventCurrency.Key, active.MaxPoints));
        active.Data.Level.Value += 1;
        // NextReward still holds the drop built for the level just completed, since it is replaced
        // only below.
        active.Data.ClaimedRewards.Add(active.NextReward);
        // At the top there is no further reward to build. With two thresholds, the claim that
        // reaches level 2 skips this, and CanClaimNextReward then blocks further claims.
        if (!active.IsMaxed)
        {
            active.Data.NextReward.Value = TimedEventRewards.Build(context, kind, active.Level);
        }

        var arg = new AnalyticsArg("event_key", active.Key);
        // Reports the level after the claim, so the first claim sends 1. It is nested under the
        // event key argument.
        arg.Add(new AnalyticsArg("level", active.Level));
        analytics.Send("claim_timed_event", arg);
        context.RequestUserDataSave();
    }
}

public sealed class TimedEventGiveClaimedRewardsToUserCommandHandler(ActiveTimedEventsModel activeEvents)
    : ICommandHandler<TimedEventGiveClaimedRewardsToUserCommand>
{
    // An empty list still queues an (empty) box.
    public void Execute(CommandContext context, TimedEventGiveClaimedRewardsToUserCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var active = activeEvents.GetByGuid(command.activeTimedEventGuid);
        var claimed = active.Data.ClaimedRewards.AsList().ToArray();
        // Clearing follows the copy, so the box keeps the drops and a repeated command finds none
        // of them to give again.
        active.Data.ClaimedRewards.Clear();
        var box = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.TIMED_EVENT_REWARD, claimed);
        context.Execute(new QueueDropCommand(box, DropSourceType.InGame, CoreConstants.LootBoxKey.TIMED_EVENT_REWARD, active.Key));
        context.RequestUserDataSave();
    }
}

public sealed class InitialConfigureTimedEventsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureTimedEventsCommand>
{
    public void Execute(CommandContext context, InitialConfigureTimedEventsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.TimedEvents.Items, static d => d.key, gameData.TimedEvents.Lookup);
}
