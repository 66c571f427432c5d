/*
 * Drives the star road menu and the claim dialog through a screen host and checks what they
 * display and which flows they start. A test writes player data into the domain, pushes a screen,
 * then reads the variables of the resulting view nodes or raises their events. SetLevels prepares
 * the locks, while Entries, ItemNode, ItemState and Item find list entries afresh on every call,
 * so they also work after the list has changed. StarRoadFlowRecorder is registered in the host's
 * options and takes the place of the real info flows, which lets tests compare the started flows
 * with an expected list.
 */
using Game.Domain.Currencies;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets.StarRoad;
using Korvane;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.StarRoad;

public sealed class StarRoadTests : IDisposable
{
    /// <summary>
    /// Serves both as the node path for reading variables and raising events, and as the prefix of
    /// child paths such as the info button's.
    /// </summary>
    private const string Menu = "Star Road Menu";

    // Stars needed per level by the default content, in collection order:
    // power_multiplier [2], automove [3], inventory [4], coin_boost [5, 15], energy_regen [6, 12, 20],
    // offer_boost [7, 14], shop [8], daily_rewards [10].
    private readonly GameScreenHost host = new(new DomainHost.Options { HandlerTypes = [typeof(StarRoadFlowRecorder)] });

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one has its own host and
    /// domain data, released here.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row is a level string for SetLevels and the entries expected from Entries. In the
    /// second row inventory, shop and energy_regen have reached their last level (1 of 1, 1 of 1, 3
    /// of 3), so they precede coin_boost at 1 of 2, although coin_boost comes before energy_regen
    /// in the collection.
    /// </summary>
    public static TheoryData<string, string[]> Groups => new()
    {
        // Nothing unlocked: no "unlocked" header; the locks by the stars they need.
        { "", ["locked", "power_multiplier", "automove", "inventory", "coin_boost", "energy_regen", "offer_boost", "shop", "daily_rewards"] },

        // Maxed locks come first among the unlocked whatever their place; the rest keep collection order.
        { "coin_boost=1 inventory=1 shop=1 energy_regen=3", ["unlocked", "inventory", "energy_regen", "shop", "coin_boost",
            "locked", "power_multiplier", "automove", "offer_boost", "daily_rewards"] },

        // Everything unlocked: no "locked" header.
        { "power_multiplier=1 automove=1 inventory=1 coin_boost=2 energy_regen=1 offer_boost=1 shop=1 daily_rewards=1", ["unlocked",
            "power_multiplier", "automove", "inventory", "coin_boost", "shop", "daily_rewards", "energy_regen", "offer_boost"] },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Unlocked_locks_come_first_maxed_ones_leading_then_the_locked_ones_by_stars_needed(string levels, string[] expected)
    {
        // Written before the menu is pushed, so the first build already sees these levels.
        SetLevels(levels);
        Show();
        Assert.Equal(expected, Entries());
    }

    [Fact]
    public void An_entry_shows_its_level_its_next_threshold_and_whether_it_is_in_progress_or_maxed()
    {
        SetLevels("shop=1 energy_regen=1");
        Show();

        // key: is_unlocked, is_maxed, in_progress, level, required stars
        Assert.Equal((true, true, false, "1", int.MaxValue), Item("shop"));
        // At level 1 of [6, 12, 20] the next threshold is the second one, 12. A maxed lock has no
        // next threshold and reports int.MaxValue, and a locked one reports its first.
        Assert.Equal((true, false, true, "1", 12), Item("energy_regen"));
        Assert.Equal((false, false, false, "0", 2), Item("power_multiplier"));

        // The boost value of the current level: the mineral coin boost of level 1 is 10 percent.
        SetLevels("coin_boost=1");
        // The menu is already open, so a frame has to pass before its nodes reflect the new level.
        host.Frames();
        Assert.Equal(host.Domain.Get<StarLocksModel>().Get("coin_boost").CurrentBoostValue, host.Var<Korvane.Numerics.BigDouble>(ItemNode("coin_boost"), "current_boost_value"));
        // Automove is still at level 0, and a locked entry reports a boost of zero.
        Assert.Equal(Korvane.Numerics.BigDouble.Zero, host.Var<Korvane.Numerics.BigDouble>(ItemNode("automove"), "current_boost_value"));
    }

    [Fact]
    public void A_tap_on_any_entry_starts_the_info_flow_which_alone_decides_what_a_locked_lock_shows()
    {
        SetLevels("automove=1");
        Show();
        // One unlocked and one locked entry are raised: both must start the same flow with only
        // the key differing, which shows that the widget does not filter by lock state.
        host.Raise(ItemNode("automove"), "info");
        host.Raise(ItemNode("shop"), "info");
        Assert.Equal([new ShowStarLockInfoFlow("automove"), new ShowStarLockInfoFlow("shop")], host.Flows);
    }

    [Fact]
    public void The_progress_shows_the_saved_stars_between_the_last_claimed_and_the_next_threshold()
    {
        SetLevels("power_multiplier=1 automove=1");
        host.Domain.Write(d => d.Currencies.Get("stars").Amount.Value = 3);
        Show();
        // The claimed locks needed 2 and 3 stars, so the bar starts at 3 and ends at inventory's
        // 4.
        Assert.Equal((3, 4, 3), (host.Var<int>(Menu, "prev_stars"), host.Var<int>(Menu, "next_stars"), host.Var<int>(Menu, "current_stars")));

        // Stars still flying to a counter are already counted here.
        host.Domain.Write(d => d.Currencies.Get("stars").Amount.Value = 5);
        // Holds back 2 of the 5 stars from the visual amount until disposal at the end of the
        // test: the delayed amount reads 5 - 2 = 3 while the menu must still show 5.
        using var flying = host.Domain.Get<CurrenciesModel>().Stars.AddDelayedCurrency(2);
        host.Frames();
        Assert.Equal(5, host.Var<int>(Menu, "current_stars"));
        Assert.Equal(3, host.Domain.Get<CurrenciesModel>().Stars.AmountWithDelayedVisualization);
    }

    [Fact]
    public void Close_calls_the_route_s_callback_and_the_info_button_starts_the_info_flow()
    {
        var closed = 0;
        host.Push(() => new StarRoadMenuWidget { OnClose = () => closed++ });
        host.Raise(Menu, "close");
        host.Ui.Click(Menu + "/Info");
        host.Frames();
        Assert.Equal(1, closed);
        // A single recorded flow also proves that closing the menu started none.
        Assert.Equal([new ShowStarRoadMenuInfoFlow()], host.Flows);
    }

    [Fact]
    public void A_claim_moves_the_entry_to_the_unlocked_group_keeping_its_state_the_grid_and_the_scroll_position()
    {
        Show();
        var menu = host.StateOf<StarRoadMenuState>();
        var grid = menu.Scroll!;
        // The state objects are captured before the claim because the later checks compare
        // identity: a rebuilt grid or entry would look right but lose its state.
        var entry = ItemState("shop");
        grid.Controller.Offset = 120;
        // Confirms that the controller accepted the offset. If it had been clamped, the comparison
        // after the claim would prove nothing.
        Assert.Equal(120, grid.Controller.Offset);

        host.Domain.Execute(new ClaimStarLockCommand("shop"));
        host.Frames();

        // Shop has a single level, so the claim takes it from near the end of the locked group to
        // the only place under the unlocked header.
        Assert.Equal(["unlocked", "shop", "locked"], Entries().Take(3));
        Assert.Same(grid, menu.Scroll);
        Assert.Same(entry, ItemState("shop"));
        Assert.Equal(120, menu.Scroll!.Controller.Offset);
        Assert.True(host.Var<bool>(ItemNode("shop"), "is_unlocked"));
    }

    [Fact]
    public void The_claim_dialog_names_its_lock_and_its_claim_pops_it_through_the_route_s_callback()
    {
        // The returned task completes when the route is popped, which is how the test observes
        // that the dialog closed.
        var popped = host.Push(() =>
        {
            var dialog = new StarRoadClaimDialogWidget("energy_regen");
            dialog.OnClaim = () => host.Pop(null);
            return dialog;
        });
        Assert.Equal("energy_regen", host.Var<string>("Star Road Claim Dialog", "star_lock_key"));
        host.Ui.Click("Star Road Claim Dialog/Panel/Claim");
        host.Frames();
        Assert.True(popped.IsCompleted);
        Assert.Empty(host.Flows);
    }

    private void Show() => host.Push(() => new StarRoadMenuWidget());

    /// <summary>
    /// Parses space-separated key=level pairs and writes them in one domain write. An empty string
    /// yields no pairs and changes nothing, and locks not named keep their level, so a second call
    /// adds to the first. A pair without "=" or with a non-numeric level throws.
    /// </summary>
    private void SetLevels(string levels) => host.Domain.Write(d =>
    {
        foreach (var pair in levels.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, level) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            d.StarLocks.Get(key).CurrentLevel.Value = level;
        }
    });

