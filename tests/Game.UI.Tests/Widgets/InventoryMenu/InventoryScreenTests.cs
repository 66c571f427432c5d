/*
 * Drives the inventory tab through real flows and clicks and compares its cells with the domain
 * models behind them. A test unlocks the inventory, fills the save through the Give helpers of the
 * host, then opens the tab, either from the submenu button or by starting OpenInventoryMenuFlow
 * directly. The list properties query the view tree again on every read, so they show the state
 * after the latest click or frame. Changes made to the save while the tab is open need host.Frames
 * before the cells are checked.
 */
using Game.Domain.Currencies;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Korvane.Platform.Screens;
using Xunit;
using static Game.UI.Tests.Support.Steps;

namespace Game.UI.Tests.Widgets.InventoryMenu;

public sealed class InventoryScreenTests : IDisposable
{
    private const string Header = "Inventory Header";
    private const string BrokenCell = "Inventory Broken Card";
    private const string CardCell = "Inventory Collectible Card";
    private const string MineralCell = "Inventory Mineral";
    private const string CurrencyCell = "Inventory Currency";
    private const string Empty = "Inventory Empty Category";

    private readonly InventoryHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The English name of a key of the game's tables, as the screens should show it.</summary>
    private static string En(string key) => GameScreens.EnglishTexts("game")[key];

    /// <summary>
    /// Follows the order of the header views on screen, so comparing it with an array checks the
    /// order of the categories as well as their presence.
    /// </summary>
    private List<string> Categories => host.Views(Header).Select(h => host.Var<string>(h, "category_key")).ToList();

    private List<string> Titles => host.Views(Header).Select(h => InventoryHost.Text(h, "Title")).ToList();

    /// <summary>
    /// The guid comes from the widget state on the cell's parent node, because two broken cards can
    /// share a card key and the key alone would not tell them apart. A cell without a stateful
    /// parent makes this throw.
    /// </summary>
    private List<string> BrokenGuidsShown => host.Views(BrokenCell).Select(c => ((UI.Widgets.InventoryMenu.InventoryBrokenCardWidgetState)c.Parent!.State!).Widget.BrokenCardGuid).ToList();

    /// <summary>
    /// Keyed by guid so states can be matched across reorders. ToDictionary throws if a guid turns
    /// up in two cells.
    /// </summary>
    private Dictionary<string, UI.Widgets.InventoryMenu.InventoryBrokenCardWidgetState> BrokenCellStates() =>
        host.Views(BrokenCell).Select(c => (UI.Widgets.InventoryMenu.InventoryBrokenCardWidgetState)c.Parent!.State!).ToDictionary(s => s.Widget.BrokenCardGuid);

    private List<string> CardsShown => host.Views(CardCell).Select(c => host.Var<string>(c, "collectible_card_key")).ToList();

    private void OpenFromSubmenu()
    {
        Step("the main menu's submenu button starts its flow; the submenu's inventory button opens the tab", () =>
        {
            host.Initiate(new OpenSubmenuFlow());
            var button = host.Views("Submenu Button").Single(b => host.Var<string>(b, "button_key") == "inventory");
            host.Click(button, "Button");
            Assert.Equal(NavigatorRoutes.KEY_MASTERY_MENU, host.Ui.Root.TopmostRoute?.Name);
            // Index 1 is the inventory tab, so this proves the button chose the tab and did not
            // merely open the mastery menu.
            Assert.Equal(1, MasteryInventoryTabsState.InstanceKey.CurrentState!.CurrentTabIndex);
        });
    }

