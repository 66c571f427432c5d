using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

// The page widgets of the menu and card screens: what their routes hand them. Their states are registered
// with the state provider by the screens themselves, as for every game widget.

/// <summary>The two-tab screen of the mastery menu and the inventory.</summary>
public sealed class MasteryInventoryTabsWidget : StatefulWidget
{
    /// <summary>Keyed by the shared key, so that the menu flows find the open screen and switch its tab.</summary>
    public MasteryInventoryTabsWidget()
    {
        Key = MasteryInventoryTabsState.InstanceKey;
    }

    /// <summary>True to open on the inventory tab, false on the mastery tab.</summary>
    public bool InitialTabIsInventory { get; init; }

    public Action? OnClose { get; init; }
}

/// <summary>
/// The state of the two-tab screen as far as the menu flows use it: which tab shows, and the two
/// switches they call on the open screen found through <see cref="InstanceKey"/>. The key holds a
/// state exactly while the screen exists.
/// </summary>
public sealed class MasteryInventoryTabsState : ViewState<MasteryInventoryTabsWidget>
{
    public enum CurrentTabType
    {
        Mastery = 0,
        Inventory = 1,
    }

    public static GlobalKey<MasteryInventoryTabsState> InstanceKey { get; } = new("mastery_inventory_tabs");

    public override string View => UiConstants.Views.TwoTabs;

    public CurrentTabType CurrentTab { get; set; }

    public int CurrentTabIndex => (int)CurrentTab;

    public override void InitState()
    {
        base.InitState();
        if (Widget.InitialTabIsInventory)
        {
            CurrentTab = CurrentTabType.Inventory;
        }
    }

    public void OpenMasteryTab() => CurrentTab = CurrentTabType.Mastery;

    public void OpenInventoryTab() => CurrentTab = CurrentTabType.Inventory;
}

public sealed class ShopMenuWidget : StatefulWidget
{
    public Action? OnClose { get; init; }
}

/// <summary>The detail popup of one broken card, with its repair.</summary>
public sealed class BrokenCardWidget : StatefulWidget
{
    public BrokenCardWidget(string brokenCardGuid)
    {
        BrokenCardGuid = brokenCardGuid ?? throw new ArgumentNullException(nameof(brokenCardGuid));
    }

    public string BrokenCardGuid { get; }

    public Action? OnClose { get; init; }
}
