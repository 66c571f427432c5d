/*
 * Registers the main menu's view types, pairing each asset name with its slot names and a factory
 * that builds the view from the instance's root node and slots. Register also calls the
 * registrations of the world UI and preview views, so one call covers those too.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

/// <summary>The view types of the main menu and its children, by the names their view assets give them.</summary>
public static class MainMenuViewTypes
{
    public static void Register()
    {
        WorldUi.WorldViewTypes.Register();
        // SlotNames gives both the declared slots and the panel list, so panels come out in slot
        // order, which MainMenuView.Render relies on.
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuView), MainMenuView.SlotNames, static i =>
            new MainMenuView(i.Root, [.. MainMenuView.SlotNames.Select(name => new ViewPanel(i.Slot(name)))])));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuEnergyBarView), [], static i => new MainMenuEnergyBarView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuJoystickView), ["joystick", "stickBg", "stick"], static i =>
            new MainMenuJoystickView(i.Root, new Joystick(i.Slot("joystick"), i.Slot("stickBg"), i.Slot("stick")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuMasteryButtonView), [], static i => new MainMenuMasteryButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuInventoryButtonView), [], static i => new MainMenuInventoryButtonView(i.Root)));
        // The shop and submenu buttons share one class, so their names are literals: nameof would
        // give both the same name.
        ViewTypes.Register(new ViewTypeInfo("MainMenuShopButtonView", [], static i => new MainMenuBadgeButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo("MainMenuSubmenuButtonView", [], static i => new MainMenuBadgeButtonView(i.Root)));
        MainMenuPreviewViewTypes.Register();
    }
}
