/*
 * Plays a visit to the blacksmith from the opening fade to the closing footer and checks the
 * routes, the analytics events and the cards traded. The visit is a task that stays unfinished
 * while the screen is open, so the tests start it, advance frames, act on the screen, close it and
 * only then await it. Trades are separate flows started during the visit, and each has its own
 * loot box to claim.
 */
using Game.UI.Flows;
using Game.UI.Flows.LocationEvents;
using Game.UI.Tests.Support;
using Game.UI.Widgets.Drops;
using Game.UI.Widgets.LocationBlacksmith;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>The visit over the default "basic" blacksmith; the "common" recipe trades 3 copies of a rarity-1 card for 1 broken copy of its blacksmith card.</summary>
public sealed class BlacksmithFlowTests : IDisposable
{
    private readonly FlowHost host = new FlowHost()
        .Probe<LocationBlacksmithScreenWidget>(UiConstants.Views.LocationBlacksmith.Screen)
        .Probe<DropScreenWidget>(UiConstants.Views.Drops.CongratulationsScreen);

    public void Dispose() => host.Dispose();

    private Task Visit(string key = "basic") => host.Start(context => context.InitiateFlow(new PlayBlacksmithLocationEventFlow(key)));

    /// <summary>
    /// Assert.Single inside the projection makes the helper fail when a blacksmith event carries no
    /// argument or more than one.
    /// </summary>
    private string[] Analytics() => host.Domain.Analytics.Events
        .Where(e => e.Name.StartsWith("blacksmith_", StringComparison.Ordinal))
        .Select(e => e.Name + " " + Assert.Single(e.Args).Key + "=" + e.Args.Single().StringValue).ToArray();

    private void Close()
    {
        // The footer click only starts the way out; the 90 frames let the screens leave before the
        // routes are checked.
        host.Ui.Click("CloseableFooter/Close");
        host.Frames(90);
    }

    [Fact]
    public async Task Closing_the_screen_without_trading_reports_the_visit_and_changes_no_saved_data()
    {
        // Kept before the visit, so the comparison at the end shows that merely looking around
        // causes no save.
        var saves = host.Domain.Saves;
        var visit = Visit();
        host.Frames(60);
        Assert.Equal(new[] { "empty", "animated_fade_screen", "location_blacksmith" }, host.Ui.RouteKeys);
        Assert.Equal(new[] { "blacksmith_start blacksmith_key=basic" }, Analytics());

        // The route's own back key does nothing; only the footer leaves it.
        Assert.False(host.Root.HandleBack());
        Assert.False(visit.IsCompleted);

        Close();
        await visit;
        Assert.Equal(new[] { "blacksmith_start blacksmith_key=basic", "blacksmith_end blacksmith_key=basic" }, Analytics());
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Equal(saves, host.Domain.Saves);
    }

    [Fact]
    public async Task Two_trades_in_one_visit_each_open_their_own_loot_box_and_a_refused_one_opens_nothing()
    {
        // Six knights cover exactly two trades of three, while two thieves are one short of a
        // single trade.
        host.Domain.SetCards(("white_knight", 6), ("white_thief", 2));
        var visit = Visit();
        host.Frames(60);

        for (var trade = 1; trade <= 2; trade++)
        {
            host.Initiate(new BlacksmithExchangeFlow("common", "white_knight"));
            host.Frames();
            Assert.Equal("drop_congratulations_menu", host.Root.Routes[^1].Name);
            // The price is taken before the claim: 6 - 3 leaves 3 after the first trade and 6 - 6
            // leaves 0 after the second. The broken card arrives only with the claim, so its count
            // is still trade - 1 here and becomes trade below.
            Assert.Equal(6 - (3 * trade), host.Domain.CardCount("white_knight"));
            Assert.Equal(trade - 1, host.Domain.Data.BrokenCards.Lookup.Count);

            host.Page<DropScreenWidget>().OnClaim!();
            host.Frames();
            Assert.Equal(trade, host.Domain.Data.BrokenCards.Lookup.Count);
            Assert.Equal("location_blacksmith", host.Root.Routes[^1].Name);
        }

        host.Initiate(new BlacksmithExchangeFlow("common", "white_thief"));
        host.Frames();
        Assert.Equal("location_blacksmith", host.Root.Routes[^1].Name);
        Assert.Equal(2, host.Domain.CardCount("white_thief"));
        // The refused trade leaves no drop queued, so nothing can open later in the visit either.
        Assert.Empty(host.Domain.QueuedDrops());

        Close();
        await visit;
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task An_unknown_blacksmith_fails_before_anything_is_shown()
    {
        var visit = Visit("no_such_blacksmith");
        host.Frames();

        // ThrowsAny accepts any exception type, so the message is checked for the key to tie the
        // failure to the unknown blacksmith.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => visit);
        Assert.Contains("no_such_blacksmith", error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Empty(Analytics());
    }
}
