/*
 * Empties the list of claimed rewards on one running event and queues its contents as a single
 * loot box. The list is filled by earlier claims, so this runs after them and while the event's
 * record still exists. The save is requested last, once the list is cleared and the box queued.
 */
using Game.Domain.Currencies;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.TimedEvents;

/// <summary>Hands every reward set aside by claims to the player as one box.</summary>
public readonly record struct TimedEventGiveClaimedRewardsToUserCommand(string activeTimedEventGuid) : ICommand;

public sealed class TimedEventGiveClaimedRewardsToUserCommandHandler(ActiveTimedEventsModel activeEvents)
    : ICommandHandler<TimedEventGiveClaimedRewardsToUserCommand>
{
    // An empty list still queues an (empty) box.
    public void Execute(CommandContext context, TimedEventGiveClaimedRewardsToUserCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var active = activeEvents.GetByGuid(command.activeTimedEventGuid);
        var claimed = active.Data.ClaimedRewards.AsList().ToArray();
        // The array is taken before the clear; in the reverse order the box would be built from an
        // emptied list.
        active.Data.ClaimedRewards.Clear();
        var box = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.TIMED_EVENT_REWARD, claimed);
        context.Execute(new QueueDropCommand(box, DropSourceType.InGame, CoreConstants.LootBoxKey.TIMED_EVENT_REWARD, active.Key));
        context.RequestUserDataSave();
    }
}
