/*
 * Runs the drop screen inside a hosted game UI with made-up loot boxes and checks the pages, tiles
 * and view variables that come out. The screen tests build a box with Box, push it through Show
 * and raise "claim" until the task from Show completes, which happens when the claim callback pops
 * the route. Visible, PageOf and Lines read the outcome from the view tree. Two tests go around
 * the screen: one replays DropGridLayout on its own, the other pushes a single DropWidget and
 * changes its size. xUnit makes a new instance for every case, so the host is not shared between
 * them.
 */
using Game.UI.Tests.Support;
using Game.UI.Widgets.Drops;
using Korvane.DropSystem;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.Drops;

public sealed class DropScreenTests : IDisposable
{
    private const string Screen = "Drop Congratulations Screen";
    private readonly GameScreenHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Biome_page_comes_first_then_the_tiles_and_the_second_claim_closes()
    {
        // One biome and three currencies make two pages: the biome card at index 0, the currency
        // tiles at index 1.
        var popped = Show(Box(Currency("coins", 3), Currency("gems", 2), Currency("energy", 1), Drop.Int("biome", "desert", 1)));
        var screen = host.StateOf<DropScreenState>();
        Assert.Equal(2, screen.TabCount);
        Assert.Equal(("congratulations", "daily_reward"), (host.Var<string>(Screen, "drop_type"), host.Var<string>(Screen, "drop_key")));

        // The biome is locked in the save, yet its card on this page shows it unlocked.
        Assert.True(host.Var<bool>(PageOf(0, "Biome Card"), "is_unlocked"));
        Assert.Empty(Visible("Currency Drop Large"));

        host.Raise(Screen, "claim");
        // The page has to finish moving before the next claim, because a claim raised during the
        // move is dropped.
        host.Frames(20);
        Assert.Equal(1, screen.Tabs!.Index);
        Assert.Empty(Visible("Biome Card"));
        Assert.Equal(3, Visible("Currency Drop Large").Count);
        // Three tiles split into a line of one and a line of two, the same pattern DropGridLayout
        // gives for a count of 3.
        Assert.Equal([1, 2], Lines(1));
        Assert.False(popped.IsCompleted);

        host.Raise(Screen, "claim");
        Assert.True(popped.IsCompleted);
    }

    [Theory]
    [InlineData(5, "Large", 1)]
    [InlineData(6, "Medium", 1)]
    [InlineData(17, "Medium", 2)]
    public void Tiles_are_large_below_six_and_sixteen_go_to_a_page(int count, string size, int pages)
    {
        Show(Box(Enumerable.Range(0, count).Select(i => Currency("coins", i + 1)).ToArray()));
        var screen = host.StateOf<DropScreenState>();
        Assert.Equal(pages, screen.TabCount);
        // Only the page on show counts as visible: with 17 drops that is 16 medium tiles, and the
        // seventeenth waits on the second page.
        Assert.Equal(Math.Min(count, DropScreenState.DropsPerPage), Visible("Currency Drop " + size).Count);
        if (count == 17)
        {
            Assert.Equal([4, 4, 4, 4], Lines(0));
        }
    }

    [Fact]
    public void Card_drops_show_as_tiles_and_again_on_a_card_page()
    {
        // Two card drops make one page of tiles and one page of previews, so they add a single tab
        // beyond the tiles.
        var popped = Show(Box(Drop.Int("broken_card", "white_knight", 1), Drop.Int("broken_card", "white_thief", 2)));
        Assert.Equal(2, host.StateOf<DropScreenState>().TabCount);
        var tiles = Visible("CollectibleCard Drop Large");
        Assert.Equal([1, 1], Lines(0));
        Assert.Equal("white_knight", host.Var<string>(tiles[0], "card_key"));

        host.Raise(Screen, "claim");
        host.Frames(20);
        var previews = Visible("Drop CollectibleCard Preview");
        Assert.Equal(2, previews.Count);
        Assert.Equal(2, host.Var<int>(previews[1], "card_amount"));

        // The card face inside shows every stat.
        var face = host.Ui.FindAll(n => n.Name == "Collectible Card Preview" && n.ActiveInHierarchy).Last();
        // Previews keep the order of the box, so the last visible face belongs to the second drop,
        // white_thief.
        Assert.Equal("white_thief", host.Var<string>(face, "card_key"));
        Assert.True(host.Var<bool>(face, "damage_visible"));

        host.Raise(Screen, "claim");
        Assert.True(popped.IsCompleted);
    }

    [Fact]
    public void An_empty_box_closes_on_the_first_claim()
    {
        var popped = Show(Box());
        // With no pages there is nothing to turn to, so the first claim already reaches the
        // closing callback.
        Assert.Equal(0, host.StateOf<DropScreenState>().TabCount);
        host.Raise(Screen, "claim");
        Assert.True(popped.IsCompleted);
    }

