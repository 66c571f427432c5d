using Game.Domain.Commands.LocationEvents;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Models.LocationEvents;
using Game.UI.Flows.LocationEvents;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Plays one activated location event by its kind, then finishes it.</summary>
public readonly record struct LocationEventPlayFlow(string aliveLocationEventGuid) : IFlow;

public sealed class LocationEventPlayFlowRunner(AliveLocationEventsModel aliveEvents) : IFlowRunner<LocationEventPlayFlow>
{
    public async Task Execute(FlowContext context, LocationEventPlayFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        var aliveEvent = aliveEvents.GetByGuid(flow.aliveLocationEventGuid);
        var typedKey = aliveEvent.TypedModelKey;

        // An activation that found nothing to become (no chest available, say) leaves the
        // undefined key: there is nothing to play, and the finish clears the event away rather
        // than every later pass failing on it.
        var type = typedKey == ActivateLocationEventCommandHandler.Undefined ? LocationEventType.Empty : aliveEvent.Family.Type;
        switch (type)
        {
            case LocationEventType.Chest:
                await context.InitiateFlow(new PlayChestLocationEventFlow(typedKey));
                break;
            case LocationEventType.CardBattle:
                await context.InitiateFlow(new PlayCardBattleLocationEventFlow(typedKey));
                break;
            case LocationEventType.Blacksmith:
                await context.InitiateFlow(new PlayBlacksmithLocationEventFlow(typedKey));
                break;
            default:
                break;
        }

        // Reached only when the typed flow completed: a failed one leaves the event to a later pass.
        context.Execute(new FinishLocationEventCommand(aliveEvent.Guid));
    }
}
