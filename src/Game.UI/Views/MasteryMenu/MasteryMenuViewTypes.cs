/*
 * Registers the two-tab view, the mastery menu, its power, biome and mineral views and the three
 * mineral buttons. Each entry joins the asset's name and slot names to a factory that makes the
 * view when an instance is built.
 */
using Game.UI.Views.MasteryMenu.MineralButtons;
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu;

/// <summary>The view types of the mastery and inventory tabs and the mastery menu, by the names their assets give them.</summary>
public static class MasteryMenuViewTypes
{
    public static void Register()
    {
        ViewTypes.Register(new ViewTypeInfo(nameof(TwoTabsView), ["child"], static i => new TwoTabsView(i.Root, new ViewPanel(i.Slot("child")))));
        // A slot name appears twice, in the declared list and in the factory's Slot call, and the
        // two must match.
        ViewTypes.Register(new ViewTypeInfo(nameof(MasteryMenuView), ["powers", "biomes"], static i =>
            new MasteryMenuView(i.Root, new ViewPanel(i.Slot("powers")), new ViewPanel(i.Slot("biomes")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MasteryMenuPowerView), [], static i => new MasteryMenuPowerView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MasteryMenuBiomeView), ["minerals"], static i => new MasteryMenuBiomeView(i.Root, new ViewPanel(i.Slot("minerals")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(MasteryMenuMineralView), ["buttonViewPanel"], static i =>
            new MasteryMenuMineralView(i.Root, new ViewPanel(i.Slot("buttonViewPanel")))));
        // The three button types have no slots of their own; they are shown in the buttonViewPanel
        // slot of the mineral view, according to its Button state.
        ViewTypes.Register(new ViewTypeInfo(nameof(MasteryMenuMineralUpgradeButtonView), [], static i => new MasteryMenuMineralUpgradeButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MasteryMenuMineralNotEnoughPerfectItemsButtonView), [], static i => new MasteryMenuMineralNotEnoughPerfectItemsButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(MasteryMenuMineralMaxedButtonView), [], static i => new MasteryMenuMineralMaxedButtonView(i.Root)));
    }
}
