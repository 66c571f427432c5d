/*
 * Registers a factory for each inventory view and for the two broken-card repair views, so that an
 * asset naming a view type gets the matching class built around its root node and slots.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

/// <summary>The view types of the inventory and the broken-card repair, by the names their assets give them.</summary>
public static class InventoryViewTypes
{
    /// <summary>
    /// The static lambdas capture nothing; everything a view needs comes from the instance passed
    /// in.
    /// </summary>
    public static void Register()
    {
        // The registered name follows the class name through nameof, so renaming a class means
        // renaming it in its assets as well.
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryMenuView), ["content"], static i => new InventoryMenuView(i.Root, new ViewPanel(i.Slot("content")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryMenuHeaderView), [], static i => new InventoryMenuHeaderView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryEmptyCategoryView), [], static i => new InventoryEmptyCategoryView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryCardsFilterView), [], static i => new InventoryCardsFilterView(i.Root)));
        // The listed slot must match the one the factory fetches and wraps in a ViewPanel.
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryBrokenCardView), ["cardPreviewView"], static i =>
            new InventoryBrokenCardView(i.Root, new ViewPanel(i.Slot("cardPreviewView")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryCollectibleCardView), ["cardPreviewView"], static i =>
            new InventoryCollectibleCardView(i.Root, new ViewPanel(i.Slot("cardPreviewView")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryMineralView), [], static i => new InventoryMineralView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryCurrencyView), [], static i => new InventoryCurrencyView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryUnCraftedMineralView), [], static i => new InventoryUnCraftedMineralView(i.Root)));
        // The namespace is not part of the name: nameof gives just BrokenCardView.
        ViewTypes.Register(new ViewTypeInfo(nameof(CollectibleCard.BrokenCardView), ["content"], static i => new CollectibleCard.BrokenCardView(i.Root, new ViewPanel(i.Slot("content")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(CollectibleCard.BrokenCardIngredientView), [], static i => new CollectibleCard.BrokenCardIngredientView(i.Root)));
    }
}
