/*
 * Shows the shop menu around one nested content panel and passes the close event to the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Shop;

public interface IShopMenuState
{
    State Content { get; }

    void Close();
}

/// <summary>The shop: its list of packs in the <c>contentPanel</c> slot.</summary>
public sealed class ShopMenuView(ViewNode node, ViewPanel contentPanel) : AutoView<IShopMenuState>(node)
{
    protected override AutoViewEventBinding[] Events => [this.Event("close", () => State.Close())];

    protected override void Render()
    {
        base.Render();
        // Unlinked, so a new content widget does not render the shop again.
        contentPanel.Render(State.Content, link: false);
    }
}
