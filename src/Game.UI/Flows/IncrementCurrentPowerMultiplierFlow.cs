using Game.Domain;
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Korvane;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Steps the power multiplier to the next available value behind the star lock "power_multiplier".</summary>
public readonly record struct IncrementCurrentPowerMultiplierFlow : IFlow;

public sealed class IncrementCurrentPowerMultiplierFlowRunner : IFlowRunner<IncrementCurrentPowerMultiplierFlow>
{
    public async Task Execute(FlowContext context, IncrementCurrentPowerMultiplierFlow flow)
    {
        if (!await context.TryShowStarLock(CoreConstants.Game.StarLocks.POWER_MULTIPLIER))
        {
            context.Execute(new IncrementCurrentPowerMultiplierCommand());
        }
    }
}
