/*
 * Claims one level of an active timed event: it checks that the reward can be claimed, takes the
 * threshold from the event's currency, raises the level, and adds the pending reward to the
 * claimed list. It then prepares the following reward, reports the claim and asks for a save.
 */
using Game.Domain.Currencies;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Logging;

namespace Game.Domain.TimedEvents;

/// <summary>Pays the next level's threshold in points and sets its reward aside; points above the threshold stay.</summary>
public readonly record struct ClaimTimedEventRewardCommand(string activeTimedEventGuid) : ICommand;

public sealed class ClaimTimedEventRewardCommandHandler(ActiveTimedEventsModel activeEvents, TimedEventsModel timedEvents, IAnalytics analytics)
    : ICommandHandler<ClaimTimedEventRewardCommand>
{
    public const string CannotClaimMessage = "cannot claim TimedEvent reward";

    public void Execute(CommandContext context, ClaimTimedEventRewardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var active = activeEvents.GetByGuid(command.activeTimedEventGuid);
        var kind = timedEvents.Get(active.Key);
        if (!active.CanClaimNextReward)
        {
            Log.Error(CannotClaimMessage);
            return;
        }

        // Only the threshold is taken: 120 points against a threshold of 100 leave 20 towards the
        // next level.
        context.Execute(new CurrencyTakeAmountCommand(active.EventCurrency.Key, active.MaxPoints));
        active.Data.Level.Value = global::Game.Domain.Currencies.Saturation.Add(active.Data.Level.Value, 1);
        active.Data.ClaimedRewards.Add(active.NextReward);
        // Tested after the level was raised, so claiming the last level builds no further reward.
        if (!active.IsMaxed)
        {
            active.Data.NextReward.Value = TimedEventRewards.Build(context, kind, active.Level);
        }

        var arg = new AnalyticsArg("event_key", active.Key);
        arg.Add(new AnalyticsArg("level", active.Level));
        analytics.Send("claim_timed_event", arg);
        context.RequestUserDataSave();
    }
}
