using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryMenuState
{
    State Content { get; }
}

public sealed class InventoryMenuView(ViewNode node, ViewPanel content) : AutoView<IInventoryMenuState>(node)
{
    protected override void Render()
    {
        base.Render();

        // Linked: this view follows every rebuild of the list, which replaces the list's widget.
        content.Render(State.Content, link: true);
    }
}
