/*
 * Tests the screen with the mastery and inventory tabs by pushing its widget into a host, then
 * reading view variables, the state behind a shared key and the flows that taps ask for. Show
 * picks the first tab, host.Raise stands in for a tap, and host.Frames lets a model or tab change
 * reach the view. Flows are only recorded, so a test that needs a flow's effect calls the open
 * state itself.
 */
using Game.Domain.Current;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.MasteryMenu;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets;

public sealed class MasteryInventoryTabsTests : IDisposable
{
    private const string Tabs = "TwoTabs";
    private readonly GameScreenHost host = MasteryMenuFlows.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use because the key's current state comes and goes with the screen; with
    /// none open it throws a clear message.
    /// </summary>
    private MasteryInventoryTabsState Open => MasteryInventoryTabsState.InstanceKey.CurrentState ?? throw new InvalidOperationException("No tabs screen is open");

    private bool MasteryShown => host.Visible("Mastery Menu").Count > 0;

    [Fact]
    public void A_tab_tap_only_starts_its_flow_and_the_flow_switches_the_open_screen_with_a_crossing_animation()
    {
        Show(inventory: false);
        Assert.Equal((true, false, 0), (host.Var<bool>(Tabs, "is_left_tab"), host.Var<bool>(Tabs, "is_right_tab"), Open.CurrentTabIndex));
        Assert.True(MasteryShown);

        host.Raise(Tabs, "open_right");
        host.Raise(Tabs, "open_left");
        // Both taps are recorded in order, yet the tab checked next is still Mastery, so a tap
        // alone switches nothing.
        Assert.Equal(new object[] { new OpenInventoryMenuFlow(), new OpenMasteryMenuFlow() }, host.Flows);
        Assert.Equal(MasteryInventoryTabsState.CurrentTabType.Mastery, Open.CurrentTab);

        // What the open-inventory flow does once its star lock lets it: the screen found through the shared key switches.
        Open.OpenInventoryTab();
        host.Frames();
        var switcher = host.StateOf<AnimatedSwitcherState>();
        // Both tabs are on show while they cross; the 20 frames below are enough to finish and
        // leave one.
        Assert.Equal(2, switcher.ShownCount);
        Assert.Equal((false, true), (host.Var<bool>(Tabs, "is_left_tab"), host.Var<bool>(Tabs, "is_right_tab")));
        host.Frames(20);
        Assert.Equal(1, switcher.ShownCount);
        Assert.False(MasteryShown);

        // Switching to the tab already shown changes nothing.
        Open.OpenInventoryTab();
        host.Frames();
        Assert.Equal(1, switcher.ShownCount);
    }

    [Fact]
    public void A_screen_asked_for_the_inventory_never_builds_the_mastery_menu()
    {
        Show(inventory: true);
        Assert.Equal(1, Open.CurrentTabIndex);
        Assert.True(host.Var<bool>(Tabs, "is_right_tab"));
        // The search goes by state over the tree, so a mastery menu that was built but hidden
        // would fail too.
        Assert.Empty(host.Ui.FindAll(n => n.State is MasteryMenuState));
    }

    [Fact]
    public void The_shared_key_finds_the_open_screen_and_nothing_once_it_is_closed()
    {
        var closes = 0;
        var popped = host.Push(() => new MasteryInventoryTabsWidget { OnClose = () => closes++ });
        Assert.NotNull(MasteryInventoryTabsState.InstanceKey.CurrentState);
        // The handler here only counts, so the test must pop the route itself before the key can
        // go empty.
        host.Raise(Tabs, "close");
        Assert.Equal(1, closes);

        host.Pop(null);
        host.Frames(30);
        Assert.True(popped.IsCompleted);
        Assert.Null(MasteryInventoryTabsState.InstanceKey.CurrentState);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void The_close_badge_counts_being_out_of_energy_and_a_finished_location(bool outOfEnergy, bool finished, int badge)
    {
        Show(inventory: false);
        host.Domain.Get<CurrentModel>().SetIsOutOfEnergy(outOfEnergy);
        host.Domain.Write(d => d.Current.CurrentLocationFinished.Value = finished);
        host.Frames();
        // Each reason adds one, so both together give 2; at 0 the badge node is hidden.
        Assert.Equal(badge, host.Var<int>(Tabs, "close_button_notifier"));
        Assert.Equal(badge > 0, host.Ui.IsVisible("TwoTabs/Tabs/Close/Badge"));
    }

    [Fact]
    public void The_tab_titles_are_an_icon_and_a_word()
    {
        Show(inventory: false);
        Assert.Equal(
            ("<sprite name=\"mastery_menu\" tint> Mastery", "<sprite name=\"inventory_menu\" tint> Inventory"),
            (host.Var<string>(Tabs, "left_tab_localized_title"), host.Var<string>(Tabs, "right_tab_localized_title")));
    }

    private void Show(bool inventory) => _ = host.Push(() => new MasteryInventoryTabsWidget { InitialTabIsInventory = inventory });
}
