using Game.Domain.Current;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Events;
using Game.Domain.GlobalVars;
using Game.Domain.Minerals;
using Game.Domain.TimedEvents;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Runs the attack of every deposit the hero has hit since the last pass.</summary>
public readonly record struct CheckMineralAttackFlow : IFlow;

/// <summary>
/// A pending mark is cleared before anything else, so a refused or failing attack is not retried by
/// itself. Off the main screen the pass stops at the first pending deposit: that hit is dropped, and
/// later deposits keep their marks for a pass on the main screen.
/// </summary>
public sealed class CheckMineralAttackFlowRunner(AliveMineralsModel aliveMineralsModel) : IFlowRunner<CheckMineralAttackFlow>
{
    public async Task Execute(FlowContext context, CheckMineralAttackFlow flow)
    {
        var deposits = aliveMineralsModel.AllValues;
        for (var i = 0; i < deposits.Count; i++)
        {
            var deposit = deposits[i];
            if (!deposit.InAttackPending)
            {
                continue;
            }

            deposit.SetIsAttackPending(false);
            if (!context.IsOnMainScreen())
            {
                return;
            }

            await context.InitiateFlow(new AttackFlow(deposit.Guid));
        }
    }
}