    [Fact]
    public void The_inventory_lists_every_category_under_its_named_header_from_the_live_models()
    {
        host.UnlockInventory();
        // GiveBroken returns the guids of the cards it made, here two of the same key, which the
        // order check below needs.
        var knights = host.GiveBroken("white_knight", 2);
        var yellow = host.GiveBroken("yellow_knight").Single();
        host.GiveCards("yellow_priest", 1);
        host.GiveCards("white_thief", 3);
        host.GiveCards("white_knight", 1);
        host.GiveMineral("wood", 5);
        host.GiveMineral("wood", 2, rank: 2);
        host.GiveMineral("stone", 1);

        OpenFromSubmenu();

        Step("headers in their order, each titled by its localized name", () =>
        {
            // All four categories hold something here, so no header is missing.
            Assert.Equal(new[] { "broken cards", "collectibles", "minerals", "currencies" }, Categories);
            Assert.Equal(new[] { "Broken cards", "Collectible cards", "Minerals", "Resources" }, Titles);
            Assert.Single(host.Views("Inventory Filter"));

        });
        Step("broken cards in collection order with their face, progress and badge", () =>
        {
            // The two knights were given before the yellow one, and the cells keep that order.
            Assert.Equal(knights.Append(yellow), BrokenGuidsShown);
            var first = host.Views(BrokenCell)[0];
            Assert.Equal(("white_knight", 0f, "0%"), (host.Var<string>(first, "broken_card_key"), host.Var<float>(first, "card_filling"), InventoryHost.Text(first, "Percent")));
            // The expected badge is read from the model, so the test does not depend on how the
            // notifier value is worked out.
            Assert.Equal(host.BrokenCards.GetByGuid(knights[0]).Notifier, host.Var<int>(first, "notifier"));
            var face = first.DescendantsAndSelf().Single(n => n.Name == "Collectible Card Preview");
            Assert.Equal(("white_knight", true, true, true), (host.Var<string>(face, "card_key"), host.Var<bool>(face, "cost_visible"), host.Var<bool>(face, "strength_visible"), host.Var<bool>(face, "damage_visible")));

        });
        Step("the collection by rarity, each with the copies held", () =>
        {
            // The cards were given as priest, thief, knight. The two white ones come first because
            // their rarity is lower, so the order does not come from the order of giving.
            Assert.Equal(new[] { "white_knight", "white_thief", "yellow_priest" }, CardsShown);
            Assert.Equal(new[] { "x1", "x3", "x1" }, host.Views(CardCell).Select(c => InventoryHost.Text(c, "Count")));

        });
        Step("one cell per mineral and rank up to its highest rank held, named and counted", () =>
        {
            var minerals = host.Views(MineralCell);
            // Wood was given at ranks 1 and 2 and takes two cells with 5 and 2 items. Stone comes
            // before it although it was given later.
            Assert.Equal(
                new[] { ("stone", 1, 1, En("MINERAL_NAME_stone")), ("wood", 1, 5, En("MINERAL_NAME_wood")), ("wood", 2, 2, En("MINERAL_NAME_wood")) },
                minerals.Select(m => (host.Var<string>(m, "mineral_key"), host.Var<int>(m, "rank"), host.Var<int>(m, "items_count"), InventoryHost.Text(m, "Name"))));

        });
        Step("the inventory's currencies with their saved amounts", () =>
        {
            // The expected keys come from the model, so a currency added to the inventory list
            // does not break this check, while a change of order between model and view does.
            var currencies = host.Domain.Get<CurrenciesModel>().InventoryCurrencies.Select(static c => c.Key).ToList();
            Assert.Equal(currencies, host.Views(CurrencyCell).Select(c => host.Var<string>(c, "currency_key")));
            var keys = host.Views(CurrencyCell).Single(c => host.Var<string>(c, "currency_key") == "chest_key");
            Assert.Equal((En("CURRENCY_NAME_chest_key"), "1"), (InventoryHost.Text(keys, "Name"), InventoryHost.Text(keys, "Count")));
            // Checked last, so it covers errors collected by the host from the opening of the tab
            // through the steps above.
            Assert.Empty(host.Errors);
        });
    }

    [Fact]
    public void Empty_categories_keep_or_drop_their_header_and_follow_the_save_live()
    {
        host.UnlockInventory();
        host.Initiate(new OpenInventoryMenuFlow());

        Step("a new save: no broken cards, no collection, no minerals", () =>
        {
            // An empty broken cards category loses its header and the sort button, whereas empty
            // collectibles and minerals keep theirs and show a message instead.
            Assert.Equal(new[] { "collectibles", "minerals", "currencies" }, Categories);
            Assert.Empty(host.Views("Inventory Filter"));
            Assert.Equal(
                new[] { ("collectibles", "No cards yet"), ("minerals", "No minerals yet") },
                host.Views(Empty).Select(e => (host.Var<string>(e, "category_key"), InventoryHost.Text(e, "Message"))));

        });
        Step("a broken card brings its header and the sort button; a mineral replaces the empty marker", () =>
        {
            host.GiveBroken("white_knight");
            host.GiveMineral("stone", 2);
            // The tab is already open, so the new card and mineral reach the views only once
            // frames have run.
            host.Frames(2);
            Assert.Equal(new[] { "broken cards", "collectibles", "minerals", "currencies" }, Categories);
            Assert.Single(host.Views("Inventory Filter"));
            // Minerals now have a cell, which leaves the collectibles as the one category with an
            // empty marker.
            Assert.Equal(new[] { "collectibles" }, host.Views(Empty).Select(e => host.Var<string>(e, "category_key")));

        });
        Step("with no inventory currency left the currencies' header goes", () =>
        {
            // ToList takes a snapshot first, since taking the full amount brings a currency to
            // zero and may change the list being walked.
            foreach (var currency in host.Domain.Get<CurrenciesModel>().InventoryCurrencies.ToList())
            {
                host.Domain.Execute(new CurrencyTakeAmountCommand(currency.Key, currency.Amount));
            }

            host.Frames(2);
            Assert.Equal(new[] { "broken cards", "collectibles", "minerals" }, Categories);
            Assert.Empty(host.Views(CurrencyCell));

        });
        Step("a mineral held only above rank 1 is not listed", () =>
        {
            // Rank 2 alone gives clay no cell, unlike wood in the first test, which is held at
            // rank 1 too.
            host.GiveMineral("clay", 4, rank: 2);
            host.Frames(2);
            Assert.DoesNotContain("clay", host.Views(MineralCell).Select(m => host.Var<string>(m, "mineral_key")));
        });
    }

