/*
 * Puts a marker cell under a category header when that category has no items. InventoryMenuState
 * adds it for collectibles and minerals, and the state passes the category key on so that the view
 * can tell which one is empty.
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

/// <summary>What a category that must stay in the list shows while it holds nothing.</summary>
public sealed class InventoryEmptyCategoryWidget(string categoryKey) : Widget
{
    public string CategoryKey { get; } = categoryKey ?? throw new ArgumentNullException(nameof(categoryKey));
}

public sealed class InventoryEmptyCategoryState : InventoryCellState<InventoryEmptyCategoryWidget>, IInventoryEmptyCategoryState
{
    public override string View => UiConstants.Views.InventoryMenu.EmptyCategory;

    public string CategoryKey => Widget.CategoryKey;
}
