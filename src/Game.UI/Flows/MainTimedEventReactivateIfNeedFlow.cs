/*
 * Checks two models and, when both agree, executes the command that activates the next main timed
 * event; otherwise it changes nothing.
 */
using Game.Domain.Defs.Tutorials;
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Korvane;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Starts the next main timed event when none runs any more.</summary>
public readonly record struct MainTimedEventReactivateIfNeedFlow : IFlow;

public sealed class MainTimedEventReactivateIfNeedFlowRunner(TimedEventsModel timedEventsModel, ActiveTimedEventsModel activeTimedEventsModel) : IFlowRunner<MainTimedEventReactivateIfNeedFlow>
{
    public Task Execute(FlowContext context, MainTimedEventReactivateIfNeedFlow flow)
    {
        // Both conditions must hold: when reactivation is due but no next event is available, the
        // flow still completes normally, so a caller awaiting it simply carries on.
        if (activeTimedEventsModel.NeedToReactivateMainEvent && timedEventsModel.IsNextMainEventAvailable)
        {
            context.Execute(new ActivateNextMainTimedEventCommand());
        }

        return Task.CompletedTask;
    }
}