    [Fact]
    public void The_sort_button_cycles_the_broken_cards_order_and_leaves_the_collection_in_rarity_order()
    {
        host.UnlockInventory();
        // The cards are given in an order that matches none of the three sorted orders, so a press
        // that did nothing would fail the check.
        var yellow = host.GiveBroken("yellow_knight").Single();
        var white = host.GiveBroken("white_knight").Single();
        var whiteThief = host.GiveBroken("white_thief").Single();
        var red = host.GiveBroken("red_knight").Single();
        host.GiveCards("yellow_priest", 1);
        host.GiveCards("white_thief", 1);

        // Half of the white thief's ingredients, a fifth of the yellow knight's: the filling order.
        host.Domain.Write(d =>
        {
            // The amounts give the thief the highest filling and the yellow knight the next, while
            // white and red stay at none, so the Filling order needs its tie-break on rarity.
            d.BrokenCards.Lookup.Get(whiteThief).SavedIngredients.Add("wood", 3);
            d.BrokenCards.Lookup.Get(yellow).SavedIngredients.Add("stone", 1);
        });
        host.Initiate(new OpenInventoryMenuFlow());
        var defaultOrder = new[] { yellow, white, whiteThief, red };
        Assert.Equal(defaultOrder, BrokenGuidsShown);
        // Taken before the first press, so the states after each reorder are compared with the
        // original ones and not with those of the previous press.
        var cells = BrokenCellStates();

        // Each entry is the result of one more press, starting from Default. The fourth press
        // comes back to Default, so the entries must stay in the order of the cycle.
        var expected = new (string Sorting, string Label, string[] Order)[]
        {
            ("AscentRarity", "Order: common first", [white, whiteThief, yellow, red]),
            ("DescentRarity", "Order: rare first", [red, yellow, white, whiteThief]),

            // Equal filling (none) orders by rarity, and equal rarity keeps the collection's order.
            ("Filling", "Order: nearly repaired", [whiteThief, yellow, white, red]),
            ("Default", "Order: as found", defaultOrder),
        };
        foreach (var (sorting, label, order) in expected)
        {
            Step("press: " + sorting, () =>
            {
                host.Click(host.Views("Inventory Filter").Single(), "Button");
                // The filter is looked up again after the click, so the label and sorting are read
                // from the view now on screen.
                var filter = host.Views("Inventory Filter").Single();
                Assert.Equal((sorting, label), (host.Var<string>(filter, "sorting"), InventoryHost.Text(filter, "Label")));
                Assert.Equal(order, BrokenGuidsShown);
                // The collection keeps its rarity order under every sorting, which shows that the
                // button acts on broken cards only.
                Assert.Equal(new[] { "white_thief", "yellow_priest" }, CardsShown);

                // A reorder moves the cells the list has: each card keeps its state and its face.
                Assert.All(BrokenCellStates(), c => Assert.Same(cells[c.Key], c.Value));
            });
        }

        // The choice lives in the model as well as in the view, and after four presses both are
        // back at the start.
        Assert.Equal(InventoryCardsSorting.Default, host.Domain.Get<Game.Domain.Current.CurrentModel>().InventoryCardsSorting);
    }

    [Fact]
    public void A_card_of_the_collection_opens_its_popup_which_closes_back_to_the_inventory()
    {
        host.UnlockInventory();
        host.GiveCards("white_knight", 1);
        host.GiveCards("yellow_priest", 2);
        host.Initiate(new OpenInventoryMenuFlow());

        var cell = host.Views(CardCell).Single(c => host.Var<string>(c, "collectible_card_key") == "yellow_priest");
        host.Click(cell);
        // Route keys run from the bottom of the stack to the top, so the popup lies over the
        // mastery menu and does not replace it.
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU, NavigatorRoutes.CardRouteName }, host.Ui.RouteKeys);
        var popup = host.Views("Collectible Card").Single();
        var card = host.Cards.Get("yellow_priest");
        // The "2" is the rarity as text, not the number of copies given above; strength is
        // compared with the domain card.
        Assert.Equal(("yellow_priest", "2", card.Strength), (host.Var<string>(popup, "card_key"), host.Var<string>(popup, "rarity"), host.Var<int>(popup, "strength")));

        // The popup's button takes off only the top route, which leaves the menu below it open.
        host.Click(popup, "Button");
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);
    }
}
