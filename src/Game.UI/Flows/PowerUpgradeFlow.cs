using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Mastery;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;

namespace Game.UI.Flows;

/// <summary>Upgrades one power when both its costs are covered, then plays its upgrade and reward animations.</summary>
public readonly record struct PowerUpgradeFlow(string powerKey) : IFlow;

/// <summary>
/// Waits for the reward's fly-out only when its stars complete the next star-road target, so the
/// claim that follows starts once the counter shows them.
/// </summary>
public sealed class PowerUpgradeFlowRunner(PowersModel powersModel, CurrenciesModel currenciesModel, StarLocksModel starLocksModel) : IFlowRunner<PowerUpgradeFlow>
{
    public async Task Execute(FlowContext context, PowerUpgradeFlow flow)
    {
        var power = powersModel.Get(flow.powerKey);
        if (!power.CanUpgrade)
        {
            return;
        }

        var reward = power.UpgradeReward;
        var important = IsImportantReward(reward);
        context.Execute(new UpgradePowerCommand(flow.powerKey));
        var animation = PlayUpgradeAnimation(power.Key, reward);
        if (important)
        {
            await animation;
        }
        else
        {
            animation.Forget();
        }

        await context.InitiateFlow(new ShowTutorialFow(TutorialPlacement.AfterPowerUpgrade));
        context.RequestAppUpdateFlow();
    }

    public bool IsImportantReward(PowerUpgradeReward reward) =>
        reward.currencyKey == CoreConstants.Game.Currencies.STARS
        && (long)currenciesModel.Stars.Amount + reward.currencyAmount >= starLocksModel.NextTargetStars;

    public static async Task PlayUpgradeAnimation(string powerKey, PowerUpgradeReward reward)
    {
        await UpgradeAnimation.Play("power_upgrade", "power_upgrade_reward", powerKey, reward.currencyKey, reward.currencyAmount, 0.45f);
        World.Default.RequestAppUpdateFlow();
    }
}
