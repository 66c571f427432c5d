/*
 * Binds the heading of an inventory category: the state's CategoryKey is its one variable, and it
 * has no events.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryMenuHeaderState
{
    string CategoryKey { get; }
}

public sealed class InventoryMenuHeaderView(ViewNode node) : AutoView<IInventoryMenuHeaderState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("category_key", () => State.CategoryKey, "minerals"),
    ];
}
