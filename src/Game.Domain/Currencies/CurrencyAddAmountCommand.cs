using Game.Domain.Notifications;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Game.Domain.Currencies;

/// <summary>Adds to a currency, up to its cap unless <paramref name="allowOverflow"/>.</summary>
public readonly record struct CurrencyAddAmountCommand(string currencyKey, int amountToAdd, bool allowOverflow) : ICommand;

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
