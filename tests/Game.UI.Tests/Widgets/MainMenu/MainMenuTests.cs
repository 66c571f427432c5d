/*
 * Tests the whole main menu as one screen: its child states, the buttons that appear or unlock,
 * the flows they start and the mastery hint. MainMenuTests pushes the menu with recording flow
 * runners that share the static Started and Hold of RecordingMenuFlows; while Hold is set, a
 * started flow stays unfinished and blocks the others. Those statics outlive a test, so the
 * constructor resets them and Dispose completes and clears the hold. MainMenuMasteryHintTests
 * builds a host for each case instead, because its content has to differ between them.
 */
using Game.Domain;
using Game.Domain.Powers;
using Game.ECS.Input;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.MainMenu;
using Korvane;
using Korvane.GameProperties;
using Korvane.Install;
using Xunit;

namespace Game.UI.Tests.Widgets.MainMenu;

/// <summary>Records the submenu flow beside the other menu flows, held the same way.</summary>
public sealed class RecordingSubmenuFlow : IFlowRunner<OpenSubmenuFlow>
{
    public Task Execute(FlowContext context, OpenSubmenuFlow flow)
    {
        // Goes into the same list as the other menu flows, so a test can check the order across
        // all of them.
        RecordingMenuFlows.Started.Add("submenu");
        // With no hold the flow ends at once; with one it keeps running until the hold is
        // completed.
        return RecordingMenuFlows.Hold?.Task ?? Task.CompletedTask;
    }
}

public sealed class MainMenuTests : IDisposable
{
    private readonly GameScreenHost host;

    public MainMenuTests()
    {
        // Reset before the host exists, so that nothing started by an earlier test is counted and
        // no old hold blocks the first flow.
        RecordingMenuFlows.Started.Clear();
        RecordingMenuFlows.Hold = null;
        UI.Views.GameViewTypes.Register();
        host = new GameScreenHost(new DomainHost.Options
        {
            Modules = [ScriptableModuleFactory.Service<IJoystickInput>(new RecordingJoystickInput())],
            HandlerTypes = [typeof(RecordingMenuFlows), typeof(RecordingSubmenuFlow)],
        });
        _ = host.Push(() => new MainMenuWidget(), "main_menu");
    }

    public void Dispose()
    {
        // Lets a flow that is still waiting finish before the host goes away. The Try form does
        // not throw if a test has already completed the hold.
        RecordingMenuFlows.Hold?.TrySetResult();
        RecordingMenuFlows.Hold = null;
        host.Dispose();
    }

