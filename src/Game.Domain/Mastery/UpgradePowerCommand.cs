/*
 * Raises a power's level by one, taking its two costs and paying its reward. Costs and reward are
 * read into locals first, then three currency commands run, and only after them does the level
 * change and the save get requested.
 */
using Game.Domain.Currencies;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Logging;

namespace Game.Domain.Mastery;

/// <summary>Raises a power's level for its two costs, paying one star.</summary>
public readonly record struct UpgradePowerCommand(string powerKey) : ICommand;

public sealed class UpgradePowerCommandHandler(PowersModel powers, IAnalytics analytics) : ICommandHandler<UpgradePowerCommand>
{
    public void Execute(CommandContext context, UpgradePowerCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var power = powers.Get(command.powerKey);
        // A refusal is logged and the method returns normally, unlike the mineral upgrade, which
        // throws; the caller gets no exception to act on.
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
        // Raised after the currency commands, so an exception from one of them leaves this line
        // unreached and the level as it was.
        power.Data.Level.Value = global::Game.Domain.Currencies.Saturation.Add(power.Data.Level.Value, 1);
        analytics.Send("upgrade_power", MineralUpgradeCommandHandler.KeyWithLevel(command.powerKey, power.Data.Level.Value));
        context.RequestUserDataSave();
    }
}
