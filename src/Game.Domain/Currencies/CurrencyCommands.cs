using Game.Domain.Notifications;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Game.Domain.Currencies;

/// <summary>Adds to a currency, up to its cap unless <paramref name="allowOverflow"/>.</summary>
public readonly record struct CurrencyAddAmountCommand(string currencyKey, int amountToAdd, bool allowOverflow) : ICommand;

/// <summary>Takes from a currency without testing affordability (callers test <c>IsEnough</c> first), down to its floor.</summary>
public readonly record struct CurrencyTakeAmountCommand(string currencyKey, int amountToTake) : ICommand;

/// <summary>Pays out the refill periods that have passed; run at start-up and by the world while a refill is due.</summary>
public readonly record struct CurrenciesRefillCommand : ICommand;

public sealed class CurrencyAddAmountCommandHandler : ICommandHandler<CurrencyAddAmountCommand>
{
    public const string NegativeAmountMessage = "CurrencyAddAmountCommand.amountToAdd must be non negative";

    private readonly CurrenciesModel currencies;

    public CurrencyAddAmountCommandHandler(CurrenciesModel currencies)
    {
        this.currencies = currencies;
    }

    public void Execute(CommandContext context, CurrencyAddAmountCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (command.amountToAdd < 0)
        {
            Log.Error(NegativeAmountMessage);
            return;
        }

        var currency = currencies.Get(command.currencyKey);
        var amount = currency.Amount;
        var added = command.amountToAdd;
        if (!command.allowOverflow && currency.HasMaxAmount && (long)amount + added > currency.MaxAmount)
        {
            // An amount already above the cap is kept, only not raised further.
            added = (int)Math.Min(added, Math.Max(0L, (long)currency.MaxAmount - amount));
        }

        var data = currency.Data;
        data.Amount.Value = Saturation.Add(amount, added);

        // The refill period stops at the cap; the next drop below it starts a new one.
        if (currency.HasMaxAmount && data.Amount.Value >= currency.MaxAmount && !data.RefillStartTime.Value.Equals(default(Korvane.Numerics.GameTime)))
        {
            data.RefillStartTime.Value = default;
        }

        if (command.currencyKey == CoreConstants.Game.Currencies.ENERGY)
        {
            context.Execute(new ReScheduleOutOfEnergyGameNotificationCommand());
        }

        // Game properties derived from currencies (the stars count) follow at once.
        context.Execute(new SyncGamePropertiesCommand());
    }
}

public sealed class CurrencyTakeAmountCommandHandler : ICommandHandler<CurrencyTakeAmountCommand>
{
    public const string NegativeAmountMessage = "CurrencyTakeAmountCommand.amountToTake must be non negative";

    private readonly CurrenciesModel currencies;

    public CurrencyTakeAmountCommandHandler(CurrenciesModel currencies)
    {
        this.currencies = currencies;
    }

    public void Execute(CommandContext context, CurrencyTakeAmountCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (command.amountToTake < 0)
        {
            Log.Error(NegativeAmountMessage);
            return;
        }

        var currency = currencies.Get(command.currencyKey);
        var amount = Saturation.Subtract(currency.Amount, command.amountToTake);
        if (currency.Def.minAmount is { } min && amount < min)
        {
            amount = min;
        }

        currency.Data.Amount.Value = amount;

        // No change of the refill time: a period starts at the next refill run.
        if (command.currencyKey == CoreConstants.Game.Currencies.ENERGY)
        {
            context.Execute(new ReScheduleOutOfEnergyGameNotificationCommand());
        }
    }
}

public sealed class CurrenciesRefillCommandHandler : ICommandHandler<CurrenciesRefillCommand>
{
    private readonly CurrenciesModel currencies;
    private readonly ITimeService timeService;

    public CurrenciesRefillCommandHandler(CurrenciesModel currencies, ITimeService timeService)
    {
        this.currencies = currencies;
        this.timeService = timeService;
    }

    public void Execute(CommandContext context, CurrenciesRefillCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var all = currencies.AllValue;
        for (var i = 0; i < all.Count; i++)
        {
            var currency = all[i];
            if (!currency.CanRefillNow)
            {
                continue;
            }

            var now = timeService.Now;
            var refillTime = currency.Data.RefillStartTime;
            if (refillTime.Value.Equals(default(Korvane.Numerics.GameTime)))
            {
                // Starting a period ends this run; currencies later in the order start theirs at the next run.
                refillTime.Value = now;
                return;
            }

            var elapsed = Math.Max(0d, (now - refillTime.Value).TotalSeconds);
            var seconds = currency.AutoRefillSeconds;
            var periods = (long)Math.Truncate(elapsed) / seconds;
            var amount = currency.AutoRefillAmount * periods;
            if (currency.HasMaxAmount)
            {
                amount = Math.Min(amount, Math.Max(0L, (long)currency.MaxAmount - currency.Amount));
            }

            // Whole periods only: the part of a period already elapsed counts towards the next one.
            refillTime.Value = refillTime.Value.Add(TimeSpan.FromSeconds((double)seconds * periods));
            context.Execute(new CurrencyAddAmountCommand(currency.Key, Saturation.ToInt(amount), false));
            if (currency.Key == CoreConstants.Game.Currencies.ENERGY)
            {
                context.Execute(new ReScheduleOutOfEnergyGameNotificationCommand());
            }
        }
    }
}