    [Fact]
    public void A_claim_while_the_pages_move_is_lost()
    {
        var popped = Show(Box(Currency("coins", 1), Drop.Int("collectible_card", "white_knight", 1)));
        var tabs = host.StateOf<DropScreenState>().Tabs!;
        // The tabs are still moving right after this call, so the second claim below lands in
        // mid-animation and neither turns a page nor closes the screen.
        host.Ui.Raise(Screen, "claim");
        Assert.True(tabs.IsAnimating);
        host.Ui.Raise(Screen, "claim");
        host.Frames(20);
        Assert.False(popped.IsCompleted);
        Assert.Equal(1, tabs.Index);

        host.Raise(Screen, "claim");
        Assert.True(popped.IsCompleted);
    }

    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 1, 1 })]
    [InlineData(3, new[] { 1, 2 })]
    [InlineData(4, new[] { 1, 2, 1 })]
    [InlineData(5, new[] { 1, 2, 2 })]
    [InlineData(6, new[] { 1, 3, 2 })]
    [InlineData(7, new[] { 2, 3, 2 })]
    [InlineData(8, new[] { 2, 3, 3 })]
    [InlineData(9, new[] { 4, 4, 1 })]
    [InlineData(16, new[] { 4, 4, 4, 4 })]
    public void The_reward_lines_follow_the_fixed_pattern(int count, int[] lines)
    {
        // Holds the tiles per line as they are placed. For 4 tiles, breaks come before tile 1 (one
        // on the line) and tile 3 (two on the line), giving 1, 2, 1.
        var result = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // The test for tile 0 must come first: the list is still empty then and result[^1]
            // would throw.
            if (i == 0 || DropGridLayout.NewLineBefore(i, result[^1], count))
            {
                result.Add(0);
            }

            result[^1]++;
        }

        Assert.Equal(lines, result);
    }

    [Fact]
    public void Each_item_type_gets_its_tile_and_an_unknown_one_an_empty_tile_and_an_error()
    {
        Show(Box(Drop.Int("mineral", "stone", 12), Drop.Int("collectible_card", "white_knight", 2), Drop.Int("booster", "x", 1)));
        var mineral = Path(Visible("Mineral Drop Large").Single());
        Assert.Equal(("stone", 12), (host.Var<string>(mineral, "mineral_key"), host.Var<int>(mineral, "amount")));
        var card = Path(Visible("CollectibleCard Drop Large").Single());
        Assert.Equal(("1", 2), (host.Var<string>(card, "rarity"), host.Var<int>(card, "card_amount")));
        Assert.Contains("Unknown drop item type: booster", host.Errors);
        // The unknown booster still takes a place in the grid, so three drops give three tile
        // states.
        Assert.Equal(3, host.Ui.FindAll(n => n.State is DropState).Count());
    }

    [Fact]
    public void A_tile_rebuilt_with_another_size_takes_that_size_template()
    {
        var size = new Korvane.Platform.Reactive.Atom<DropWidgetSize>(DropWidgetSize.Small);
        // The size is read inside the builder, so writing the atom rebuilds the widget in place
        // with a new size.
        host.Push(() => new Column { Children = [new Rebuilding(() => new DropWidget(Currency("coins", 5), size.Value))] });
        Assert.Single(Visible("Currency Drop Small"));
        size.Value = DropWidgetSize.Medium;
        host.Frames(2);
        Assert.Empty(Visible("Currency Drop Small"));
        Assert.Equal(5, host.Var<int>(Path(Visible("Currency Drop Medium").Single()), "currency_amount"));
    }

    private static Drop Currency(string key, int amount) => Drop.Int("currency", key, amount);

    private static Drop Box(params Drop[] drops) => Drop.LootBox("congratulations", "daily_reward", drops);

    /// <summary>
    /// Popping with null completes the returned task, which is how the tests tell that the screen
    /// has closed.
    /// </summary>
    private Task<object?> Show(Drop box) =>
        host.Push(() => new DropScreenWidget(box, UiConstants.Views.Drops.CongratulationsScreen) { OnClaim = () => host.Pop(null) });

    private List<ViewNode> Visible(string name) => host.Visible(name);

    private static string Path(ViewNode node) => GameScreenHost.PathOf(node);

    private string PageOf(int page, string name)
    {
        var grid = host.Ui.FindAll(n => n.State is GridFlowState).ElementAt(page);
        return Path(grid.DescendantsAndSelf().First(n => n.Name == name));
    }

    /// <summary>How many tiles each line of page <paramref name="page"/> holds, from their placement.</summary>
    private List<int> Lines(int page)
    {
        // Tiles with the same top edge form one line. GroupBy keeps first-seen order, so the
        // counts follow the order of the grid's children.
        var grid = host.Ui.FindAll(n => n.State is GridFlowState).ElementAt(page);
        return grid.Children.GroupBy(c => c.ComputedRect.Top).Select(g => g.Count()).ToList();
    }
}
