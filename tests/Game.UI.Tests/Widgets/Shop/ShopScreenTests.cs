using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Shop;
using Game.UI.Tests.Support;
using Game.UI.Widgets.Shop;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.Purchasing;
using Xunit;

namespace Game.UI.Tests.Widgets.Shop;

/// <summary>
/// The shop as a player reaches it: opened by its three buttons once its star lock is open, its
/// cells read against the shop's models and the store, and a pack bought through the desktop store.
/// </summary>
public sealed class ShopScreenTests : IDisposable
{
    private const string EnergyCell = "Shop IAP Currency Energy Item";
    private const string ChestKeyCell = "Shop IAP Currency ChestKey Item";

    private PlayHost host = new();

    public void Dispose() => host.Dispose();

    private void OpenTheLock()
    {
        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.SHOP, 1);
        host.Frames(2);
    }

    /// <summary>The shop's list from top to bottom: category titles and the packs' amounts, as drawn.</summary>
    private List<string> ShopList() =>
        host.Ui.FindAll(n => n.ActiveInHierarchy && n.Name is "Shop Menu Header" or EnergyCell or ChestKeyCell)
            .OrderByDescending(n => n.ComputedRect.Top)
            .Select(n => n.Name == "Shop Menu Header" ? "# " + PlayHost.TextOf(n, "Status") : PlayHost.TextOf(n, "Amount") + " " + PlayHost.TextOf(n, "Name") + " " + PlayHost.TextOf(n, "Price"))
            .ToList();

    public static TheoryData<string> Openers => new()
    {
        "Shop Button/Button",
        "Energy Bar/Energy/Plus",
        "submenu:shop",
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void Every_button_that_opens_the_shop_shows_the_packs_on_sale_with_the_stores_prices(string opener)
    {
        // Step: the shop's lock opens while the main menu is shown.
        OpenTheLock();

        // Step: the player taps the opener.
        if (opener.StartsWith("submenu:", StringComparison.Ordinal))
        {
            host.Tap("Submenu Button/Button");
            host.Tap(host.Visible("Label").Single(n => n.Parent?.Parent?.Name == "Submenu Button" && n.Get<TextComponent>()?.Text == "Shop"));
        }
        else
        {
            host.Tap(opener);
        }

        // Step: the shop is the top screen and lists the available packs under their categories.
        Assert.Equal("shop_menu", host.RouteKeys[^1]);
        var energy = TextLookup.Lookup("CURRENCY_NAME_energy");
        var keys = TextLookup.Lookup("CURRENCY_NAME_chest_key");
        Assert.Equal(
            ["# Energy", "x30 " + energy + " $0.99", "# Chest keys", "x5 " + keys + " $1.99", "x15 " + keys + " $4.99"],
            ShopList());
        var store = host.Domain.Get<IPurchasing>();
        var items = host.Domain.Get<ShopCurrencyItemsModel>();
        foreach (var cell in host.Visible(ChestKeyCell).Concat(host.Visible(EnergyCell)))
        {
            var item = items.AllItemsOrdered.Single(i => i.RewardAmount == host.Var<int>(cell, "currency_amount"));
            Assert.Equal((item.CurrencyKey, store.GetLocalizedPriceString(item.PurchaseKey)), (host.Var<string>(cell, "currency_key"), host.Var<string>(cell, "price")));
        }

        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pack_is_bought_through_the_desktop_store_and_its_energy_is_saved_only_when_the_player_confirms(bool confirmed)
    {
        var energy = host.Domain.Get<CurrenciesModel>().Get(CoreConstants.Game.Currencies.ENERGY);
        var before = energy.Amount;

        // Step: open the shop from the main menu and tap the energy pack's price.
        OpenTheLock();
        host.Tap("Shop Button/Button");
        host.Tap(host.Visible(EnergyCell).Single().DescendantsAndSelf().Single(n => n.Name == "Buy"), frames: 60);

        // Step: under the curtain the store asks the player in its dialog.
        Assert.Equal(["main_menu", "shop_menu", "animated_fade_screen"], host.RouteKeys);
        var question = Assert.Single(host.Dialogs.Shown);
        Assert.Equal("Do you really want to purchase energy_pack?", question.Message);
        var savesBefore = host.Domain.Saves;

        // Step: the player answers; a bought pack shows its congratulations, whose claim grants the energy.
        if (confirmed)
        {
            host.Dialogs.Submit(question.Id);
            host.Frames(60);
            Assert.Equal("drop_congratulations_menu", host.RouteKeys[^1]);
            host.Tap("Drop Congratulations Screen/Claim", frames: 120);
        }
        else
        {
            host.Dialogs.Cancel(question.Id);
            host.Frames(120);
        }

        // Step: the curtain is gone and the shop is shown again, with the energy and the record as answered.
        Assert.Equal(["main_menu", "shop_menu"], host.RouteKeys);
        var expected = confirmed ? before + 30 : before;
        Assert.Equal(expected, energy.Amount);
        var record = Assert.Single(host.Domain.Data.Purchases.Lookup);
        Assert.Equal(("energy_pack", "energy_pack", confirmed ? UdPurchaseStatus.COMPLETED : UdPurchaseStatus.CANCELLED), (record.PurchaseKey.Value, record.ItemKey.Value, record.Status.Value));
        if (confirmed)
        {
            Assert.True(host.Domain.Saves > savesBefore, "the bought energy was not saved");
        }

        // Step: the saved game, loaded again, holds the same energy.
        var storage = host.Domain.Storage;
        host.Dispose();
        host = new PlayHost(storage: storage);
        Assert.Equal(expected, host.Domain.Get<CurrenciesModel>().Get(CoreConstants.Game.Currencies.ENERGY).Amount);
        Assert.Empty(host.Errors);
    }

    private static string Item(string key, string currency, int order, string category, int reward, string condition = "1") =>
        "---\nkey: \"" + key + "\"\ncondition_expression: \"" + condition + "\"\norder_in_shop: " + order + "\ncategory: \"" + category
        + "\"\ncurrency_key: \"" + currency + "\"\nreward: " + reward + "\npurchase_key: \"" + (currency == "energy" ? "energy_pack" : "chest_keys_small") + "\"\n";

    [Fact]
    public void Packs_group_where_their_category_first_occurs_keep_their_order_on_ties_and_an_unavailable_category_shows_no_title()
    {
        // Step: a shop whose energy packs tie in order and whose chest keys are split by them; its boost is never on sale.
        host.Dispose();
        host = new PlayHost(DomainHost.DefaultConfigsWith(("shop_currency_items",
            Item("late_keys", "chest_key", 0, "chest_keys", 22)
            + Item("energy_a", "energy", 1, "energy", 11)
            + Item("boost", "chest_key", 1, "boosts", 55, condition: "0")
            + Item("energy_b", "energy", 1, "energy", 33)
            + Item("more_keys", "chest_key", 2, "chest_keys", 44))));
        OpenTheLock();

        // Step: open the shop.
        host.Tap("Shop Button/Button");

        // Step: one group per category, in the order the categories first occur; ties keep their file order.
        Assert.Equal(["# Chest keys", "x22", "x44", "# Energy", "x11", "x33"], ShopList().Select(line => line.Split(' ')[0] == "#" ? line : line.Split(' ')[0]));
    }

    [Fact]
    public void A_pack_of_a_currency_without_a_cell_names_the_currency_in_its_error()
    {
        host.Dispose();
        host = new PlayHost(DomainHost.DefaultConfigsWith(("shop_currency_items", Item("coin_pack", "coins", 0, "coins", 100))));
        OpenTheLock();

        host.Tap("Shop Button/Button");

        Assert.Contains(host.Errors, e => e.Contains(ShopIapCurrencyItemState.NoViewMessage + "coins", StringComparison.Ordinal));
    }

    public static TheoryData<float, float, float, float> Screens => new()
    {
        // The desktop window has no cut-out.
        { 1280f, 720f, 720f, 0f },

        // A phone whose top 120 pixels are a cut-out, at one pixel per canvas unit.
        { 1080f, 1920f, 1800f, 120f },

        // The same phone at half the pixels: the inset is the same part of the canvas.
        { 540f, 960f, 900f, 120f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_list_starts_below_the_screens_top_cut_out(float width, float height, float safeHeight, float expectedUnits)
    {
        var previous = Korvane.UI.ScreenSafeArea.Screen;
        try
        {
            Korvane.UI.ScreenSafeArea.Screen = new FixedScreenInfo(new System.Numerics.Vector2(width, height), new CanvasRect(0f, 0f, width, safeHeight));
            Assert.Equal(expectedUnits, MenuTexts.TopInsetInCanvasUnits(), 2);
        }
        finally
        {
            Korvane.UI.ScreenSafeArea.Screen = previous;
        }
    }
}
