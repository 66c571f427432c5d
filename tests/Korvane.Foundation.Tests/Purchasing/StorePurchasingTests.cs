/*
 * Drives StorePurchasing against a LocalStorePackage that plays the store, with a PurchasingHost
 * supplying catalogue, analytics, records and frames. Most tests call Start, then ask for a
 * purchase and let the package approve or fail it, which is what completes the waiting task. A
 * purchase therefore has to be started first, answered through the package second and awaited
 * last. Results are read from the returned task, the host's purchase records, its event log and
 * captured error lines. Some tests answer without any waiting purchase, to cover what the store
 * reports unasked.
 */
using System.Globalization;
using Korvane.DropSystem;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Reactive;
using Korvane.Purchasing;
using Xunit;

namespace Korvane.Foundation.Tests.Purchasing;

public class StorePurchasingTests
{
    /// <summary>
    /// Keyed by purchase key, with one entry per way of making a price text. A USD price with a
    /// text shows that text as it is, the lower-case eur entry is rebuilt as 4.59 EUR despite its
    /// own text, and the null text of vip gives 9.99 USD.
    /// </summary>
    private static readonly Dictionary<string, StoreProductMetadata> Prices = new()
    {
        ["gems_small"] = new StoreProductMetadata("USD", 4.99m, "$4.99"),
        ["no_ads"] = new StoreProductMetadata("eur", 4.59m, "4,59 €"),
        ["vip"] = new StoreProductMetadata("USD", 9.99m, null),
    };

