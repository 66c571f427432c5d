/*
 * Checks the order, availability and reward box of shop items built from small definition texts,
 * and that the smart offer model starts idle and wakes its readers only when a value really
 * changes.
 */
using Game.Domain.Shop;
using Game.Domain.SmartOffers;
using Korvane.DropSystem;
using Korvane.Platform.Reactive;
using Xunit;

namespace Game.Domain.Tests.Shop;

public sealed class ShopAndOfferTests
{
    private static string Item(string key, int order, string condition) =>
        $"---\nkey: \"{key}\"\ncondition_expression: \"{condition}\"\norder_in_shop: {order}\ncategory: \"energy\"\ncurrency_key: \"energy\"\nreward: 10\npurchase_key: \"energy_pack\"\n";

    [Fact]
    public void Items_are_ordered_stably_by_their_place_in_the_shop()
    {
        // A and C tie at 2 and keep their definition order behind B at 0 and D at 1. C's condition
        // is 0, so it is listed but unavailable.
        var items = Item("A", 2, "1") + Item("B", 0, "1") + Item("C", 2, "0") + Item("D", 1, "1");
        using var host = DomainHost.Configured(DomainHost.DefaultConfigsWith(("shop_currency_items", items)));

        var shop = host.Get<ShopCurrencyItemsModel>();

        Assert.Equal(["B", "D", "A", "C"], shop.AllItemsOrdered.Select(i => i.Key));
        Assert.Equal([true, true, true, false], shop.AllItemsOrdered.Select(i => i.IsAvailable));
        Assert.Equal(4, host.Data.ShopCurrencyItems.Lookup.Count);
        Assert.Equal(
            Drop.LootBox("congratulations", "shop_purchase", [Drop.Int("currency", "energy", 10)]),
            shop.Get("A").BuildRewardDrop());
    }

    [Fact]
    public void The_smart_offer_starts_idle_and_notifies_only_on_change()
    {
        using var host = DomainHost.Configured();
        var offer = host.Get<SmartOffersModel>();
        var reads = 0;
        using var owner = new LifetimeController();
        // Counts its own evaluations and is read after each write, since it recomputes on reading.
        // The first read makes 1, writing the same 0 adds none, and writing 30 makes 2.
        var watched = new Computed<int>(owner.Lifetime, () =>
        {
            reads++;
            return offer.Amount;
        });

        Assert.Equal((false, false, "wood", 0, 0f), (offer.IsOfferActive, offer.NeedSetData, offer.MineralKey, offer.Amount, offer.SliderTimer));
        _ = watched.Value;
        offer.Amount = 0;
        _ = watched.Value;
        offer.Amount = 30;
        _ = watched.Value;

        Assert.Equal(2, reads);
        Assert.Same(host.Data.SmartOffersData, offer.Data);
    }
}
