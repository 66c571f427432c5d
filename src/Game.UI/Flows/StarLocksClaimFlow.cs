using Game.Domain.Current;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Lets the player claim each star lock whose next level the stars have reached.</summary>
public readonly record struct StarLocksClaimFlow : IFlow;

/// <summary>One level per lock and pass: the update request after each claim lets a later pass look again.</summary>
public sealed class StarLocksClaimFlowRunner(StarLocksModel starLocksModel) : IFlowRunner<StarLocksClaimFlow>
{
    public async Task Execute(FlowContext context, StarLocksClaimFlow flow)
    {
        var locks = starLocksModel.AllValuesOrderedByStarsForNextLevel;
        for (var i = 0; i < locks.Count; i++)
        {
            var starLock = locks[i];
            if (!starLock.IsNextLevelReached)
            {
                continue;
            }

            await context.InitiateFlow(new ShowTutorialFow(TutorialPlacement.BeforeStarRoadClaim));
            await NavigatorRoutes.PushStarRoadClaimDialogAndWait(context.Root(), starLock.Key);
            context.Execute(new ClaimStarLockCommand(starLock.Key));
            context.RequestAppUpdateFlow();
        }
    }
}
