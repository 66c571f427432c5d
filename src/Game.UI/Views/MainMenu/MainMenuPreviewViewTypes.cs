/*
 * Registers a factory for each of the main menu's card views, under its class name and with the
 * slots it needs.
 */
using Game.UI.Views.Advertisement;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

/// <summary>The view types of the main menu's cards, by the names their view assets give them.</summary>
public static class MainMenuPreviewViewTypes
{
    /// <summary>
    /// A slot name appears twice per entry, in the declared list and in the Slot lookup, so change
    /// both together. The nameof keys mean that renaming a view class also changes its registered
    /// name.
    /// </summary>
    public static void Register()
    {
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuBiomePreviewView), ["biomeCard"], static i =>
            new MainMenuBiomePreviewView(i.Root, new ViewPanel(i.Slot("biomeCard")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuCardBattlePreviewView), [], static i => new MainMenuCardBattlePreviewView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuMainTimedEventView), ["rewardPanel"], static i =>
            new MainMenuMainTimedEventView(i.Root, new ViewPanel(i.Slot("rewardPanel")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MainMenuSmartOfferView), [], static i => new MainMenuSmartOfferView(i.Root)));
    }
}
