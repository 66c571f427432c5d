/*
 * Pays out the main timed event in two stages: a loop claims one reward per turn, between an
 * animation and a pause, and one closing command then hands over what was claimed.
 */
using Game.Domain.Current;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Events;
using Game.Domain.GlobalVars;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Korvane;
using Korvane.Platform.Frame;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Claims every reached level of the main timed event, then queues what was claimed.</summary>
public readonly record struct CheckMainTimedEventClaimFlow : IFlow;

public sealed class CheckMainTimedEventClaimFlowRunner(ActiveTimedEventsModel activeTimedEventsModel) : IFlowRunner<CheckMainTimedEventClaimFlow>
{
    public const string ClaimSequence = "main_timed_event_claim";
    public const float ClaimPause = 0.3f;

    public async Task Execute(FlowContext context, CheckMainTimedEventClaimFlow flow)
    {
        // Leaving here skips the closing command too, so that runs only after at least one claim.
        if (!activeTimedEventsModel.TryGetMainActiveEvent(out var main) || !main.CanClaimNextReward)
        {
            return;
        }

        var guid = main.Guid;
        // Read again after each claim, so the loop ends only once claiming turns this false: three
        // rewards ready give three turns.
        while (main.CanClaimNextReward)
        {
            await AnimationSequencerGlobal.PlayForward(ClaimSequence, "shared", resetFirst: true);
            context.Execute(new ClaimTimedEventRewardCommand(guid));
            await Frames.Delay(ClaimPause);
        }

        context.Execute(new TimedEventGiveClaimedRewardsToUserCommand(guid));
    }
}
