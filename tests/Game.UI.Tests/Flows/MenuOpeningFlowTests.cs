/*
 * Opens the inventory, mastery, star road and submenu screens through their flows and compares the
 * resulting route stack, tab index and issued commands. The menus are probe views, except that the
 * tabs screen gets a real state object, which Injected fills with services because the test
 * constructs it itself. Open starts a flow and runs frames, so a returned task that is still
 * pending means the flow waits for the player. Locks are closed until a test sets their level.
 */
using System.Reflection;
using Game.Domain;
using Game.Domain.Tutorials;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Views.MasteryMenu;
using Game.UI.Widgets;
using Game.UI.Widgets.InventoryMenu;
using Game.UI.Widgets.MasteryMenu;
using Game.UI.Widgets.StarRoad;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class MenuOpeningFlowTests : IDisposable
{
    private readonly FlowHost host = new FlowHost()
        .Probe<MasteryMenuWidget>(UiConstants.Views.MasteryMenu.Screen)
        .Probe<InventoryMenuWidget>(UiConstants.Views.InventoryMenu.Screen)
        .Probe<StarRoadMenuWidget>(UiConstants.Views.StarRoad.Screen);

    public MenuOpeningFlowTests()
    {
        // The tabs screen itself, which the flows switch; its two tabs' contents are bare views.
        MasteryMenuViewTypes.Register();
        // A factory rather than an instance: the tabs screen is popped and opened again in one
        // test, and a new state is built on each call.
        host.Screens.Provider.Register(typeof(MasteryInventoryTabsWidget), () => Injected(new MasteryInventoryTabsState()));
        host.Ui.ContentAssets(UiConstants.Views.TwoTabs, TutorialState.ViewAddress);
    }

    public void Dispose() => host.Dispose();

    /// <summary><paramref name="state"/> with its injected fields filled from the game's services, as the module that installs screen states does.</summary>
    private T Injected<T>(T state)
        where T : class
    {
        // Walks up the base classes because reflection does not return the private fields of a
        // base type when asked about the derived one; DeclaredOnly then keeps inherited fields
        // from being visited again at each level.
        for (var type = state.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(InjectAttribute), inherit: true))
                {
                    // World is taken from its static default, while other field types are looked
                    // up in the container by the declared type of the field.
                    field.SetValue(state, field.FieldType == typeof(World) ? World.Default : host.Domain.App.Container.Get(field.FieldType));
                }
            }
        }

        return state;
    }

    /// <summary>
    /// Null while no tabs screen is open, which the tests use as proof that it was not pushed or
    /// has been popped.
    /// </summary>
    private static MasteryInventoryTabsState? Tabs => MasteryInventoryTabsState.InstanceKey.CurrentState;

    private Task Open<TFlow>(TFlow flow)
        where TFlow : struct, IFlow
    {
        var run = host.Start(context => context.InitiateFlow(flow));
        host.Frames();
        return run;
    }

    [Fact]
    public void A_closed_inventory_lock_shows_only_its_alert()
    {
        var run = Open(new OpenInventoryMenuFlow());
        // The flow stays on the alert until its button is clicked; only after that does the task
        // complete, with no tabs screen created.
        Assert.Equal(new[] { "empty", "alert_ALERT_TITLE_STAR_LOCK_LOCKED" }, host.Ui.RouteKeys);

        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Null(Tabs);
    }

    [Fact]
    public void The_open_tabs_screen_switches_its_tab_and_is_never_pushed_twice()
    {
        host.Domain.SetLockLevel("inventory", 1);
        Assert.True(Open(new OpenInventoryMenuFlow()).IsCompletedSuccessfully);
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);
        // Index 1 is the inventory tab and 0 the mastery tab; both flows share the one route, so
        // the index is what tells them apart.
        Assert.Equal(1, Tabs!.CurrentTabIndex);

        Assert.True(Open(new OpenMasteryMenuFlow()).IsCompletedSuccessfully);
        Assert.Equal(0, Tabs.CurrentTabIndex);
        Assert.True(Open(new OpenInventoryMenuFlow()).IsCompletedSuccessfully);
        Assert.Equal(1, Tabs.CurrentTabIndex);
        // Still two routes after three openings: the later flows changed the tab of the existing
        // screen instead of pushing another.
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);

        host.Root.Pop();
        host.Frames();
        Assert.Null(Tabs);
        Assert.True(Open(new OpenMasteryMenuFlow()).IsCompletedSuccessfully);
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);
        Assert.Equal(0, Tabs!.CurrentTabIndex);
    }

    [Fact]
    public void The_star_road_offers_its_tutorial_and_marks_the_first_visit_only()
    {
        var visited = GameProperties.Booleans.StarRoadVisited;
        var run = Open(new OpenStarRoadMenuFlow());
        Assert.Equal(new[] { "empty", "star_road" }, host.Ui.RouteKeys);
        Assert.Equal("tutorial_star_road", host.Ui.System.TopmostRoute?.Name);
        Assert.False(run.IsCompleted);
        // The property is still unset while the tutorial is on top; it is seen set only once the
        // tap has let the flow finish.
        Assert.False(host.Domain.Get<GamePropertiesModel>().Get(visited));

        host.Ui.StateOf<TutorialState>().Tap();
        host.Frames();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.True(host.Domain.Get<GamePropertiesModel>().Get(visited));
        Assert.True(host.Domain.Get<TutorialsModel>().Get("star_road").IsDone);
        // The same count is asserted after the second visit, so a repeated write of the same value
        // would be caught even though the property itself would look unchanged.
        Assert.Equal(1, host.CommandCount(nameof(SetBoolGamePropertyCommand)));

        host.Root.Pop();
        host.Frames();
        run = Open(new OpenStarRoadMenuFlow());
        Assert.True(run.IsCompletedSuccessfully, "the tutorial is done: nothing to tap");
        Assert.Equal(new[] { "empty", "star_road" }, host.Ui.RouteKeys);
        Assert.Equal(1, host.CommandCount(nameof(SetBoolGamePropertyCommand)));
    }

    [Fact]
    public void The_submenu_flow_ends_once_the_panel_shows_and_a_menu_button_pressed_during_another_flow_does_nothing()
    {
        Assert.True(Open(new OpenSubmenuFlow()).IsCompletedSuccessfully);
        Assert.Equal(new[] { "empty", "submenu" }, host.Ui.RouteKeys);
        host.Root.Pop();
        host.Frames();

        // A flow that stays pending until the test completes this source, which keeps the host
        // busy while the two menu buttons are pressed.
        var running = new TaskCompletionSource();
        _ = host.Start(_ => running.Task);
        host.Initiate(new OpenSubmenuFlow());
        host.Initiate(new OpenMasteryMenuFlow());
        host.Frames();
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        // Each request is refused once and is not queued: the frames run in between push no route.
        Assert.Equal((1, 1), (host.Refused(nameof(OpenSubmenuFlow)), host.Refused(nameof(OpenMasteryMenuFlow))));
        // Lets the blocking flow end before the host is disposed.
        running.SetResult();
    }
}
