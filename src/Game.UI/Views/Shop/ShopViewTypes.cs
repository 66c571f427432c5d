using Korvane.UI;

namespace Game.UI.Views.Shop;

/// <summary>The view types of the shop, by the names its view assets give them.</summary>
public static class ShopViewTypes
{
    public static void Register()
    {
        ViewTypes.Register(new ViewTypeInfo(nameof(ShopMenuView), ["contentPanel"], static i => new ShopMenuView(i.Root, new ViewPanel(i.Slot("contentPanel")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(ShopMenuHeaderViewView), [], static i => new ShopMenuHeaderViewView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(ShopIapCurrencyItemView), [], static i => new ShopIapCurrencyItemView(i.Root)));
    }
}
