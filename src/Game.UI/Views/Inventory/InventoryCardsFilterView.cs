/*
 * Shows the current card sorting and reports a request to change it; the view never picks the next
 * sorting, as ChangeSorting takes no argument and leaves that to the state.
 */
using Game.Domain.Models.Current;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryCardsFilterState
{
    string Sorting { get; }

    void ChangeSorting();
}

public sealed class InventoryCardsFilterView(ViewNode node) : AutoView<IInventoryCardsFilterState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("sorting", () => State.Sorting, InventoryCardsSorting.Default),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("change_sorting", () => State.ChangeSorting())];
}