    // The list as shown: header statuses and lock keys, in order.
    private List<string> Entries()
    {
        // Single makes the test fail if the screen holds no grid or more than one.
        var grid = host.Ui.FindAll(n => n.State is GridFlowState).Single();
        // The state that tells a header from an item sits on the grid's child, but the variables
        // sit on that node's only child. Any other kind of entry throws, so it cannot slip through
        // unnoticed.
        return grid.Children.Select(c => c.State switch
        {
            StarRoadHeaderWidgetState header => host.Var<string>(c.Children.Single(), "header_status"),
            StarRoadItemState item => host.Var<string>(c.Children.Single(), "star_lock_key"),
            _ => throw new InvalidOperationException("Unexpected entry " + GameScreenHost.PathOf(c)),
        }).ToList();
    }

    /// <summary>
    /// Returns the state object itself, for checks that the same instance survives a change.
    /// </summary>
    private StarRoadItemState ItemState(string key) =>
        host.Ui.FindAll(n => n.State is StarRoadItemState s && s.StarLockKey == key).Select(n => (StarRoadItemState)n.State!).Single();

    /// <summary>
    /// Returns the child below the stateful node, since that is where the entry's variables and
    /// events are.
    /// </summary>
    private ViewNode ItemNode(string key) =>
        host.Ui.FindAll(n => n.State is StarRoadItemState s && s.StarLockKey == key).Single().Children.Single();

    private (bool, bool, bool, string, int) Item(string key)
    {
        var node = ItemNode(key);
        return (host.Var<bool>(node, "is_unlocked"), host.Var<bool>(node, "is_maxed"), host.Var<bool>(node, "in_progress"),
            host.Var<string>(node, "star_lock_current_level"), host.Var<int>(node, "required_stars"));
    }
}

/// <summary>Stands in for the star road's flows: records each start, as the host's recorder does.</summary>
public sealed class StarRoadFlowRecorder : IFlowRunner<ShowStarLockInfoFlow>, IFlowRunner<ShowStarRoadMenuInfoFlow>
{
    public Task Execute(FlowContext context, ShowStarLockInfoFlow flow) => Record(flow);

    public Task Execute(FlowContext context, ShowStarRoadMenuInfoFlow flow) => Record(flow);

    /// <summary>
    /// Completes at once, so a started flow never keeps the test waiting.
    /// </summary>
    private static Task Record(object flow)
    {
        RecordedFlows.Started.Add(flow);
        return Task.CompletedTask;
    }
}
