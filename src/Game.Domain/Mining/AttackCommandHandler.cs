using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Events;
using Game.Domain.Heroes;
using Game.Domain.Joystick;
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.Analytics;
using Korvane.GameProperties;
using Korvane.Platform.Logging;
using Korvane.UserStats;

namespace Game.Domain.Mining;

/// <summary>
/// One hit on a deposit. The first hit costs energy equal to the current multiplier and fixes that
/// multiplier on the deposit; the hit that destroys it pays coins, perfect items and the extra's
/// currencies, all multiplied by the fixed value. It runs several times a second, so it is not reported
/// as a command, requests no save and builds analytics arguments only on reveal, destroy and out of energy.
/// </summary>
public sealed class AttackCommandHandler(
    CurrentModel current,
    CurrenciesModel currencies,
    AliveMineralsModel aliveMinerals,
    HeroesModel heroes,
    JoystickModel joystick,
    PowersModel powers,
    PowerMultsModel powerMults,
    StarLocksModel starLocks,
    GamePropertiesModel gameProperties,
    UdUserStatsRepo userStats,
    IAnalytics analytics) : ICommandHandler<AttackCommand, AttackCommandResult>, INonLoggedCommandHandler
{
    public const string NotFoundMessage = "current mineral data not found";
    public const string DestroyedMessage = "Trying to attack destroyed mineral";
    public const string ExtraFailedMessage = "Failed to get mineral extra by index on attack";

    public AttackCommandResult Execute(CommandContext context, AttackCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!aliveMinerals.TryGetByGuid(command.targetAliveMineralGuid, out var deposit))
        {
            Log.Error(NotFoundMessage);
            return AttackCommandResult.Empty;
        }

        if (deposit.Destroyed)
        {
            Log.Error(DestroyedMessage);
            return AttackCommandResult.Empty;
        }

        var mineral = deposit.Family;
        var power = heroes.PlayerHero.GetPower(mineral.AttackType);
        var damage = Math.Min(power, deposit.Health);
        if (!mineral.Revealed)
        {
            mineral.Data.Revealed.Value = true;
            SendReveal(mineral);
        }

        if (gameProperties.Get(GameProperties.Ints.Attacks) != int.MaxValue)
        {
            context.Execute(new IncrementGamePropertyIntCommand(GameProperties.Ints.Attacks, 1));
        }

        var data = deposit.Data;
        if (deposit.Hits == 0)
        {
            // A first hit that cannot be paid does nothing more: the reveal and the count above stay.
            if (HandleIsOutOfEnergy(context))
            {
                return AttackCommandResult.Empty;
            }

            var cost = powerMults.CurrentMultiplier.MultiplierValue;
            data.PowerMultiplier.Value = cost;
            context.Execute(new CurrencyTakeAmountCommand(CoreConstants.Game.Currencies.ENERGY, cost));
        }

        data.Health.Value -= damage;
        data.Hits.Value = global::Game.Domain.Currencies.Saturation.Add(data.Hits.Value, 1);
        if (data.Health.Value >= 1)
        {
            context.PublishEvent(new MineralDamagedEventData(command.targetAliveMineralGuid));
            return AttackCommandResult.Empty;
        }

        return Destroy(context, deposit, mineral);
    }

    /// <summary>
    /// True when the energy does not pay the current multiplier's first hit. The first time it finds
    /// so it switches auto-move off, lowers the multiplier to what the energy pays, tells the world and
    /// sets the out-of-energy state; while that state stays set it only answers.
    /// </summary>
    public bool HandleIsOutOfEnergy(CommandContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var cost = powerMults.CurrentMultiplier.MultiplierValue;
        if (currencies.Energy.Amount >= cost)
        {
            return false;
        }

        if (current.IsOutOfEnergy)
        {
            return true;
        }

        joystick.SetAutoMoveActive(false);
        context.Execute(new SetCurrentPowerMultiplierToMaxAvailableCommand());
        context.PublishEvent(new OutOfEnergyEventData());
        current.SetIsOutOfEnergy(true);
        analytics.Send(
            "out_of_energy",
            new AnalyticsArg("mult", cost),
            new AnalyticsArg("stars", currencies.Stars.Amount),
            new AnalyticsArg("has_regen", starLocks.IsAvailable(CoreConstants.Game.StarLocks.ENERGY_REGEN)));
        return true;
    }

    private AttackCommandResult Destroy(CommandContext context, AliveMineralModel deposit, MineralModel mineral)
    {
        var data = deposit.Data;
        data.Health.Value = 0;
        data.Destroyed.Value = true;
        var mult = data.PowerMultiplier.Value;
        var coins = Saturation.ToInt((long)mineral.Coins * mult);
        context.Execute(new CurrencyAddAmountCommand(CoreConstants.Game.Currencies.COINS, coins, false));
        mineral.Data.TotalDestroyed.Value = global::Game.Domain.Currencies.Saturation.Add(mineral.Data.TotalDestroyed.Value, 1);
        var guid = deposit.Guid;
        AttackAddedItem? addedItem = null;
        if (mult >= 1)
        {
            mineral.Data.TotalPerfectItems.Value = Saturation.Add(mineral.Data.TotalPerfectItems.Value, mult);
            context.Execute(new MineralAddAmountCommand(mineral.Key, 1, mult));
            addedItem = new AttackAddedItem(mineral.Key, mult);
        }

        var extraRewards = PayExtras(context, deposit, guid, mult);
        var hits = new AnalyticsArg("key", mineral.Key);
        hits.Add(new AnalyticsArg("hits", deposit.Hits));
        analytics.Send(
            "destroy_mineral",
            hits,
            new AnalyticsArg("mult", deposit.AttackPowerMultiplier),
            new AnalyticsArg("auto", joystick.IsAutoMoveActive.Value));

        // Flags the state now when the next first hit could not be paid.
        HandleIsOutOfEnergy(context);
        return new AttackCommandResult(coins, addedItem, extraRewards, new MineralDestroyedEventData(guid, coins));
    }

    private static List<AttackCommandResultExtraRewardInfo>? PayExtras(CommandContext context, AliveMineralModel deposit, string guid, int mult)
    {
        var extra = deposit.Extra;
        var count = extra.RewardsCount;
        if (count <= 0)
        {
            return null;
        }

        var list = ExtraRewardListPool.Rent();
        for (var index = 0; index < count; index++)
        {
            if (!extra.TryGetRewardCurrencyByIndex(index, out var currencyKey, out var amount) || currencyKey is null)
            {
                Log.Error(ExtraFailedMessage);
                continue;
            }

            var paid = Saturation.ToInt((long)amount * mult);
            context.Execute(new CurrencyAddAmountCommand(currencyKey, paid, true));
            list.Add(new AttackCommandResultExtraRewardInfo(index + 1, guid, currencyKey, paid));
        }

        return list;
    }

    private void SendReveal(MineralModel mineral)
    {
        var powerKey = mineral.AssociatedPowerKey;
        var key = new AnalyticsArg("key", mineral.Key);
        key.Add(new AnalyticsArg(powerKey, powers.Get(powerKey).Level));
        key.Add(new AnalyticsArg("minutes", userStats.PlaytimeMinutes.Value));
        key.Add(new AnalyticsArg("sessions", userStats.SessionsCount.Value));
        analytics.Send("reveal_mineral", key);
    }
}