    [Fact]
    public void Initialising_hands_the_catalogue_to_the_package_once_with_both_store_ids()
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host);

        // The definitions keep the order of the catalogue, which is what lets the next line pick
        // no_ads by index 1.
        Assert.Equal(["gems_small", "no_ads", "vip"], package.Definitions.Select(d => d.Id));
        var noAds = package.Definitions[1];
        Assert.Equal(PurchaseDef.ProductType.NonConsumable, noAds.Type);
        Assert.Equal(("com.korvane.no_ads", "ios.no_ads"), (noAds.StoreIds["GooglePlay"], noAds.StoreIds["AppleAppStore"]));
        Assert.Equal(
            "Already initialized.",
            Assert.Throws<InvalidOperationException>(store.Initialize).Message);
    }

    [Fact]
    public void An_unknown_product_kind_stops_initialisation_before_the_package_starts()
    {
        // The valid entry stands before the odd one, so an empty definition list at the end proves
        // that nothing is handed over piecemeal before the bad kind is met.
        using var host = new PurchasingHost(
            PurchasingHost.Def("gems_small", PurchaseDef.ProductType.Consumable, 499),
            PurchasingHost.Def("odd", (PurchaseDef.ProductType)3, 100));
        // Built by hand because Start calls Initialize itself, and the exception would escape
        // before it could be asserted.
        var package = new LocalStorePackage();
        var store = new StorePurchasing(host.Lifetime, host.Defs, host.Analytics, host.Repo, package);

        Assert.Equal("Unknown product type 3", Assert.Throws<ArgumentException>(store.Initialize).Message);
        Assert.Empty(package.Definitions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_store_that_has_not_started_or_failed_to_answers_every_question_as_not_initialised(bool failed)
    {
        using var host = new PurchasingHost();
        // Leaving the package unanswered keeps the store in Loading. The failed case then moves it
        // to InitializationFailed, and both states must give the same answers below.
        var (store, package) = Start(host, complete: false);
        if (failed)
        {
            package.FailInitialization(StoreInitializationFailureReason.AppNotKnown);
            Assert.Equal(
                ["error=AppNotKnown", "message=unset"],
                EventLog.ArgTexts(host.Analytics.Single<StoreInitializationFailed>()));
        }

        Assert.Equal(failed ? PurchasingInitializationState.InitializationFailed : PurchasingInitializationState.Loading, store.InitializationState);
        Assert.Equal(("USD", 0m), store.GetLocalizedPrice("gems_small"));
        Assert.Equal("...", store.GetLocalizedPriceString("gems_small"));
        Assert.False(store.HasProduct("no_ads"));
        // The refusal comes back without the package answering anything, and the empty pending
        // list at the end shows the request never reached it.
        Assert.Equal("Store not initialized", Assert.IsType<PurchaseResult.PurchaseFailed>(await store.Purchase("gems_small")).ErrorMessage);
        Assert.Equal("Store not initialized", Assert.IsType<PurchasesRestoreResult.PurchasesRestoreFailed>(await store.RestorePurchases()).ErrorMessage);
        Assert.Empty(package.PendingPurchases);
    }

    [Fact]
    public void The_started_store_answers_prices_by_the_product_currency()
    {
        // The expected texts use a decimal point, so the culture is fixed for the test and put
        // back in the finally block even when an assertion fails.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // The key bare is in the catalogue but has no entry in Prices. Its price text is null,
            // while a key missing from the catalogue gives the three dots.
            using var host = new PurchasingHost(
                PurchasingHost.Def("gems_small", PurchaseDef.ProductType.Consumable, 499),
                PurchasingHost.Def("no_ads", PurchaseDef.ProductType.NonConsumable, 500),
                PurchasingHost.Def("vip", PurchaseDef.ProductType.Subscription, 999),
                PurchasingHost.Def("bare", PurchaseDef.ProductType.Consumable, 100));
            var (store, _) = Start(host);

            Assert.Equal(PurchasingInitializationState.Initialized, store.InitializationState);
            Assert.Equal(["store_iap_initialization_succeed"], host.Analytics.Names);
            Assert.Equal("$4.99", store.GetLocalizedPriceString("gems_small"));
            Assert.Equal("4.59 EUR", store.GetLocalizedPriceString("no_ads"));
            Assert.Equal("9.99 USD", store.GetLocalizedPriceString("vip"));
            Assert.Null(store.GetLocalizedPriceString("bare"));
            Assert.Equal("...", store.GetLocalizedPriceString("unknown"));
            // The raw price keeps the currency code as the store wrote it, eur; only the text form
            // puts it in upper case.
            Assert.Equal(("eur", 4.59m), store.GetLocalizedPrice("no_ads"));
            Assert.Equal(("USD", 0m), store.GetLocalizedPrice("unknown"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_price_text_bound_before_the_store_starts_refreshes_when_it_does()
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host, complete: false);
        // The value is read once while the store is still loading, so the second read can only
        // differ if completing the initialisation invalidates the computed value. No frame is run
        // in between.
        var priceText = Reactive.Computed(host.Lifetime, () => store.GetLocalizedPriceString("gems_small"));
        Assert.Equal("...", priceText.Value);

        package.CompleteInitialization();

        Assert.Equal("$4.99", priceText.Value);
    }

    [Fact]
    public void Store_ids_map_back_to_purchase_keys()
    {
        using var host = new PurchasingHost();
        using var log = new LogCapture();
        // The device decides which id counts: on Android the lookup goes by the com.korvane ids of
        // the catalogue. An id that matches nothing yields null and an error line.
        var (store, _) = Start(host, StoreDevice.Android);

        Assert.Equal("vip", store.GetPurchaseKeyByStoreSpecificId("com.korvane.vip"));
        Assert.Null(store.GetPurchaseKeyByStoreSpecificId("com.other"));
        Assert.Contains("Purchase with store id com.other not exist", log.Errors);
    }

    [Fact]
    public async Task A_product_the_store_does_not_know_or_will_not_sell_is_refused()
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host);
        package.WithId("vip")!.AvailableToPurchase = false;

        // Two separate refusals: a key with no product, and a known product whose
        // AvailableToPurchase flag is off. Neither leaves a pending purchase in the package.
        Assert.Equal("Product not found", Assert.IsType<PurchaseResult.PurchaseFailed>(await store.Purchase("unknown")).ErrorMessage);
        Assert.Equal("Product not available", Assert.IsType<PurchaseResult.PurchaseFailed>(await store.Purchase("vip")).ErrorMessage);
        Assert.Empty(package.PendingPurchases);
    }

    /// <summary>
    /// The device picks both the event type and the product id in it: the Android id, the iOS id,
    /// or the plain purchase key for any other device.
    /// </summary>
    [Theory]
    [InlineData(StoreDevice.Android, typeof(GooglePlayPurchaseAnalyticsEvent), "com.korvane.gems_small")]
    [InlineData(StoreDevice.Ios, typeof(AppStorePurchaseAnalyticsEvent), "ios.gems_small")]
    [InlineData(StoreDevice.Other, typeof(PurchaseAnalyticsEvent), "gems_small")]
    public async Task A_confirmed_purchase_carries_the_details_of_the_device_store(StoreDevice device, Type eventType, string storeProduct)
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host, device);

        var purchase = store.Purchase("gems_small");
        // The task stays open until Approve plays the store's callback. Complete tells the package
        // that the purchase has been dealt with.
        Assert.False(purchase.IsCompleted);
        Assert.Equal(StorePurchaseProcessingResult.Complete, package.Approve("gems_small", "T-42"));

        var succeed = Assert.IsType<PurchaseResult.PurchaseSucceed>(await purchase);
        Assert.Same(host.Defs.Get("gems_small"), succeed.PurchaseDef);
        var evt = succeed.Details.BuildPurchaseEvent();
        Assert.IsType(eventType, evt);
        // The price in cents is the catalogue's 499, not a conversion of the store's localized
        // price.
        Assert.Equal((storeProduct, 499), (evt.StoreProductId, evt.PriceUsdCents));
        switch (evt)
        {
            case GooglePlayPurchaseAnalyticsEvent google:
                Assert.Equal(("T-42", "local-signature", "{\"orderId\":\"T-42\"}"), (google.TransactionID, google.GoogleSignature, google.GoogleJsonData));
                Assert.Equal(("USD", 4.99m), (google.IsoCurrencyCode, google.LocalizedPrice));
                break;
            case AppStorePurchaseAnalyticsEvent apple:
                Assert.Equal(("T-42", "local-payload"), (apple.TransactionID, apple.Payload));
                break;
            default:
                // The approval carried T-42 here too, but the event for other devices leaves the
                // transaction id out.
                Assert.Null(evt.TransactionID);
                break;
        }

        // The key must stop waiting once its purchase is answered, since a key that still waits
        // has further purchases cancelled.
        Assert.Equal(0, store.WaitingPurchases);
    }

    [Fact]
    public void A_receipt_that_is_missing_or_unreadable_is_logged_and_read_as_none()
    {
        using var host = new PurchasingHost();
        using var log = new LogCapture();
        var (_, package) = Start(host, StoreDevice.Android);
        var product = package.WithId("gems_small")!;

        // The details are built straight from a product that was never approved, so it has no
        // receipt yet. This event must be built before the next line puts broken text into the
        // same product.
        var missing = new GooglePlaySucceedPurchaseDetails(host.Defs.Get("gems_small"), product).BuildPurchaseEvent();
        product.Receipt = "{ not json";
        var broken = new GooglePlaySucceedPurchaseDetails(host.Defs.Get("gems_small"), product).BuildPurchaseEvent();

        Assert.Equal((null, null), (missing.TransactionID, ((GooglePlayPurchaseAnalyticsEvent)missing).GoogleSignature));
        Assert.Null(broken.TransactionID);
        Assert.Contains("[StoreIAP] Failed to fetch receipt for product gems_small", log.Errors);
        // Only the start of the line is compared, which leaves the rest of the message free to
        // vary.
        Assert.Contains(log.Errors, e => e.StartsWith("[StoreIAP] The receipt of product gems_small is not readable", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_second_purchase_of_a_waiting_key_is_cancelled_at_once_and_the_first_still_completes()
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host);

        var first = store.Purchase("gems_small");
        // The first purchase is still unanswered, so its key is taken. The second task ends
        // without any call to the package, which keeps one pending purchase, and the later
        // approval goes to the first.
        var second = store.Purchase("gems_small");

        Assert.IsType<PurchaseResult.PurchaseCancelled>(await second);
        Assert.Single(package.PendingPurchases);
        package.Approve("gems_small");
        Assert.IsType<PurchaseResult.PurchaseSucceed>(await first);
    }

    [Fact]
    public async Task Two_flows_of_one_key_keep_their_own_records_when_the_second_is_turned_away()
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host);
        var gems = Drop.Int("currency", "gems", 50);

        // Not awaited yet, because the flow cannot end before the approval below. The second flow
        // can be awaited at once, since it is turned away.
        var first = host.Buy(store, "gems_small", "shop_gems", gems);
        await host.Buy(store, "gems_small", "shop_gems", gems);
        package.Approve("gems_small", "T-1");
        await first;

        var records = host.Repo.Lookup.ToList();
        // Each flow writes its own record, so cancelling the second must not touch the first. Only
        // the completed one queues its drop, hence a single entry.
        Assert.Equal([UdPurchaseStatus.COMPLETED, UdPurchaseStatus.CANCELLED], records.Select(r => r.Status.Value));
        Assert.Single(host.DropQueue.Queued);
    }

    /// <summary>
    /// The flag tells whether the reason counts as an error. A user's cancellation gives a
    /// cancelled result and no error line, while a declined payment gives a failed result and one,
    /// yet both send the analytics event.
    /// </summary>
    [Theory]
    [InlineData(StorePurchaseFailureReason.UserCancelled, false)]
    [InlineData(StorePurchaseFailureReason.PaymentDeclined, true)]
    public async Task A_failure_the_store_reports_is_sent_with_the_store_diagnostics_and_answered(StorePurchaseFailureReason reason, bool isError)
    {
        using var host = new PurchasingHost();
        using var log = new LogCapture();
        var (store, package) = Start(host);
        package.LastStoreSpecificPurchaseErrorCode = "PaymentDeclined";
        package.LastPurchaseFailureDescription = new StorePurchaseFailureDescription("gems_small", reason, "card refused");

        var purchase = store.Purchase("gems_small");
        package.Fail("gems_small", reason);

        var result = await purchase;
        if (isError)
        {
            Assert.Equal("PaymentDeclined", Assert.IsType<PurchaseResult.PurchaseFailed>(result).ErrorMessage);
            Assert.Contains("[StoreIAP] Purchase failed: reason=PaymentDeclined", log.Errors);
        }
        else
        {
            Assert.IsType<PurchaseResult.PurchaseCancelled>(result);
            Assert.Empty(log.Errors);
        }

        // The error_msg value follows the reason passed to Fail, while the last two values come
        // from the package's diagnostics. That is why store_error_code reads PaymentDeclined in
        // the cancelled case as well.
        Assert.Equal(
            ["product=gems_small", "error_msg=" + reason, "store_error_code=PaymentDeclined", "store_error_msg=card refused"],
            EventLog.ArgTexts(host.Analytics.Single<StorePurchaseFailed>()));
    }

    [Fact]
    public async Task Store_diagnostics_that_cannot_be_read_are_sent_empty()
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host);
        package.FailureDetailsThrow = true;

        var purchase = store.Purchase("gems_small");
        package.Fail("gems_small", StorePurchaseFailureReason.Unknown);

        // An exception while reading the diagnostics must not keep the buyer's task from being
        // answered; the event still goes out, with both store fields empty.
        Assert.IsType<PurchaseResult.PurchaseFailed>(await purchase);
        Assert.Equal(
            ["product=gems_small", "error_msg=Unknown", "store_error_code=", "store_error_msg="],
            EventLog.ArgTexts(host.Analytics.Single<StorePurchaseFailed>()));
    }

    [Fact]
    public void A_failure_nobody_waits_for_is_only_logged()
    {
        using var host = new PurchasingHost();
        using var log = new LogCapture();
        // No purchase is started, so the package's failure finds no waiting task. Even a user's
        // cancellation is then logged as an error, and no failure event is sent.
        var (_, package) = Start(host);

        package.Fail("gems_small", StorePurchaseFailureReason.UserCancelled);

        Assert.Equal(["[StoreIAP] Purchase failed without completer: gems_small"], log.Errors);
        Assert.Empty(host.Analytics.Events.OfType<StorePurchaseFailed>());
    }

    [Fact]
    public async Task Ownership_follows_receipts_and_subscriptions_and_refreshes_bound_values()
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host);
        // Read as false before the purchase, so that the true value at the end shows the binding
        // was refreshed and not just computed late.
        var ownsNoAds = Reactive.Computed(host.Lifetime, () => store.HasProduct("no_ads"));
        Assert.False(ownsNoAds.Value);

        var noAds = store.Purchase("no_ads");
        package.Approve("no_ads");
        await noAds;
        var gems = store.Purchase("gems_small");
        package.Approve("gems_small");
        await gems;
        package.WithId("vip")!.IsSubscribed = true;

        Assert.True(ownsNoAds.Value);
        // The consumable was bought and approved like no_ads, yet it never counts as owned. The
        // subscription counts through its IsSubscribed flag alone, without a purchase.
        Assert.False(store.HasProduct("gems_small"));
        Assert.True(store.HasProduct("vip"));
        Assert.False(store.HasProduct("unknown"));
    }

    /// <summary>
    /// Android and iOS each send one request to the package. Any other device sends none and still
    /// counts what is owned, so the false in its row has no effect on the result.
    /// </summary>
    [Theory]
    [InlineData(StoreDevice.Android, true, 1)]
    [InlineData(StoreDevice.Ios, true, 1)]
    [InlineData(StoreDevice.Ios, false, 1)]
    [InlineData(StoreDevice.Other, false, 0)]
    public async Task Restoring_asks_the_device_store_and_counts_the_owned_products(StoreDevice device, bool succeeds, int requests)
    {
        using var host = new PurchasingHost();
        var (store, package) = Start(host, device);
        var noAds = store.Purchase("no_ads");
        package.Approve("no_ads");
        await noAds;
        package.RestoreSucceeds = succeeds;

        var restore = store.RestorePurchases();
        // Only Tick moves the frame loop, so the frame runs between starting the restore and
        // awaiting it.
        host.Tick();

        Assert.Equal(requests, package.RestoreRequests);
        var result = await restore;
        if (succeeds || device == StoreDevice.Other)
        {
            // The one restored product is no_ads, bought at the top of the test.
            Assert.Equal(1, Assert.IsType<PurchasesRestoreResult.PurchasesRestored>(result).RestoredPurchases);
        }
        else
        {
            Assert.Equal("Restore request failed", Assert.IsType<PurchasesRestoreResult.PurchasesRestoreFailed>(result).ErrorMessage);
        }
    }

    [Fact]
    public void A_paid_consumable_whose_flow_is_gone_completes_the_newest_initiated_attempt_of_its_key()
    {
        using var host = new PurchasingHost();
        var gems = Drop.Int("currency", "gems", 50);
        // The two attempts for gems_small carry different drops, 1 gem and 50 gems, so the queued
        // drop reveals which record was completed.
        var older = Initiate(host, "gems_small", Drop.Int("currency", "gems", 1));
        var newest = Initiate(host, "gems_small", gems);
        // Made last on purpose of the check: picking the newest attempt without looking at its key
        // would choose this record.
        var otherKey = Initiate(host, "no_ads", gems);

        // The next start: the store reports the purchase that the closed game never heard of.
        var (_, package) = Start(host, StoreDevice.Android);
        package.Approve("gems_small", "T-late");

        Assert.Equal((UdPurchaseStatus.COMPLETED, "T-late"), (host.Repo.Get(newest).Status.Value, host.Repo.Get(newest).TransactionId.Value));
        Assert.Equal(UdPurchaseStatus.INITIATED, host.Repo.Get(older).Status.Value);
        Assert.Equal(UdPurchaseStatus.INITIATED, host.Repo.Get(otherKey).Status.Value);
        // Exactly one drop is queued, the 50 gems of the newest attempt, with the purchase key as
        // its last argument. The older attempt stays initiated and grants nothing.
        Assert.Equal([new QueueDropCommand(gems, DropSourceType.Iap, "purchase", "gems_small")], host.DropQueue.Queued);
        Assert.Equal("T-late", host.Analytics.Single<GooglePlayPurchaseAnalyticsEvent>().TransactionID);
    }

    [Fact]
    public void A_purchase_the_store_hands_back_unasked_grants_only_through_a_record()
    {
        using var host = new PurchasingHost();
        using var log = new LogCapture();
        var (store, package) = Start(host);
        var ownsNoAds = Reactive.Computed(host.Lifetime, () => store.HasProduct("no_ads"));
        Assert.False(ownsNoAds.Value);

        // A consumable without any attempt on record is logged; a restored non-consumable is owned.
        Assert.Equal(StorePurchaseProcessingResult.Complete, package.Approve("gems_small"));
        // Nobody waits for this product either, but its receipt is enough to make it owned, so it
        // adds no error line and needs no record. It queues no drop.
        Assert.Equal(StorePurchaseProcessingResult.Complete, package.Approve("no_ads"));

        Assert.Equal(["[StoreIAP] Consumable purchase succeed without completer: gems_small"], log.Errors);
        Assert.Empty(host.DropQueue.Queued);
        Assert.True(ownsNoAds.Value);
    }

    [Fact]
    public async Task The_local_package_answers_on_the_next_frame_by_itself()
    {
        using var host = new PurchasingHost();
        // With AutoAnswer on, the package replies by itself, so this test calls neither
        // CompleteInitialization nor Approve. Start is not used because it offers no way to set
        // the flag.
        var package = new LocalStorePackage(StoreDevice.Other, Prices) { AutoAnswer = true };
        var store = new StorePurchasing(host.Lifetime, host.Defs, host.Analytics, host.Repo, package);
        store.Initialize();
        Assert.Equal(PurchasingInitializationState.Loading, store.InitializationState);

        // The first frame answers the initialisation and the second the purchase. Buying before
        // the first one would be refused, as the store would still be loading.
        host.Tick();
        var purchase = store.Purchase("gems_small");
        Assert.False(purchase.IsCompleted);
        host.Tick();

        Assert.Equal(PurchasingInitializationState.Initialized, store.InitializationState);
        Assert.True(purchase.IsCompleted);
        Assert.IsType<PurchaseResult.PurchaseSucceed>(await purchase);
    }

    /// <summary>
    /// Builds a store over a fresh package and initialises it. The package answers only when told
    /// to, so passing false for complete leaves the store in Loading for tests that need that state
    /// or want to fail it.
    /// </summary>
    private static (StorePurchasing Store, LocalStorePackage Package) Start(PurchasingHost host, StoreDevice device = StoreDevice.Other, bool complete = true)
    {
        var package = new LocalStorePackage(device, Prices);
        var store = new StorePurchasing(host.Lifetime, host.Defs, host.Analytics, host.Repo, package);
        store.Initialize();
        if (complete)
        {
            package.CompleteInitialization();
        }

        return (store, package);
    }

    /// <summary>
    /// Runs the initiating command alone, without a purchase flow, which leaves an INITIATED record
    /// that no task waits for, as after a closed game. The returned text is the record's id, used
    /// with Repo.Get.
    /// </summary>
    private static string Initiate(PurchasingHost host, string key, Drop drop) =>
        host.App.ExecuteWithTransaction<InitiatePurchaseCommand, string>(new InitiatePurchaseCommand(key, "shop_item", 499, "USD", 4.99, [drop]));
}
