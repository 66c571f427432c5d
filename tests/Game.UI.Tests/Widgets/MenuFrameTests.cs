/*
 * Tests the frame around the menus: the header with its coins, stars and star road span, the
 * submenu panel and its badges, and the footer with the close button. ShowPage pushes a widget as
 * a page and runs frames; tests then change the domain, run frames again and read view variables
 * or text nodes. Started flows are noted in the static list RecordingMenuFlows.Started, and
 * setting RecordingMenuFlows.Hold keeps the next flow running so that later ones are refused. Some
 * tests write their own entries into that list to check order.
 */
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Notifiers;
using Game.Domain.StarLocks;
using Game.UI.Tests.Support;
using Game.UI.Views;
using Game.UI.Widgets;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Widgets;

public sealed class MenuFrameTests : IDisposable
{
    private readonly MenuHost host = new();

    public void Dispose() => host.Dispose();

    private ScreenHost Ui => host.Ui;

    private void ShowPage(Func<Widget> page)
    {
        _ = Ui.Root.Push(new PageRoute(new RouteSettings("page"), page));
        host.Frames();
    }

    private string HeaderText(ViewNode header, string path) => header.Find(path)!.Get<TextComponent>()!.Text;

    [Fact]
    public void The_header_counts_leave_out_what_still_flies_and_every_header_shows_the_same_numbers()
    {
        host.Domain.SetAmount("coins", 500);
        host.Domain.SetAmount("stars", 3);
        // Two headers on one page show that the counts come from the shared model and that each
        // header offers its own icons as landing places.
        ShowPage(() => new Stack { Children = [new HeaderWidget(), new HeaderWidget()] });
        var coins = host.Domain.Get<CurrenciesModel>().Coins;

        var flying = coins.AddDelayedCurrency(200);
        host.Frames();
        var headers = Ui.FindAll(n => n.Name == "Header").ToList();
        Assert.Equal(2, headers.Count);
        // 500 coins less the 200 in flight read 300, and the 3 stars are untouched.
        Assert.All(headers, h => Assert.Equal(("300", "3"), (HeaderText(h, "Coins/Amount"), HeaderText(h, "Stars/Amount"))));

        // Removing the delayed amount stands for the coins landing: the stored 500 never changed,
        // only the part held back from view.
        coins.RemoveDelayedCurrency(flying);
        host.Frames();
        Assert.All(headers, h => Assert.Equal("500", HeaderText(h, "Coins/Amount")));

        // Flying coins and stars land on the header's icons.
        Assert.Contains(headers[0].Find("Coins/Icon")!, CurrencyFlyAnimation.GetDestinations(new CurrencyFlyDestinationId("currency", "coins")));
        Assert.Contains(headers[1].Find("Stars/Icon")!, CurrencyFlyAnimation.GetDestinations(new CurrencyFlyDestinationId("currency", "stars")));
    }

    [Fact]
    public void The_star_road_span_starts_at_zero_before_any_step_and_at_the_last_claimed_step_after()
    {
        ShowPage(() => new HeaderWidget());
        var locks = host.Domain.Get<StarLocksModel>();
        // Before any step is claimed, the span runs from 0 to the cheapest lock's requirement.
        var first = locks.AllValues.Min(l => l.RequiredStarsForNextLevel);

        Assert.Equal((0, first), (Ui.Var<int>("Header", "begin_stars").Value, Ui.Var<int>("Header", "target_stars").Value));
        Assert.False(Ui.Var<bool>("Header", "show_coins_plus").Value);
        Assert.False(Ui.IsVisible("Coins/Plus"));

        var shop = host.Domain.Lock("shop");
        // Read before the level is set, because afterwards the property refers to the level after
        // that one. This value is the step just claimed and becomes the span's start.
        var shopStars = shop.RequiredStarsForNextLevel;
        host.Domain.SetLockLevel("shop", 1);
        host.Frames();

        Assert.Equal(shopStars, Ui.Var<int>("Header", "begin_stars").Value);
        Assert.Equal(locks.NextTargetStars, Ui.Var<int>("Header", "target_stars").Value);
        // Opening the shop lock also brings out the plus button, which was hidden while the lock
        // was closed.
        Assert.True(Ui.IsVisible("Coins/Plus"));
    }

