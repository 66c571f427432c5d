using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.Inventory;
using Game.UI.Widgets.CollectibleCards;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.InventoryMenu;

/// <summary>A state whose node is as large as its asset's root, so that the list can place it in a line.</summary>
public abstract class InventoryCellState<TWidget> : ViewStateWithChildren<TWidget>
    where TWidget : Widget
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    protected override void CreateChildren()
    {
    }
}
