/*
 * Tests one mineral's row in the mastery menu: which of three buttons it shows, which flow each
 * button starts, and how upgrade events reach it. A test sets the stone's level and perfect items
 * in the domain, calls Show to unfold the first biome and push the menu, then finds the drawn row
 * with Row and its active button with ButtonOf. Rows gives the state object behind a row instead,
 * which can be ahead of what the view shows. Flows are recorded by the host and not carried out,
 * so upgrades are made with a domain command.
 */
using Game.Domain.Events;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets.MasteryMenu;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.MasteryMenu;

public sealed class MasteryMenuMineralTests : IDisposable
{
    private const string Upgrade = "Mastery Menu Mineral Upgrade Button";
    private const string NotEnough = "Mastery Menu Mineral Not Enough Perfect Items Button";
    private const string Maxed = "Mastery Menu Mineral Maxed Button";
    private readonly GameScreenHost host = MasteryMenuFlows.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In these cases the price is ten perfect items per level: level 1 turns to upgrade at 10 and
    /// level 49 at 490. Level 50 is the last, so even 9999 items give the maxed form.
    /// </summary>
    [Theory]
    [InlineData(1, 0, NotEnough)]
    [InlineData(1, 9, NotEnough)]
    [InlineData(1, 10, Upgrade)]
    [InlineData(49, 490, Upgrade)]
    [InlineData(50, 9999, Maxed)]
    public void The_button_is_maxed_first_then_upgrade_with_enough_perfect_items_else_not_enough(int level, int perfectItems, string form)
    {
        SetStone(level, perfectItems);
        Show();
        Assert.Equal(form, ButtonOf(Row("stone")).Name);
    }

    [Fact]
    public void An_upgrade_that_leaves_the_items_short_of_the_next_level_turns_the_button_to_not_enough()
    {
        // 15 items cover the 10 needed at level 1 but not the 20 needed at level 2. The upgrade
        // takes none away, so the count still reads 15 afterwards.
        SetStone(1, 15);
        Show();
        var button = ButtonOf(Row("stone"));
        Assert.Equal((true, "mining_power", 1), (host.Var<bool>(button, "can_upgrade"), host.Var<string>(button, "reward_currency"), host.Var<int>(button, "reward_amount")));

        host.Domain.Execute(new MineralUpgradeCommand("stone"));
        host.Frames();
        // Looked up again because a change of form shows a different button node; the old one is
        // no longer the active one.
        button = ButtonOf(Row("stone"));
        Assert.Equal(NotEnough, button.Name);
        Assert.Equal((15, 20, 2), (host.Var<int>(button, "collected_perfect_items"), host.Var<int>(button, "required_perfect_items"), host.Var<int>(button, "reward_amount")));

        // The level and coins are read once: the row shows the old ones until the upgrade sequence re-reads them.
        var row = Row("stone");
        Assert.Equal((1, 50, 6), (host.Var<int>(row, "level"), host.Var<int>(row, "max_level"), host.Var<int>(row, "coins_reward")));
        // The state already follows the model to level 2 and 13 coins, while the row's view
        // variables above still hold 1 and 6.
        Assert.Equal((2, 13), (Rows("stone").Level, Rows("stone").CoinsReward));
    }

    [Fact]
    public void The_buttons_start_their_flows_and_a_disabled_tap_asks_for_no_upgrade()
    {
        SetStone(1, 10);
        Show();
        host.Raise(ButtonOf(Row("stone")), "upgrade");
        host.Raise(ButtonOf(Row("stone")), "upgrade_disabled");
        // Raised on wood rather than stone, so the expected flows also show that each carries the
        // key of its own row.
        host.Raise(ButtonOf(Row("wood")), "info");
        Assert.Equal(
            new object[] { new MineralUpgradeFlow("stone", true), new MineralUpgradeFlow("stone", false), new ShowMineralNotEnoughPerfectItemsAlertFlow("wood") },
            host.Flows);
    }

    [Fact]
    public void The_upgraded_event_reaches_only_its_own_row_and_a_row_without_a_view_action_ignores_it()
    {
        Show();
        var stone = Rows("stone");
        var wood = Rows("wood");
        var clay = Rows("clay");

        // The bound view hands each row the action that fires its asset's event.
        Assert.All([stone, wood, clay], row => Assert.NotNull(row.OnMineralUpgraded));
        var fired = new List<string>();
        stone.OnMineralUpgraded = () => fired.Add("stone");
        wood.OnMineralUpgraded = () => fired.Add("wood");
        // Clay is sent an event with no action to run and must not throw, while wood has an action
        // but is sent no event. Only stone has both, so the list holds one entry.
        clay.OnMineralUpgraded = null;

        Upgraded("stone", "clay");
        Assert.Equal(["stone"], fired);
    }

    /// <summary>The domain's upgraded events for <paramref name="minerals"/>, delivered by the world's end of the next frame.</summary>
    private void Upgraded(params string[] minerals)
    {
        var channel = host.Domain.Get<Event<MineralUpgradedEventData>>();
        foreach (var mineral in minerals)
        {
            channel.NextFrame(new MineralUpgradedEventData(mineral));
        }

        // The events are queued for the next frame, so the first call ends the current frame and
        // the second ends the one that delivers them.
        host.Domain.World.CleanupUpdate();
        host.Domain.World.CleanupUpdate();
        host.Frames();
    }

    private void SetStone(int level, int perfectItems) => host.Domain.Write(d =>
    {
        var stone = d.Minerals.Get("stone");
        stone.Level.Value = level;
        stone.TotalPerfectItems.Value = perfectItems;
    });

    /// <summary>The mastery menu with the first biome unfolded, so its rows show.</summary>
    private void Show()
    {
        host.Domain.Get<BiomesModel>().Get("pine_grove").SetExpandedInMasteryMenu(true);
        _ = host.Push(() => new MasteryMenuWidget());
        host.Frames(20);
    }

    private ViewNode Row(string mineral) => host.Visible("Mastery Menu Mineral").Single(n => host.Var<string>(n, "mineral_key") == mineral);

    private MasteryMenuMineralState Rows(string mineral) =>
        host.Ui.FindAll(n => n.State is MasteryMenuMineralState s && s.MineralKey == mineral).Select(n => (MasteryMenuMineralState)n.State!).First();

    /// <summary>
    /// The name pattern binds tighter than &amp;&amp;, so the active check applies to all three
    /// names. Single also fails the test if a row shows no form or two at once.
    /// </summary>
    private static ViewNode ButtonOf(ViewNode row) => row.DescendantsAndSelf().Single(n => n.Name is Upgrade or NotEnough or Maxed && n.ActiveInHierarchy);
}
