/*
 * Raises a mineral's level by one and pays out the reward of the level it leaves. Both conditions
 * are checked before anything changes, then the level, the currency, the event, the analytics and
 * the save request follow in that order. Perfect items are required but not spent.
 */
using Game.Domain.Currencies;
using Game.Domain.Events;
using Game.Domain.Minerals;
using Korvane;
using Korvane.Analytics;

namespace Game.Domain.Mastery;

/// <summary>Raises a mineral's mastery level, paying the power currency of its attack type.</summary>
public readonly record struct MineralUpgradeCommand(string mineralKey) : ICommand;

public sealed class MineralUpgradeCommandHandler(MineralsModel minerals, CurrenciesModel currencies, IAnalytics analytics) : ICommandHandler<MineralUpgradeCommand>
{
    public const string NotEnoughItemsMessage = "No enough perfect items to upgrade";
    public const string CannotUpgradeMessage = "Mineral cannot be upgraded";

    public void Execute(CommandContext context, MineralUpgradeCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var mineral = minerals.Get(command.mineralKey);
        if (!mineral.HasEnoughPerfectItemsToUpgrade)
        {
            throw new InvalidOperationException(NotEnoughItemsMessage);
        }

        // The item count has passed by now, so this stops a mineral already at its maximum level,
        // for example level 5 of 5.
        if (!mineral.CanBeUpgraded)
        {
            throw new InvalidOperationException(CannotUpgradeMessage);
        }

        // The reward is the one of the level being left.
        var reward = mineral.UpgradeReward;

        // An unknown reward currency fails before the level changes.
        _ = currencies.Get(reward.currencyKey);
        // The reward formula reads the level, so the reward has to be held in its local before
        // this line.
        mineral.Data.Level.Value = global::Game.Domain.Currencies.Saturation.Add(mineral.Data.Level.Value, 1);
        context.Execute(new CurrencyAddAmountCommand(reward.currencyKey, reward.currencyAmount, false));
        context.PublishEvent(new MineralUpgradedEventData(command.mineralKey));
        // Read after the raise, so going from level 2 to 3 reports 3.
        analytics.Send("upgrade_mineral", KeyWithLevel(command.mineralKey, mineral.Data.Level.Value));
        context.RequestUserDataSave();
    }

    internal static AnalyticsArg KeyWithLevel(string key, int level)
    {
        var arg = new AnalyticsArg("key", key);
        arg.Add(new AnalyticsArg("level", level));
        return arg;
    }
}
