/*
 * Shows the current sort order of the broken cards and steps it on request. The state keeps no
 * order of its own: it reads the one in CurrentModel, which InventoryMenuState also sorts by.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Current;
using Game.Domain.Models.Current;
using Game.UI.Views.Inventory;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.InventoryMenu;

/// <summary>The button that steps the broken cards' sort order.</summary>
public sealed class InventoryCardsFilterWidget : Widget
{
}

public sealed class InventoryCardsFilterWidgetState : InventoryCellState<InventoryCardsFilterWidget>, IInventoryCardsFilterState
{
    [Inject] private World world = null!;
    [Inject] private CurrentModel current = null!;

    public override string View => UiConstants.Views.InventoryMenu.Filter;

    /// <summary>
    /// Gives the view the member's name as text. A value outside the four named ones becomes its
    /// number, so 7 would give "7", independent of culture.
    /// </summary>
    public string Sorting => current.InventoryCardsSorting switch
    {
        InventoryCardsSorting.Default => nameof(InventoryCardsSorting.Default),
        InventoryCardsSorting.AscentRarity => nameof(InventoryCardsSorting.AscentRarity),
        InventoryCardsSorting.DescentRarity => nameof(InventoryCardsSorting.DescentRarity),
        InventoryCardsSorting.Filling => nameof(InventoryCardsSorting.Filling),
        var other => ((int)other).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The change goes through a command run on the world, not a direct write to the model.
    /// </summary>
    public void ChangeSorting() => world.Execute(new UseNextCardsSortingCommand());
}
