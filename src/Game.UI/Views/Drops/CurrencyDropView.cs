/*
 * Binds a currency drop to its asset, reading key and amount from the state; the view only
 * displays and sends nothing back.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Drops;

public interface ICurrencyDropState
{
    string CurrencyKey { get; }

    int Amount { get; }
}

public sealed class CurrencyDropView(ViewNode node) : AutoView<ICurrencyDropState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("currency_key", () => State.CurrencyKey, "coins"),
        this.Variable("currency_amount", () => State.Amount, 100),
    ];
}
