using Game.Domain.Defs.Tutorials;
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.TimedEvents;
using Korvane;
using Korvane.Platform.Frame;

namespace Game.UI.Flows;

/// <summary>
/// Upgrades one mineral's mastery level. <paramref name="upgradeAllowedByUi"/> is false for a tap on
/// the disabled button: the flow then changes nothing.
/// </summary>
public readonly record struct MineralUpgradeFlow(string mineralKey, bool upgradeAllowedByUi) : IFlow;

/// <summary>The reward shown flying is read before the upgrade, which may change the next one.</summary>
public sealed class MineralUpgradeFlowRunner(MineralsModel mineralsModel) : IFlowRunner<MineralUpgradeFlow>
{
    public Task Execute(FlowContext context, MineralUpgradeFlow flow)
    {
        var mineral = mineralsModel.Get(flow.mineralKey);
        if (!flow.upgradeAllowedByUi)
        {
            return Task.CompletedTask;
        }

        var reward = mineral.UpgradeReward;
        context.Execute(new MineralUpgradeCommand(mineral.Key));
        PlayUpgradeAnimation(mineral.Key, reward).Forget();
        context.RequestAppUpdateFlow();
        return Task.CompletedTask;
    }

    public static Task PlayUpgradeAnimation(string mineralKey, MineralUpgradeReward reward) =>
        UpgradeAnimation.Play("mineral_upgrade", "mineral_upgrade_reward", mineralKey, reward.currencyKey, reward.currencyAmount, 0.25f);
}
