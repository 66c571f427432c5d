/*
 * Binds the view for an inventory category with nothing in it, telling the asset only which
 * category that is.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryEmptyCategoryState
{
    string CategoryKey { get; }
}

public sealed class InventoryEmptyCategoryView(ViewNode node) : AutoView<IInventoryEmptyCategoryState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("category_key", () => State.CategoryKey, "minerals"),
    ];
}
