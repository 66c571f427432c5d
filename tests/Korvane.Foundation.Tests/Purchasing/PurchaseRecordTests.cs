/*
 * Checks purchase records below the purchase flow: commands create a record and move it to
 * completed, cancelled or failed, and queries then count and sum what is stored. Initiating
 * returns the guid by which later commands find the record. Completing also queues the record's
 * drops, and that queuing is what requests a save. Further tests cover the cancelled result and
 * the store-neutral analytics event, whose product id depends on the device.
 */
using System.Globalization;
using Korvane.DropSystem;
using Korvane.Foundation.Tests.UI;
using Korvane.Purchasing;
using Xunit;

namespace Korvane.Foundation.Tests.Purchasing;

public class PurchaseRecordTests
{
    /// <summary>
    /// The loot box contains a drop of its own but counts as one entry, so completing a record with
    /// all three queues three commands.
    /// </summary>
    private static readonly Drop[] ThreeDrops =
    [
        Drop.Int("currency", "gems", 50),
        Drop.Int("currency", "energy", 10),
        Drop.LootBox("congratulations", "shop_purchase", [Drop.Int("currency", "coins", 7)]),
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_record_is_made_initiated_with_every_field_and_completing_it_queues_its_drops_in_order(int dropCount)
    {
        using var host = new PurchasingHost();
        var drops = ThreeDrops.Take(dropCount).ToArray();

        // The command's result is the new record's guid, in lower-case hyphenated form as the
        // pattern below requires.
        var guid = host.App.ExecuteWithTransaction<InitiatePurchaseCommand, string>(
            new InitiatePurchaseCommand("gems_small", "shop_gems", 499, "EUR", 4.59, drops));

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", guid);
        var record = host.Repo.Get(guid);
        Assert.Equal(
            ("gems_small", "shop_gems", UdPurchaseStatus.INITIATED, host.Clock.Now, 499, "EUR", 4.59),
            (record.PurchaseKey.Value, record.ItemKey.Value, record.Status.Value, record.PurchaseDate.Value, record.PriceCents.Value, record.IapCurrencyCode.Value, record.IapCurrencyAmount.Value));
        Assert.Equal(drops, record.Drops.ToArray());
        // Initiating alone requests no save, whether or not the record holds drops.
        Assert.Equal(0, host.Saves);

        host.App.ExecuteWithTransaction(new CompletePurchaseCommand(guid, "tx-1"));

        // The record fetched before completion is read again here, so the command must change that
        // same record rather than replace it in the repository.
        Assert.Equal((UdPurchaseStatus.COMPLETED, "tx-1"), (record.Status.Value, record.TransactionId.Value));
        Assert.Equal(
            drops.Select(d => new QueueDropCommand(d, DropSourceType.Iap, "purchase", "gems_small")),
            host.DropQueue.Queued);

        // Only queuing asks for a save: a purchase without drops reaches the save file with the next one.
        Assert.Equal(dropCount > 0 ? 1 : 0, host.Saves);
    }

    [Fact]
    public void Cancelling_and_failing_set_their_status_and_ask_for_no_save()
    {
        using var host = new PurchasingHost();
        // Two attempts at the same product get separate records, and each command touches the one
        // whose guid it carries.
        var cancelled = Initiate(host, "gems_small");
        var failed = Initiate(host, "gems_small");

        host.App.ExecuteWithTransaction(new CancelPurchaseCommand(cancelled));
        host.App.ExecuteWithTransaction(new FailPurchaseCommand(failed, "Card declined"));

        Assert.Equal(UdPurchaseStatus.CANCELLED, host.Repo.Get(cancelled).Status.Value);
        Assert.Equal((UdPurchaseStatus.FAILED, "Card declined"), (host.Repo.Get(failed).Status.Value, host.Repo.Get(failed).FailMessage.Value));
        Assert.Equal(0, host.Saves);
        Assert.Empty(host.DropQueue.Queued);
    }

    [Fact]
    public void A_command_on_a_guid_without_a_record_throws_from_the_lookup()
    {
        using var host = new PurchasingHost();
        // The handlers are called directly with the app's context, so the lookup's own exception
        // type is what the test sees.
        var context = host.App.CommandContext;

        Assert.Throws<KeyNotFoundException>(() => new CompletePurchaseCommandHandler(host.Repo).Execute(context, new CompletePurchaseCommand("missing", "tx")));
        Assert.Throws<KeyNotFoundException>(() => new CancelPurchaseCommandHandler(host.Repo).Execute(context, new CancelPurchaseCommand("missing")));
        Assert.Throws<KeyNotFoundException>(() => new FailPurchaseCommandHandler(host.Repo).Execute(context, new FailPurchaseCommand("missing", "x")));
    }

    [Fact]
    public void The_queries_count_completed_records_only()
    {
        using var host = new PurchasingHost();
        // Five records are made and two completed. The initiated, cancelled and failed ones reuse
        // the same keys and prices, so counting any of them would change the results.
        Complete(host, Initiate(host, "gems_small", "shop_gems", 499));
        Complete(host, Initiate(host, "vip", "shop_vip", 999));
        Initiate(host, "gems_small", "shop_gems", 499);
        host.App.ExecuteWithTransaction(new CancelPurchaseCommand(Initiate(host, "gems_small", "shop_gems", 499)));
        host.App.ExecuteWithTransaction(new FailPurchaseCommand(Initiate(host, "vip", "shop_vip", 999), "no"));

        Assert.Equal(2, host.Repo.TotalPurchasesCount());
        // 499 + 999 = 1498 cents, which is 14.98 dollars. The sum is a floating-point value, so it
        // is compared to ten decimals.
        Assert.Equal(14.98, host.Repo.TotalUsdSpent(), 10);
        Assert.Equal((1, 1, 0), (host.Repo.GetPurchasesCountByPurchaseKey("gems_small"), host.Repo.GetPurchasesCountByItemKey("shop_vip"), host.Repo.GetPurchasesCountByPurchaseKey("no_ads")));
    }

    [Fact]
    public void Cancelled_is_a_new_result_on_every_read()
    {
        var first = PurchaseResult.Cancelled;
        var second = PurchaseResult.Cancelled;

        Assert.NotSame(first, second);
        Assert.IsType<PurchaseResult.PurchaseCancelled>(first);
        Assert.IsType<PurchaseResult.PurchaseCancelled>(second);
    }

    [Theory]
    [InlineData(StoreDevice.Other, "gems_small")]
    [InlineData(StoreDevice.Android, "com.korvane.gems_small")]
    [InlineData(StoreDevice.Ios, "ios.gems_small")]
    public void The_store_neutral_purchase_event_names_the_product_of_the_device_and_writes_the_price_invariantly(StoreDevice device, string storeProduct)
    {
        // German formatting would write the price as 4,99, so the expected 4.99 proves that the
        // event ignores the current culture. The finally block restores the old culture even when
        // an assertion fails.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var evt = new SucceedPurchaseDetails(PurchasingHost.Def("gems_small", PurchaseDef.ProductType.Consumable, 499), device).BuildPurchaseEvent();

            Assert.Equal(4.99m, evt.LocalizedPrice);
            // The transaction argument is present but empty, since these details carry no
            // transaction id.
            Assert.Equal(
                ["purchase_key=gems_small", "store_product=" + storeProduct, "iso_currency_code=USD", "localized_price=4.99", "price_usd_cents:int=499", "transaction="],
                EventLog.ArgTexts(evt));
            Assert.Equal("purchase", evt.Name);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void This_desktop_counts_as_neither_android_nor_ios()
    {
        // No device is passed, so the event falls back to the current one. The expectation holds
        // when the tests run on a desktop system.
        var evt = new SucceedPurchaseDetails(PurchasingHost.Def("gems_small", PurchaseDef.ProductType.Consumable, 499)).BuildPurchaseEvent();

        Assert.Equal(StoreDevice.Other, StoreDevices.Current);
        Assert.Equal("gems_small", evt.StoreProductId);
    }

    /// <summary>
    /// Shared helper that returns the new guid. The amount is derived from the cents, 499 giving
    /// 4.99, and the drop list is empty, so completing such a record queues nothing and requests no
    /// save.
    /// </summary>
    internal static string Initiate(PurchasingHost host, string key, string item = "shop_item", int cents = 499) =>
        host.App.ExecuteWithTransaction<InitiatePurchaseCommand, string>(new InitiatePurchaseCommand(key, item, cents, "USD", cents / 100.0, []));

    /// <summary>
    /// Building the transaction id from the guid keeps it distinct for each completed record.
    /// </summary>
    private static void Complete(PurchasingHost host, string guid) =>
        host.App.ExecuteWithTransaction(new CompletePurchaseCommand(guid, "tx-" + guid));
}
