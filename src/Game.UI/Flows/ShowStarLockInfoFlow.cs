using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Opens the claim dialog of an open star lock; does nothing for a closed one.</summary>
public readonly record struct ShowStarLockInfoFlow(string starLockKey) : IFlow;

public sealed class ShowStarLockInfoFlowRunner(StarLocksModel starLocks) : IFlowRunner<ShowStarLockInfoFlow>
{
    public async Task Execute(FlowContext context, ShowStarLockInfoFlow flow)
    {
        var starLock = starLocks.Get(flow.starLockKey);
        if (starLock.IsUnlocked)
        {
            await NavigatorRoutes.PushStarRoadClaimDialogAndWait(context.Root(), starLock.Key);
        }
    }
}
