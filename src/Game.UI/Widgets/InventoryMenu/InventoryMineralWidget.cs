/*
 * Supplies the inventory cell for one mineral at one rank: the widget carries the mineral key and
 * the rank, and the state looks the mineral up in MineralsModel by that key. InitState must run
 * before Mineral, MineralKey or ItemsCount is read.
 */
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.UI.Flows;
using Game.UI.Views.Inventory;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.InventoryMenu;

public sealed class InventoryMineralWidget(string mineralKey, int rank) : Widget
{
    public string MineralKey { get; } = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));

    public int Rank { get; } = rank;
}

public sealed class InventoryMineralState : InventoryCellState<InventoryMineralWidget>, IInventoryMineralState
{
    [Inject] private MineralsModel minerals = null!;
    private Computed<MineralModel>? mineral;

    public override string View => UiConstants.Views.InventoryMenu.Mineral;

    public MineralModel Mineral => mineral!.Value;

    public string MineralKey => Mineral.Key;

    public int Rank => Widget.Rank;

    /// <summary>
    /// Counts only items of the widget's rank, so two cells for the same mineral can show different
    /// numbers.
    /// </summary>
    public int ItemsCount => Mineral.GetItemsOfRank(Widget.Rank);

    public override void InitState() => mineral = new Computed<MineralModel>(Lifetime, () => minerals.Get(Widget.MineralKey));
}