    [Fact]
    public void Every_child_shows_in_its_place_and_keeps_its_state_when_the_menu_changes()
    {
        var menu = host.StateOf<MainMenuState>();
        Assert.IsType<HeaderState>(menu.Header);
        Assert.IsType<MainMenuEnergyBarState>(menu.EnergyBar);
        Assert.IsType<MainMenuJoystickState>(menu.Joystick);
        foreach (var shown in new[] { "Header", "Energy Bar", "Joystick", "Inventory Button", "Submenu Button" })
        {
            // The name is passed as the message, so a failure tells which child is missing or
            // shown twice.
            Assert.True(host.Visible(shown).Count == 1, shown);
        }

        // Taken before the shop opens and the energy changes, then compared child by child with
        // what the menu holds afterwards: a redraw must keep the children's states rather than
        // start them afresh.
        var before = new object[] { menu.WorldUi, menu.Header, menu.LeftPanel, menu.EnergyBar, menu.Joystick, menu.MasteryButton, menu.MainTimedEvent };
        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.SHOP, 1);
        host.Domain.SetAmount("energy", 25);
        host.Frames();
        Assert.Equal(before, new object[] { menu.WorldUi, menu.Header, menu.LeftPanel, menu.EnergyBar, menu.Joystick, menu.MasteryButton, menu.MainTimedEvent });
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Unlocking_the_shop_and_the_inventory_shows_on_the_open_menu()
    {
        // The two locks look different when closed: the shop button is absent, while the inventory
        // button stays in place under a lock.
        Assert.Empty(host.Visible("Shop Button"));
        Assert.False(host.Var<bool>("Inventory Button", "available"));
        Assert.True(host.Ui.IsVisible("Inventory Button/Button/Lock"));

        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.SHOP, 1);
        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.INVENTORY, 1);
        host.Frames();

        Assert.Single(host.Visible("Shop Button"));
        // A button can count as visible and still get no room in the layout, so its height is
        // checked as well.
        Assert.True(host.Ui.Get("Shop Button").ComputedRect.Height > 0);
        Assert.True(host.Var<bool>("Inventory Button", "available"));
        Assert.False(host.Ui.IsVisible("Inventory Button/Button/Lock"));
    }

    [Fact]
    public void The_mastery_button_waits_for_its_property_and_hints_once_a_first_power_upgrade_is_paid_for()
    {
        Assert.False(host.Var<bool>("Mastery Button", "available"));
        Assert.False(host.Ui.IsVisible("Mastery Button"));

        // The button depends on the Attacks property, here raised to 5, and not on a star lock.
        host.Domain.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.Attacks, 5));
        host.Frames();
        Assert.True(host.Ui.IsVisible("Mastery Button"));

        // A power shows once a revealed mineral pays its currency.
        var minerals = host.Domain.Get<Game.Domain.Minerals.MineralsModel>().AllMinerals.Select(m => m.Key).ToList();
        host.Domain.Write(d => minerals.ForEach(key => d.Minerals.Get(key).Revealed.Value = true));
        host.Frames();
        // A power still at its initial level has had no upgrade yet. The minerals must be revealed
        // before this, or the search could find no power and throw.
        var power = host.Domain.Get<PowersModel>().RevealedPowers.First(p => p.Level == p.InitialLevel);
        Assert.False(host.Var<bool>("Mastery Button", "upgrades_tutorial_visible"));

        // Both currencies get exactly their cost, since the upgrade is paid from the two together.
        host.Domain.SetAmount(power.PrimaryUpgradeCurrency.Key, power.PrimaryUpgradeCost);
        host.Domain.SetAmount(power.SecondaryUpgradeCurrency.Key, power.SecondaryUpgradeCost);
        host.Frames();
        Assert.True(host.Var<bool>("Mastery Button", "upgrades_tutorial_visible"));
        Assert.True(host.Ui.IsVisible("Mastery Button/Button/Hint"));
        Assert.True(host.Var<int>("Mastery Button", "notifier") >= 1);
    }

    [Fact]
    public void The_buttons_start_their_flows_and_none_starts_while_another_flow_runs()
    {
        // Without this and the property below, the shop and mastery buttons would not be there to
        // click.
        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.SHOP, 1);
        host.Domain.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.Attacks, 5));
        host.Frames();

        host.Ui.Click("Mastery Button/Button");
        // The inventory's lock is still closed in this test, yet its button starts the flow all
        // the same.
        host.Ui.Click("Inventory Button/Button");
        host.Ui.Click("Shop Button/Button");
        host.Ui.Click("Submenu Button/Button");
        host.Frames();
        // No hold is set, so each flow is over before the next click and all four start, in click
        // order.
        Assert.Equal(["mastery", "inventory", "shop", "submenu"], RecordingMenuFlows.Started);

        // From here the submenu flow stays unfinished, so the two clicks after it are dropped: the
        // list gains one entry, not three.
        RecordingMenuFlows.Hold = new TaskCompletionSource();
        host.Ui.Click("Submenu Button/Button");
        host.Ui.Click("Inventory Button/Button");
        host.Ui.Click("Mastery Button/Button");
        host.Frames();
        Assert.Equal(["mastery", "inventory", "shop", "submenu", "submenu"], RecordingMenuFlows.Started);
    }
}

/// <summary>
/// Checks that the mastery hint for a first mineral upgrade needs both first minerals to exist.
/// Configs takes plant_fiber away by renaming it to reed in the minerals and the locations alike,
/// so the two texts still agree with each other. The host is then built from that content, the menu
/// is opened, and wood is set to level 0.
/// </summary>
public sealed class MainMenuMasteryHintTests
{
    /// <summary>The default content, with "plant_fiber" renamed away when it is not to exist.</summary>
    private static IReadOnlyList<(string Address, string Text)> Configs(bool plantFiberExists) =>
        plantFiberExists
            ? DomainHost.DefaultConfigs()
            : DomainHost.DefaultConfigs().Select(c => (c.Address, c.Address.EndsWith("/minerals", StringComparison.Ordinal) || c.Address.EndsWith("/locations", StringComparison.Ordinal)
                ? c.Text.Replace("plant_fiber", "reed", StringComparison.Ordinal)
                : c.Text)).ToList();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // the mineral part needs both first minerals; the menu still opens
    public void A_first_wood_upgrade_hints_only_while_both_first_minerals_exist(bool plantFiberExists, bool hint)
    {
        UI.Views.GameViewTypes.Register();
        using var host = new GameScreenHost(new DomainHost.Options
        {
            Configs = Configs(plantFiberExists),

            // Without "plant_fiber" the game would refuse to start; the menu's own edge is what is tried here.
            CheckDefinitions = plantFiberExists,
            Modules = [ScriptableModuleFactory.Service<IJoystickInput>(new RecordingJoystickInput())],
        });
        _ = host.Push(() => new MainMenuWidget(), "main_menu");
        // No hint before the change, so the one expected later can only come from wood's new
        // level.
        Assert.False(host.Var<bool>("Mastery Button", "upgrades_tutorial_visible"));

        // At level 0 no perfect items are needed for the first upgrade.
        host.Domain.Write(d => d.Minerals.Get("wood").Level.Value = 0);
        host.Frames();

        // Wood changes in the same way in both cases, so the missing plant_fiber alone keeps the
        // hint away, and it must do so without an error.
        Assert.Equal(hint, host.Var<bool>("Mastery Button", "upgrades_tutorial_visible"));
        Assert.Empty(host.Errors);
    }
}