    [Fact]
    public void Header_taps_start_their_flows_and_neither_opens_anything_while_another_flow_runs()
    {
        host.Domain.SetLockLevel("shop", 1);
        ShowPage(() => new HeaderWidget());

        Ui.Click("Header/Stars");
        Ui.Click("Coins/Plus");
        host.Frames();
        Assert.Equal(new[] { "star_road", "shop" }, RecordingMenuFlows.Started);

        // This source is never completed, so the first tap below starts a shop flow that keeps
        // running and the two taps after it are refused. The list therefore grows by one entry and
        // not by three.
        RecordingMenuFlows.Hold = new TaskCompletionSource();
        Ui.Click("Coins/Plus");
        Ui.Click("Header/Stars");
        Ui.Click("Coins/Plus");
        host.Frames();
        Assert.Equal(new[] { "star_road", "shop", "shop" }, RecordingMenuFlows.Started);
    }

    [Fact]
    public void The_submenu_lists_its_five_buttons_with_their_badges_and_rebuilds_when_a_badge_changes()
    {
        ShowPage(() => new SubmenuWidget());
        var notifiers = host.Domain.Get<NotifiersModel>();
        // Searches the tree again on each call, so it reads the buttons as they are after a
        // rebuild. A hidden badge is written as a dash, which sets it apart from one that shows a
        // number.
        string Badges() => string.Join(' ', Ui.FindAll(n => n.Name == "Submenu Button").Select(n =>
            n.Find("Button/Label")!.Get<TextComponent>()!.Text + ":" + (n.Find("Badge")!.ActiveInHierarchy ? n.Find("Badge/Count")!.Get<TextComponent>()!.Text : "-")));

        Assert.Equal("Star Road:- Shop:- Daily Rewards:- Mastery:- Inventory:-", Badges());
        Assert.Equal(0, notifiers.SubMenu);

        host.Domain.SetLockLevel("shop", 1);
        host.Frames();

        Assert.Equal("Star Road:- Shop:1 Daily Rewards:- Mastery:- Inventory:-", Badges());
        var shown = Ui.FindAll(n => n.State is SubmenuButtonState).Sum(n => ((SubmenuButtonState)n.State!).Notifier);
        // The panel's total must equal the sum over its buttons, so a notifier counted in one
        // place but not the other fails here.
        Assert.Equal(notifiers.SubMenu, shown);
    }

    [Fact]
    public void A_submenu_button_closes_the_panel_before_its_flow_asks_for_its_turn_even_when_refused()
    {
        // Closing writes into the same list as the flows, so one comparison shows that the close
        // comes first.
        ShowPage(() => new SubmenuWidget { OnClose = () => RecordingMenuFlows.Started.Add("close") });
        var buttons = Ui.FindAll(n => n.Name == "Submenu Button").ToList();

        Tap(buttons[3].Find("Button")!);
        Assert.Equal(new[] { "close", "mastery" }, RecordingMenuFlows.Started);

        // With a flow running, the next one is refused; the panel closes all the same.
        RecordingMenuFlows.Hold = new TaskCompletionSource();
        Tap(buttons[0].Find("Button")!);
        Tap(buttons[4].Find("Button")!);
        Ui.Click("Panel/Close");

        // After the first pair, Star Road closes the panel and starts its held flow. Inventory
        // then adds only a close because its flow is refused, and the panel's own close button
        // adds the last one.
        Assert.Equal(new[] { "close", "mastery", "close", "star_road", "close", "close" }, RecordingMenuFlows.Started);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void The_footer_badge_counts_the_reasons_to_go_back_to_the_location(bool outOfEnergy, bool finished, int badge)
    {
        var closes = 0;
        ShowPage(() => new CloseableFooterWidget { OnClose = () => closes++ });
        host.Domain.Get<CurrentModel>().SetIsOutOfEnergy(outOfEnergy);
        host.Domain.Write(d => d.Current.CurrentLocationFinished.Value = finished);
        host.Frames();

        // Each reason counts one, so out of energy with a finished location gives 2, and at 0 the
        // badge is hidden. Closing works in every case.
        Assert.Equal(badge, Ui.Var<int>("CloseableFooter", "close_button_notifier").Value);
        Assert.Equal(badge > 0, Ui.IsVisible("CloseableFooter/Badge"));
        Ui.Click("CloseableFooter/Close");
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// Presses and releases at the node's centre, then runs frames. It takes a node and not a path
    /// because the submenu's buttons all share one name.
    /// </summary>
    private void Tap(ViewNode node)
    {
        Ui.Input.PointerDown(node.ComputedRect.Center);
        Ui.Input.PointerUp(node.ComputedRect.Center);
        host.Frames();
    }
}
