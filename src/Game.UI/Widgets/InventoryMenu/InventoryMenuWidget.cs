using Korvane.Platform.Screens;

namespace Game.UI.Widgets.InventoryMenu;

/// <summary>
/// The inventory tab of the mastery and inventory screen. Until the inventory's own screen takes
/// this place the tab shows nothing.
/// </summary>
public sealed class InventoryMenuWidget : StatefulWidget
{
    public override State CreateState() => new EmptyInventoryState();

    private sealed class EmptyInventoryState : State
    {
    }
}
