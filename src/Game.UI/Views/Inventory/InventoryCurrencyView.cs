/*
 * Binds a currency entry of the inventory by key and amount; the state's Amount reaches the asset
 * under the name items_count.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryCurrencyState
{
    string CurrencyKey { get; }

    int Amount { get; }
}

public sealed class InventoryCurrencyView(ViewNode node) : AutoView<IInventoryCurrencyState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("currency_key", () => State.CurrencyKey, "chest_key"),
        this.Variable("items_count", () => State.Amount, 99),
    ];
}
