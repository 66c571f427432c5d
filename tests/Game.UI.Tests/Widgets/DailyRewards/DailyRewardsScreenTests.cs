/*
 * Runs the daily rewards window on a host with the game's default content and checks its cells,
 * timer, claim callback and drops. Start builds the host, creates the ticker and activates the
 * rewards; Show pushes the "basic" window with a callback that counts claims, and Days finds the
 * day cells on screen. Saved data changes through domain commands and time through the game clock,
 * and frames are run before the window is read again. Day indexes start at 0 while the keys start
 * at "day_1", so index 3 is day 4.
 */
using Game.Domain.DailyRewards;
using Game.Domain.UserData.DailyRewards;
using Game.UI.Tests.Support;
using Game.UI.Widgets.DailyRewards;
using Korvane;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.DailyRewards;

public sealed class DailyRewardsScreenTests : IDisposable
{
    private const string Window = "Daily Rewards Basic";
    /// <summary>
    /// The inner quotes are part of the value, because these strings are pasted into the list in
    /// the definition's text.
    /// </summary>
    private const string Day = "\"ui/DailyRewards/Daily Reward Day\"";
    private const string Wide = "\"ui/DailyRewards/Daily Reward Day Wide\"";
    private GameScreenHost host;
    /// <summary>
    /// Raised only by the callback that Show passes in. xUnit makes a new instance for each test
    /// case, so it starts at 0.
    /// </summary>
    private int claims;

    public DailyRewardsScreenTests() => host = Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Seven normal days fill lines of 3, 3 and 1. With wide days at places 4 and 7 the lines are
    /// 3, 2 and 2, as a wide cell and two normal ones do not share a line.
    /// </summary>
    [Theory]
    [InlineData(new[] { Day, Day, Day, Day, Day, Day, Day }, new[] { 3, 3, 1 })]
    [InlineData(new[] { Day, Day, Day, Wide, Day, Day, Wide }, new[] { 3, 2, 2 })]
    public void Each_day_asset_of_the_definition_makes_a_cell_in_centred_lines_of_at_most_three(string[] dayAssets, int[] lines)
    {
        // The constructor has already started a host with the default content. It is disposed here
        // because Dispose only reaches the one held in the field at the end.
        host.Dispose();
        host = Start("ui_day_template: [" + string.Join(", ", dayAssets) + "]");
        Show();
        var grid = host.Ui.FindAll(n => n.State is GridFlowState).Single();
        // Cells with the same top edge form a line, so the cells of one line must have exactly
        // equal tops.
        var shown = grid.Children.GroupBy(c => c.ComputedRect.Top).ToList();
        Assert.Equal(lines, shown.Select(l => l.Count()));
        var middle = grid.ComputedRect.X + (grid.ComputedRect.Width / 2);
        foreach (var line in shown)
        {
            // The centre lies halfway between the line's leftmost and rightmost edges: cells
            // spanning 100 to 500 give 300, which must match the grid's middle within 0.5.
            var centre = (line.Min(c => c.ComputedRect.X) + line.Max(c => c.ComputedRect.X + c.ComputedRect.Width)) / 2;
            Assert.Equal(middle, centre, 0.5f);
        }

        Assert.Equal(["day_1", "day_2", "day_3", "day_4", "day_5", "day_6", "day_7"], Days().Select(d => host.Var<string>(d, "key")));
        // A cell's node carries the last part of its asset address, so "ui/DailyRewards/Daily
        // Reward Day Wide" is expected as "Daily Reward Day Wide".
        Assert.Equal(dayAssets.Select(a => a.Trim('"').Split('/')[^1]), Days().Select(d => d.Name));
        Assert.Equal("basic", host.Var<string>(Window, "window_key"));
    }

    [Fact]
    public void After_a_claim_the_next_day_waits_for_the_timer_then_becomes_claimable()
    {
        Show();
        Assert.Equal([true, false, false, false, false, false, false], Days().Select(d => host.Var<bool>(d, "can_claim")));
        Assert.True(host.Var<bool>(Window, "can_claim"));
        Assert.True(host.Var<bool>(Window, "hide_timer"));

        // Three claims on three days; the cells follow the saved set at once.
        for (var day = 0; day < 3; day++)
        {
            // A day passes before each claim so that the wait started by the previous claim is
            // over.
            host.Domain.Advance(TimeSpan.FromDays(1));
            host.Domain.Execute(new ClaimDailyRewardCommand("basic", day));
        }

        host.Frames();
        var days = Days();
        Assert.Equal([true, true, true, false, false, false, false], days.Select(d => host.Var<bool>(d, "is_claimed")));
        // No day is open now: the first three are claimed and day 4 still waits for the timer.
        Assert.All(days, d => Assert.False(host.Var<bool>(d, "can_claim")));
        var seconds = host.Var<int>(Window, "seconds_to_next");
        Assert.True(seconds > 0);
        Assert.False(host.Var<bool>(Window, "hide_timer"));
        Assert.False(host.Var<bool>(Window, "can_claim"));
        Assert.True(host.Ui.IsVisible(Window + "/Timer"));

        // The timer runs with the game clock and, at 0, opens day 4.
        host.Domain.Clock.Advance(TimeSpan.FromSeconds(seconds - 10));
        host.Frames();
        Assert.Equal(10, host.Var<int>(Window, "seconds_to_next"));
        host.Domain.Clock.Advance(TimeSpan.FromSeconds(10));
        host.Frames();
        Assert.Equal(0, host.Var<int>(Window, "seconds_to_next"));
        Assert.True(host.Var<bool>(Window, "hide_timer"));
        Assert.False(host.Ui.IsVisible(Window + "/Timer"));
        Assert.Equal([false, false, false, true, false, false, false], Days().Select(d => host.Var<bool>(d, "can_claim")));
    }

