/*
 * Puts a title cell at the start of a category in the inventory list. InventoryMenuState adds it
 * ahead of that category's cells, and the state hands the view a category key, not a finished
 * title.
 */
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.Inventory;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.InventoryMenu;

/// <summary>The title of one category of the list.</summary>
public sealed class InventoryMenuHeaderWidget(string categoryKey) : Widget
{
    public string CategoryKey { get; } = categoryKey ?? throw new ArgumentNullException(nameof(categoryKey));
}

public sealed class InventoryMenuHeaderState : InventoryCellState<InventoryMenuHeaderWidget>, IInventoryMenuHeaderState
{
    public override string View => UiConstants.Views.InventoryMenu.Header;

    public string CategoryKey => Widget.CategoryKey;
}
