using Game.Domain.Currencies;
using Game.Domain.Events;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Logging;

namespace Game.Domain.Mastery;

/// <summary>Adds items of one rank to a mineral; each mineral holds at most one item record per rank.</summary>
public readonly record struct MineralAddAmountCommand(string mineralModelKey, int rank, int amount) : ICommand;

/// <summary>Raises a mineral's mastery level, paying the power currency of its attack type.</summary>
public readonly record struct MineralUpgradeCommand(string mineralKey) : ICommand;

/// <summary>Raises a power's level for its two costs, paying one star.</summary>
public readonly record struct UpgradePowerCommand(string powerKey) : ICommand;

public sealed class MineralAddAmountCommandHandler(MineralsModel minerals) : ICommandHandler<MineralAddAmountCommand>
{
    public void Execute(CommandContext context, MineralAddAmountCommand command)
    {
        var data = minerals.Get(command.mineralModelKey).Data;
        if (data.TryGetItemByRank(command.rank, out var item))
        {
            item.Count.Value += command.amount;
            return;
        }

        var created = data.Items.Create(Guid.NewGuid().ToString("D"));
        created.Rank.Value = command.rank;
        created.Count.Value = command.amount;
    }
}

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

        if (!mineral.CanBeUpgraded)
        {
            throw new InvalidOperationException(CannotUpgradeMessage);
        }

        // The reward is the one of the level being left.
        var reward = mineral.UpgradeReward;

        // An unknown reward currency fails before the level changes.
        _ = currencies.Get(reward.currencyKey);
        mineral.Data.Level.Value += 1;
        context.Execute(new CurrencyAddAmountCommand(reward.currencyKey, reward.currencyAmount, false));
        context.PublishEvent(new MineralUpgradedEventData(command.mineralKey));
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

public sealed class UpgradePowerCommandHandler(PowersModel powers, IAnalytics analytics) : ICommandHandler<UpgradePowerCommand>
{
    public void Execute(CommandContext context, UpgradePowerCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var power = powers.Get(command.powerKey);
        if (!power.CanUpgrade)
        {
            Log.Error("cannot upgrade power");
            return;
        }

        // Both costs are those of the current level; the star comes before the costs are taken.
        var primaryKey = power.PrimaryUpgradeCurrency.Key;
        var primaryCost = power.PrimaryUpgradeCost;
        var secondaryKey = power.SecondaryUpgradeCurrency.Key;
        var secondaryCost = power.SecondaryUpgradeCost;
        var reward = power.UpgradeReward;
        context.Execute(new CurrencyAddAmountCommand(reward.currencyKey, reward.currencyAmount, false));
        context.Execute(new CurrencyTakeAmountCommand(primaryKey, primaryCost));
        context.Execute(new CurrencyTakeAmountCommand(secondaryKey, secondaryCost));
        power.Data.Level.Value += 1;
        analytics.Send("upgrade_power", MineralUpgradeCommandHandler.KeyWithLevel(command.powerKey, power.Data.Level.Value));
        context.RequestUserDataSave();
    }
}
