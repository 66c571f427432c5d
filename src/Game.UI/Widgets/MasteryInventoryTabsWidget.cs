using Game.Domain.Current;
using Game.UI.Flows;
using Game.UI.Views;
using Game.UI.Widgets.InventoryMenu;
using Game.UI.Widgets.MasteryMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>
/// The two-tab screen of the mastery menu and the inventory. Every instance carries the one shared
/// global key, so the open-tab flows find the screen that is open and switch its tab in place.
/// </summary>
public sealed class MasteryInventoryTabsWidget : StatefulWidget
{
    public MasteryInventoryTabsWidget()
    {
        Key = MasteryInventoryTabsState.InstanceKey;
    }

    /// <summary>True to open on the inventory tab, false on the mastery tab.</summary>
    public bool InitialTabIsInventory { get; set; }

    public Action? OnClose { get; set; }
}

public sealed class MasteryInventoryTabsState : ViewStateWithChildren<MasteryInventoryTabsWidget>, ITwoTabsState
{
    public const float SwitchDuration = 0.2f;
    public const string MasteryIcon = "<sprite name=\"mastery_menu\" tint> ";
    public const string InventoryIcon = "<sprite name=\"inventory_menu\" tint> ";

    /// <summary>The tab names are the submenu's labels of the same screens, in the selected language.</summary>
    public const string MasteryTitleKey = "mastery";
    public const string InventoryTitleKey = "inventory";

    [Inject] private CurrentModel current = null!;
    [Inject] private World world = null!;
    private readonly Atom<CurrentTabType> currentTab = new(CurrentTabType.Mastery);
    private Computed<int>? currentTabIndex;
    private ChildState? child;

    public enum CurrentTabType
    {
        Mastery = 0,
        Inventory = 1,
    }

    /// <summary>The live tabs screen while one is open; the open-tab flows switch its tab through it.</summary>
    public static GlobalKey<MasteryInventoryTabsState> InstanceKey { get; } = new("MasteryInventoryTabs");

    public override string View => UiConstants.Views.TwoTabs;

    public CurrentTabType CurrentTab
    {
        get => currentTab.Value;
        set => currentTab.Value = value;
    }

    public int CurrentTabIndex => currentTabIndex!.Value;

    public string LeftTabLocalizedTitle => MasteryIcon + TextLookup.Lookup(MasteryTitleKey);

    public string RightTabLocalizedTitle => InventoryIcon + TextLookup.Lookup(InventoryTitleKey);

    public int CloseButtonNotifier => CloseableFooterState.BackToLocationReasons(current);

    public State Child => child!.State!;

    public override void InitState()
    {
        currentTabIndex = new Computed<int>(Lifetime, () => (int)currentTab.Value);

        // Set before the content is first built, so the inventory shows from the first frame.
        if (Widget.InitialTabIsInventory)
        {
            CurrentTab = CurrentTabType.Inventory;
        }
    }

    protected override void CreateChildren() => child = new ChildState(this, BuildContent);

    // A tab tap goes through its flow, which checks the tab may open and then switches it here.
    public void OpenLeft() => world.InitiateFlow(new OpenMasteryMenuFlow());

    public void OpenRight() => world.InitiateFlow(new OpenInventoryMenuFlow());

    public void OpenMasteryTab() => CurrentTab = CurrentTabType.Mastery;

    public void OpenInventoryTab() => CurrentTab = CurrentTabType.Inventory;

    public void Close() => Widget.OnClose?.Invoke();

    private AnimatedSwitcher BuildContent() => new()
    {
        Duration = SwitchDuration,
        ReverseDuration = SwitchDuration,
        Child = CurrentTab == CurrentTabType.Mastery ? new MasteryMenuWidget() : new InventoryMenuWidget(),
    };
}
