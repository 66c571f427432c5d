/*
 * Carries out mineral, power and power-multiplier upgrades and the restart of the main timed
 * event, each runner testing a condition before it executes a domain command. Both rewarded
 * upgrades read the reward, execute the command, then animate the value read earlier, and finally
 * request an app update flow. They differ in waiting: the mineral fly-out is never awaited, the
 * power one only when its stars matter.
 */
using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Starts the next main timed event when none runs any more.</summary>
public readonly record struct MainTimedEventReactivateIfNeedFlow : IFlow;

/// <summary>The fly-out of an upgrade's reward beside the upgraded row's own animation.</summary>
internal static class UpgradeAnimation
{
    public static Task Play(string sequence, string rewardSource, string key, string currencyKey, int amount, float flyDelay)
    {
        var player = AttackFlowRunner.CreateToCurrency(new CurrencyFlySourceId(rewardSource, key), currencyKey, amount);
        return Task.WhenAll(AnimationSequencerGlobal.PlayForward(sequence, key, resetFirst: true), player.Play(flyDelay));
    }
}

/// <summary>The reward shown flying is read before the upgrade, which may change the next one.</summary>
public sealed class MineralUpgradeFlowRunner(MineralsModel mineralsModel) : IFlowRunner<MineralUpgradeFlow>
{
    public Task Execute(FlowContext context, MineralUpgradeFlow flow)
    {
        var mineral = mineralsModel.Get(flow.mineralKey);
        // The permission travels with the flow and is not rechecked against the mineral here;
        // false ends the run without command, animation or update request.
        if (!flow.upgradeAllowedByUi)
        {
            return Task.CompletedTask;
        }

        var reward = mineral.UpgradeReward;
        context.Execute(new MineralUpgradeCommand(mineral.Key));
        // Not awaited, so the update request below goes out while the reward may still be flying.
        PlayUpgradeAnimation(mineral.Key, reward).Forget();
        context.RequestAppUpdateFlow();
        return Task.CompletedTask;
    }

    public static Task PlayUpgradeAnimation(string mineralKey, MineralUpgradeReward reward) =>
        UpgradeAnimation.Play("mineral_upgrade", "mineral_upgrade_reward", mineralKey, reward.currencyKey, reward.currencyAmount, 0.25f);
}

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
        // Decided before the command runs: were the stars already credited, the check would count
        // this reward twice.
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

        // Awaited on both paths, so the update request waits for the tutorial flow; after an
        // unimportant reward it can start during the fly-out.
        await context.InitiateFlow(new ShowTutorialFow(TutorialPlacement.AfterPowerUpgrade));
        context.RequestAppUpdateFlow();
    }

    /// <summary>
    /// With 95 stars and a target of 100, a reward of 5 counts as important and 4 does not. The
    /// long cast keeps a large balance from wrapping negative in the sum.
    /// </summary>
    public bool IsImportantReward(PowerUpgradeReward reward) =>
        reward.currencyKey == CoreConstants.Game.Currencies.STARS
        && (long)currenciesModel.Stars.Amount + reward.currencyAmount >= starLocksModel.NextTargetStars;

    public static async Task PlayUpgradeAnimation(string powerKey, PowerUpgradeReward reward)
    {
        await UpgradeAnimation.Play("power_upgrade", "power_upgrade_reward", powerKey, reward.currencyKey, reward.currencyAmount, 0.45f);
        // Requests an update once the animation ends, separately from the runner's own request,
        // which may have gone out earlier when the animation was forgotten.
        World.Default.RequestAppUpdateFlow();
    }
}

public sealed class IncrementCurrentPowerMultiplierFlowRunner : IFlowRunner<IncrementCurrentPowerMultiplierFlow>
{
    public async Task Execute(FlowContext context, IncrementCurrentPowerMultiplierFlow flow)
    {
        // A true answer skips the increment, so the multiplier changes only when the star lock
        // call returns false.
        if (!await context.TryShowStarLock(CoreConstants.Game.StarLocks.POWER_MULTIPLIER))
        {
            context.Execute(new IncrementCurrentPowerMultiplierCommand());
        }
    }
}

public sealed class MainTimedEventReactivateIfNeedFlowRunner(TimedEventsModel timedEventsModel, ActiveTimedEventsModel activeTimedEventsModel) : IFlowRunner<MainTimedEventReactivateIfNeedFlow>
{
    public Task Execute(FlowContext context, MainTimedEventReactivateIfNeedFlow flow)
    {
        // Needing a restart is not enough: without an available next event the flow completes and
        // changes nothing.
        if (activeTimedEventsModel.NeedToReactivateMainEvent && timedEventsModel.IsNextMainEventAvailable)
        {
            context.Execute(new ActivateNextMainTimedEventCommand());
        }

        return Task.CompletedTask;
    }
}
