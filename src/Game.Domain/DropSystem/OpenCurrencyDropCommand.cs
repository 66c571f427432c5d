/*
 * Turns a currency drop into a CurrencyAddAmountCommand, once the drop has been checked and its
 * currency looked up.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

public readonly record struct OpenCurrencyDropCommand(Drop drop) : ICommand;

public sealed class OpenCurrencyDropCommandHandler(CurrenciesModel currencies) : ICommandHandler<OpenCurrencyDropCommand>
{
    public void Execute(CommandContext context, OpenCurrencyDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        DropChecks.Check(command.drop, CoreConstants.DropTypes.CURRENCY, "Not a currency drop", "Currency drop must be with int amount");
        // The item key has to resolve to a currency model before anything is granted; the model's
        // own key then goes into the command.
        var currency = currencies.Get(command.drop.ItemKey);
        context.Execute(new CurrencyAddAmountCommand(currency.Key, command.drop.IntAmount, true));
    }
}
