using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

/// <summary>Declared for the assets; the inventory lists minerals by rank and never builds this one.</summary>
public interface IInventoryUnCraftedMineralState
{
    string MineralKey { get; }

    int Mastery { get; }
}

public sealed class InventoryUnCraftedMineralView(ViewNode node) : AutoView<IInventoryUnCraftedMineralState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("mastery", () => State.Mastery, 30),
    ];
}
