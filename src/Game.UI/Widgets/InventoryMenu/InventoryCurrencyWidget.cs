/*
 * Shows one currency the player holds as a cell of the inventory list. The widget carries only the
 * key; its state looks the amount up in the injected currencies model on each read.
 */
using Game.Domain.Currencies;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.Inventory;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.InventoryMenu;

public sealed class InventoryCurrencyWidget(string currencyKey) : Widget
{
    /// <summary>
    /// Null is rejected here, before the key can reach the lookup in Amount.
    /// </summary>
    public string CurrencyKey { get; } = currencyKey ?? throw new ArgumentNullException(nameof(currencyKey));
}

public sealed class InventoryCurrencyWidgetState : InventoryCellState<InventoryCurrencyWidget>, IInventoryCurrencyState
{
    [Inject] private CurrenciesModel currencies = null!;

    public override string View => UiConstants.Views.InventoryMenu.Currency;

    public string CurrencyKey => Widget.CurrencyKey;

    // The saved amount: the inventory is no counter that particles fly to.
    public int Amount => currencies.Get(Widget.CurrencyKey).Amount;
}
