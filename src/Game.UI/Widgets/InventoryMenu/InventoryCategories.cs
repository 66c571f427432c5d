/*
 * Holds the keys that tell the inventory's categories apart. InventoryMenuState passes them all to
 * headers, but only the collectibles and minerals keys to empty markers, because the other two
 * categories are left out when empty.
 */
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.Inventory;
using Game.UI.Widgets.CollectibleCards;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.InventoryMenu;

/// <summary>The category keys the list hands to its headers and empty markers.</summary>
public static class InventoryCategories
{
    public const string BrokenCards = "broken cards";
    public const string Collectibles = "collectibles";
    public const string Minerals = "minerals";
    public const string Currencies = "currencies";
}
