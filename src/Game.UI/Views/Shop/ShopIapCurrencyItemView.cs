/*
 * Shows one shop item that sells an amount of a currency for a price, and passes the asset's buy
 * event to the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Shop;

public interface IShopIapCurrencyItemState
{
    string CurrencyKey { get; }

    int CurrencyAmount { get; }

    /// <summary>
    /// Ready to show: the view adds no currency sign or number format.
    /// </summary>
    string PriceString { get; }

    void Buy();
}

public sealed class ShopIapCurrencyItemView(ViewNode node) : AutoView<IShopIapCurrencyItemState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("currency_key", () => State.CurrencyKey, "energy"),
        this.Variable("currency_amount", () => State.CurrencyAmount, 9999),
        this.Variable("price", () => State.PriceString, "$0.99"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("buy", () => State.Buy())];
}
