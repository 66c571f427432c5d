/*
 * Connects the shop's state to its view assets: the menu, its header and the currency item each
 * pair a state interface with a view that reads it. Values go out through named variables and
 * presses come back through named events, both as lambdas that read State when they run. Register
 * ties each view's class name to a factory that builds it from the asset's root and, for the menu,
 * from its contentPanel slot.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Shop;

public interface IShopMenuState
{
    State Content { get; }

    void Close();
}

public interface IShopMenuHeaderState
{
    string HeaderStatus { get; }
}

public interface IShopIapCurrencyItemState
{
    string CurrencyKey { get; }

    int CurrencyAmount { get; }

    /// <summary>
    /// Goes to the asset as it is, so the state must supply it fully formatted.
    /// </summary>
    string PriceString { get; }

    void Buy();
}

/// <summary>The shop: its list of packs in the <c>contentPanel</c> slot.</summary>
public sealed class ShopMenuView(ViewNode node, ViewPanel contentPanel) : AutoView<IShopMenuState>(node)
{
    protected override AutoViewEventBinding[] Events => [this.Event("close", () => State.Close())];

    protected override void Render()
    {
        base.Render();
        // The content is a State of its own rather than a variable, so it is handed to the panel
        // here, after the base render.
        contentPanel.Render(State.Content, link: false);
    }
}

public sealed class ShopMenuHeaderViewView(ViewNode node) : AutoView<IShopMenuHeaderState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("header_status", () => State.HeaderStatus, "energy"),
    ];
}

public sealed class ShopIapCurrencyItemView(ViewNode node) : AutoView<IShopIapCurrencyItemState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("currency_key", () => State.CurrencyKey, "energy"),
        this.Variable("currency_amount", () => State.CurrencyAmount, 9999),
        this.Variable("price", () => State.PriceString, "$0.99"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("buy", () => State.Buy())];
}

/// <summary>The view types of the shop, by the names its view assets give them.</summary>
public static class ShopViewTypes
{
    public static void Register()
    {
        // The slot name stands twice, in the declared list and in the factory's lookup; change
        // both together.
        ViewTypes.Register(new ViewTypeInfo(nameof(ShopMenuView), ["contentPanel"], static i => new ShopMenuView(i.Root, new ViewPanel(i.Slot("contentPanel")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(ShopMenuHeaderViewView), [], static i => new ShopMenuHeaderViewView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(ShopIapCurrencyItemView), [], static i => new ShopIapCurrencyItemView(i.Root)));
    }
}
