/*
 * Replaces the main timed event in one pass: it takes the old event's remaining points, removes
 * its record, draws a kind from the available ones, and writes a fresh record under a new guid
 * that the repo's main-event field points to. The new event's level, first reward, end date and
 * point balance are all set here.
 */
using Game.Domain.Currencies;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.TimedEvents;

/// <summary>Ends the main timed event (its leftover points go) and starts another kind, the ended one made much less likely.</summary>
public readonly record struct ActivateNextMainTimedEventCommand : ICommand;

public sealed class ActivateNextMainTimedEventCommandHandler(TimedEventsModel timedEvents, ActiveTimedEventsModel activeEvents, CurrenciesModel currencies, ITimeService time)
    : ICommandHandler<ActivateNextMainTimedEventCommand>
{
    private const float PreviousKindWeight = 0.1f;
    private const float OtherKindWeight = 10f;

    public void Execute(CommandContext context, ActivateNextMainTimedEventCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var repo = timedEvents.Repo;
        string? previousKey = null;
        if (activeEvents.TryGetMainActiveEvent(out var main))
        {
            // Kept for the weighted draw below; it stays null when no main event was running, and
            // then the kinds all weigh the same.
            previousKey = main.Key;
            var points = main.EventCurrency;
            if (points.Amount > 0)
            {
                context.Execute(new CurrencyTakeAmountCommand(points.Key, points.Amount));
            }

            repo.ActiveLookup.Remove(main.Guid);
            repo.MainActiveEventGuid.Value = string.Empty;
        }

        var available = timedEvents.AvailableEvents;
        // The old event is already gone by now, so with no kind available the game is left without
        // a main event.
        if (available.Count == 0)
        {
            return;
        }

        // With three kinds available, the ended one weighs 0.1 against 10 and 10, roughly a 0.5%
        // share.
        var kind = RandomUtils.GetRandomElementWithIntervals(available, k => k.Key == previousKey ? PreviousKindWeight : OtherKindWeight);
        var guid = Guid.NewGuid().ToString("D");
        repo.MainActiveEventGuid.Value = guid;
        var record = repo.ActiveLookup.Create(guid);
        record.Key.Value = kind.Key;
        record.Level.Value = 0;
        record.NextReward.Value = TimedEventRewards.Build(context, kind, 0);
        record.EndDate.Value = time.Now.AddSeconds(kind.DurationSeconds);

        // Directly, past the currency's bounds: a new event always starts from no points.
        currencies.Get(kind.EventCurrencyKey).Data.Amount.Value = 0;
    }
}
