/*
 * Ends an event that has been played. The handler finds it by guid, passes the typed key stored at
 * activation to the finish command of its family, then marks the event destroyed and publishes
 * that. An unknown guid is logged and changes nothing.
 */
using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Events;
using Game.Domain.Models.LocationEvents;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationEvents;

/// <summary>The event has been played: its typed finish runs and it leaves the world.</summary>
public readonly record struct FinishLocationEventCommand(string aliveLocationEventGuid) : ICommand;

public sealed class FinishLocationEventCommandHandler(AliveLocationEventsModel aliveEvents) : ICommandHandler<FinishLocationEventCommand>
{
    public void Execute(CommandContext context, FinishLocationEventCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!aliveEvents.TryGetByGuid(command.aliveLocationEventGuid, out var aliveEvent))
        {
            Log.Error("current location event data not found");
            return;
        }

        var typedKey = aliveEvent.TypedModelKey;
        // The empty and unexpected cases log but do not return, so such an event is still
        // destroyed below.
        switch (aliveEvent.Family.Type)
        {
            case LocationEventType.Empty:
                Log.Error("Cannot finish empty event");
                break;
            case LocationEventType.Chest:
                // The key may be Undefined when no chest was available; the chest handler then
                // logs and returns, and this event still ends.
                context.Execute(new FinishLocationChestCommand(typedKey));
                break;
            case LocationEventType.CardBattle:
                context.Execute(new FinishLocationCardBattleCommand(typedKey));
                break;
            case LocationEventType.Blacksmith:
                context.Execute(new FinishLocationBlacksmithCommand(typedKey));
                break;
            default:
                Log.Error("Unexpected location event type");
                break;
        }

        // Whatever the kind, a finished event leaves the world.
        aliveEvent.Data.FinishedAndDestroyed.Value = true;
        // Published after the flag is set, so a listener finds the event already marked destroyed.
        context.PublishEvent(new LocationEventDestroyedEventData(aliveEvent.Guid));
    }
}
