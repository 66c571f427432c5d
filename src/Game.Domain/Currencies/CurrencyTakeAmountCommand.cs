using Game.Domain.Notifications;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Currencies;

/// <summary>Takes from a currency without testing affordability (callers test <c>IsEnough</c> first), down to its floor.</summary>
public readonly record struct CurrencyTakeAmountCommand(string currencyKey, int amountToTake) : ICommand;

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
