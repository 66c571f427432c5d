/*
 * Fills the view type registry for the card, drop, biome and location screens, and calls the other
 * screen groups' registrations so that one Register call covers them too. Each entry joins a type
 * name, the slot names of its asset and a factory that builds the view from the asset's root node,
 * wrapping each slot in a ViewPanel for the view's child content.
 */
using Game.UI.Views.CollectibleCard;
using Game.UI.Views.Drops;
using Game.UI.Views.LocationBlacksmith;
using Game.UI.Views.LocationCardBattles;
using Game.UI.Views.LocationEvents;
using Game.UI.Views.Locations;
using Game.UI.Views.MasteryMenu;
using Korvane.UI;

namespace Game.UI.Views;

/// <summary>
/// The view types of the card, drop, biome and location-event screens, by the names their view
/// assets give them; the hosts register them before any asset loads.
/// </summary>
public static class CardScreenViewTypes
{
    public static void Register()
    {
        MainMenu.MainMenuViewTypes.Register();

        // The name comes from nameof, so renaming a view class also changes the name its asset
        // must use. The static factories capture nothing: all they need comes from the instance
        // passed in.
        ViewTypes.Register(new ViewTypeInfo(nameof(CollectibleCardPreviewView), [], static i => new CollectibleCardPreviewView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(CollectibleCardView), [], static i => new CollectibleCardView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(NewCollectibleCardView), [], static i => new NewCollectibleCardView(i.Root)));

        ViewTypes.Register(new ViewTypeInfo(nameof(CurrencyDropView), [], static i => new CurrencyDropView(i.Root)));
        // The registered name is "MineralDropViewView", with the doubled ending, and the asset has
        // to give exactly that.
        ViewTypes.Register(new ViewTypeInfo(nameof(MineralDropViewView), [], static i => new MineralDropViewView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(CollectibleCardDropView), [], static i => new CollectibleCardDropView(i.Root)));
        // A slot name stands twice, in the declared list and in the Slot call; change both
        // together, or the factory asks for a slot that the entry does not declare.
        ViewTypes.Register(new ViewTypeInfo(nameof(DropCollectibleCardPreviewView), ["cardPreviewView"], static i =>
            new DropCollectibleCardPreviewView(i.Root, new ViewPanel(i.Slot("cardPreviewView")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(DropScreenView), ["dropsPanel"], static i => new DropScreenView(i.Root, new ViewPanel(i.Slot("dropsPanel")))));

        ViewTypes.Register(new ViewTypeInfo(nameof(LocationFinishedView), ["nextBiomesPanel"], static i =>
            new LocationFinishedView(i.Root, new ViewPanel(i.Slot("nextBiomesPanel")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(LocationNextBiomeView), ["card"], static i => new LocationNextBiomeView(i.Root, new ViewPanel(i.Slot("card")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(BiomeCardView), [], static i => new BiomeCardView(i.Root)));

        ViewTypes.Register(new ViewTypeInfo(nameof(LocationChestScreenView), [], static i => new LocationChestScreenView(i.Root)));

        // Declared slots and panels both come from SlotNames, and Select keeps its order, so panel
        // n belongs to name n. Reordering that list reorders what the constructor receives.
        ViewTypes.Register(new ViewTypeInfo(nameof(LocationCardBattleScreenView), LocationCardBattleScreenView.SlotNames, static i =>
            new LocationCardBattleScreenView(i.Root, [.. LocationCardBattleScreenView.SlotNames.Select(name => new ViewPanel(i.Slot(name)))])));
        ViewTypes.Register(new ViewTypeInfo(nameof(LocationBattleCardView), ["preview"], static i => new LocationBattleCardView(i.Root, new ViewPanel(i.Slot("preview")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(LocationBattleHealthBarView), [], static i => new LocationBattleHealthBarView(i.Root)));

        ViewTypes.Register(new ViewTypeInfo(nameof(LocationBlacksmithScreenView), ["recipesPanel"], static i =>
            new LocationBlacksmithScreenView(i.Root, new ViewPanel(i.Slot("recipesPanel")))));
        // Both panels have the same type, so the compiler would not notice a swap: the cardFrom
        // slot goes first, cardTo second.
        ViewTypes.Register(new ViewTypeInfo(nameof(LocationBlacksmithRecipeView), ["cardFrom", "cardTo"], static i =>
            new LocationBlacksmithRecipeView(i.Root, new ViewPanel(i.Slot("cardFrom")), new ViewPanel(i.Slot("cardTo")))));

        MenuScreenViewTypes.Register();
        Inventory.InventoryViewTypes.Register();
        MasteryMenuViewTypes.Register();
        Shop.ShopViewTypes.Register();
    }
}
