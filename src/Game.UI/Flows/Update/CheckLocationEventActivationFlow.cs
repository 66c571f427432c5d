using Game.Domain.Commands.LocationEvents;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Models.LocationEvents;
using Game.UI.Flows.LocationEvents;
using Korvane;

namespace Game.UI.Flows.Update;

/// <summary>The update pass's step that plays every location event the world has activated.</summary>
public readonly record struct CheckLocationEventActivationFlow : IFlow;

public sealed class CheckLocationEventActivationFlowRunner(AliveLocationEventsModel aliveEvents) : IFlowRunner<CheckLocationEventActivationFlow>
{
    public async Task Execute(FlowContext context, CheckLocationEventActivationFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);

        // Off the main screen the events wait for a later pass.
        if (!context.IsOnMainScreen())
        {
            return;
        }

        // The list is the one made at the model's last recomputation: finishing an event makes
        // a new list and leaves this walk undisturbed.
        var events = aliveEvents.NotDestroyedValues;
        for (var i = 0; i < events.Count; i++)
        {
            var aliveEvent = events[i];
            // An event the hero has not reached yet has no typed key.
            if (aliveEvent.TypedModelKey.Length == 0)
            {
                continue;
            }

            await context.InitiateFlow(new LocationEventPlayFlow(aliveEvent.Guid));
        }
    }
}
