using Game.Domain.Notifications;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Currencies;

/// <summary>Pays out the refill periods that have passed; run at start-up and by the world while a refill is due.</summary>
public readonly record struct CurrenciesRefillCommand : ICommand;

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
