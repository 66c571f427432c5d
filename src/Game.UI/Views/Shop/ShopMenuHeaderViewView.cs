/*
 * Passes the shop header's status to its asset as one string variable; the header has no events of
 * its own.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Shop;

public interface IShopMenuHeaderState
{
    string HeaderStatus { get; }
}

public sealed class ShopMenuHeaderViewView(ViewNode node) : AutoView<IShopMenuHeaderState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("header_status", () => State.HeaderStatus, "energy"),
    ];
}
