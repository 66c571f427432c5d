/*
 * Binds a mineral entry of the inventory by key, rank and count, read from the state; rank and
 * count stay integers, and the view sends no events back.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryMineralState
{
    string MineralKey { get; }

    int Rank { get; }

    int ItemsCount { get; }
}

public sealed class InventoryMineralView(ViewNode node) : AutoView<IInventoryMineralState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("rank", () => State.Rank, 1),
        this.Variable("items_count", () => State.ItemsCount, 99),
    ];
}