    [Fact]
    public void A_claim_press_anywhere_calls_the_window_s_callback_even_on_a_cell_that_cannot_be_claimed()
    {
        Show();
        // Index 4 is day 5, which is closed at the start because only day 1 can be claimed.
        var waiting = Days()[4];
        Assert.False(host.Var<bool>(waiting, "can_claim"));
        host.Raise(waiting, "claim");
        Assert.Equal(1, claims);

        // The window's own button leads to the same callback as a cell, so the count goes from 1
        // to 2.
        host.Ui.Click(Window + "/Claim");
        host.Frames();
        Assert.Equal(2, claims);

        // Without a callback a press does nothing.
        host.Pop(null);
        host.Push(() => new DailyRewardsWidget("basic"));
        host.Raise(Days()[0], "claim");
        Assert.Equal(2, claims);
    }

    [Fact]
    public void A_day_shows_its_saved_drops_as_a_row_of_medium_tiles_in_list_order()
    {
        Show();
        var day4 = Days()[3];
        var tiles = day4.DescendantsAndSelf().Where(n => n.Name == "Currency Drop Medium").ToList();
        Assert.Equal(["coins", "gems"], tiles.Select(t => host.Var<string>(t, "currency_key")));
        Assert.Equal([300, 5], tiles.Select(t => host.Var<int>(t, "currency_amount")));
        // Equal tops and a smaller X on the first tile prove a row in list order; the order of the
        // nodes alone would not show where they are drawn.
        Assert.True(tiles[0].ComputedRect.X < tiles[1].ComputedRect.X);
        Assert.Equal(tiles[0].ComputedRect.Top, tiles[1].ComputedRect.Top);

        // Day 7 holds the broken card built at activation and the coins.
        Assert.Equal(["CollectibleCard Drop Medium", "Currency Drop Medium"],
            Days()[6].DescendantsAndSelf().Where(n => n.Name.EndsWith(" Drop Medium", StringComparison.Ordinal)).Select(n => n.Name));
    }

    [Fact]
    public void Another_set_is_drawn_with_the_window_asset_its_definition_names()
    {
        // Its days are saved as an activation would save them.
        host.Domain.Write(d =>
        {
            foreach (var day in DailyRewardsData.DayNames)
            {
                d.DailyRewardsRepo.Lookup["halloween"].RewardDays.GetOrCreate(day, out _);
            }
        });
        host.Push(() => new DailyRewardsWidget("halloween"));
        // The variable is looked up under the asset's node name, which differs from the "basic"
        // window's, so this fails if the wrong asset was loaded.
        Assert.Equal("halloween", host.Var<string>("Daily Rewards Halloween", "window_key"));
        Assert.Equal(7, Days().Count);
    }

    [Fact]
    public void A_key_that_names_no_set_fails_its_push_with_the_lookup_s_missing_key_error_and_leaves_no_screen()
    {
        // Counted before the push, so the comparison at the end holds however many routes the host
        // starts with.
        var routes = host.Ui.Root.Count;
        var error = Assert.Throws<InvalidOperationException>(() => { _ = host.Push(() => new DailyRewardsWidget("spring")); });
        Assert.Contains("Model of type DailyRewardModel with key 'spring' not exists", error.Message, StringComparison.Ordinal);
        // Extra frames give anything left behind by the failed push a chance to appear before the
        // checks.
        host.Frames(2);
        Assert.Empty(Days());
        Assert.Equal(routes, host.Ui.Root.Count);
    }

    // The default content, with the day assets of "basic" replaced when given.
    private static GameScreenHost Start(string? basicDayTemplates = null)
    {
        // Without a replacement no configs are passed. Otherwise the whole template line is
        // swapped in the daily rewards text, and the host is built from the default configs with
        // that text in place.
        var configs = basicDayTemplates is null
            ? null
            : DomainHost.DefaultConfigsWith(("daily_rewards", DefaultDailyRewards().Replace(BasicDayTemplates(), basicDayTemplates, StringComparison.Ordinal)));
        var started = new GameScreenHost(new DomainHost.Options { Configs = configs });

        // As at boot: the cooldown reads the game clock, refreshed every frame.
        Ticker.CreateTicker(started.Domain.Loop);
        // With claimOnNextDay false, day 1 is claimable at once, which the timer test relies on.
        started.Domain.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
        return started;
    }

    /// <summary>
    /// Single throws unless exactly one default config has this address ending, so a renamed config
    /// fails loudly.
    /// </summary>
    private static string DefaultDailyRewards() => DomainHost.DefaultConfigs().Single(c => c.Address.EndsWith("/daily_rewards", StringComparison.Ordinal)).Text;

    /// <summary>
    /// Takes the first line that starts with the template key, so the "basic" set must come before
    /// other sets that have such a line.
    /// </summary>
    private static string BasicDayTemplates() => DefaultDailyRewards().Split('\n').First(l => l.StartsWith("ui_day_template", StringComparison.Ordinal));

    private void Show() => host.Push(() => new DailyRewardsWidget("basic") { OnClaim = () => claims++ });

    /// <summary>
    /// Each cell is a state node wrapping one asset node, and the asset node is returned because it
    /// holds the name and variables the tests read. Inactive cells are left out, and the list is
    /// empty when no window is shown.
    /// </summary>
    private List<ViewNode> Days() => host.Ui.FindAll(n => n.State is DailyRewardDayState && n.ActiveInHierarchy)
        .Select(n => n.Children.Single()).ToList();
}
