/*
 * Exercises the dummy store against a host that supplies preferences, dialogs, product definitions
 * and a hand-ticked frame loop. A store is created, initialised, and then asked for prices,
 * ownership or purchases; owned keys live in one preference string joined by '&'. A purchase that
 * passes the first checks shows its dialog on the next tick and stays pending until the dialog is
 * answered. Tests therefore seed the preference before initialising, and tick before answering.
 */
using Korvane.Platform.Reactive;
using Korvane.Platform.Sdk;
using Korvane.Purchasing;
using Xunit;

namespace Korvane.Foundation.Tests.Purchasing;

public class DummyPurchasingTests
{
    private const string Key = DummyPurchasing.PreferenceKey;

    [Fact]
    public async Task A_store_set_to_fail_answers_not_initialised_and_loads_nothing()
    {
        using var host = new PurchasingHost();
        // An owned product is seeded so that the later HasProduct check proves the list was not
        // loaded, rather than that it was empty.
        host.Preferences.SetString(Key, "no_ads");
        var store = Create(host, failOnInitialization: true);

        store.Initialize();

        Assert.Equal(PurchasingInitializationState.InitializationFailed, store.InitializationState);
        Assert.False(store.HasProduct("no_ads"));
        Assert.Equal("...", store.GetLocalizedPriceString("gems_small"));
        Assert.Equal(("...", 0m), store.GetLocalizedPrice("gems_small"));
        // Awaited without a tick: the refusal needs neither a frame nor a dialog.
        Assert.Equal("Not initialized", Assert.IsType<PurchaseResult.PurchaseFailed>(await store.Purchase("gems_small")).ErrorMessage);
        Assert.Empty(host.DialogPlatform.Shown);
    }

    [Fact]
    public void Prices_are_the_catalogue_dollars_once_started()
    {
        using var host = new PurchasingHost();
        var store = Create(host);
        // Created and read before Initialize, so the computed value holds the "..." placeholder
        // and must be refreshed by the change of state. The new price below shows that reading a
        // price tracks initialisation.
        var priceText = Reactive.Computed(host.Lifetime, () => store.GetLocalizedPriceString("gems_small"));
        Assert.Equal("...", priceText.Value);

        store.Initialize();

        Assert.Equal("$4.99", priceText.Value);
        // A whole dollar amount is written without decimals, while 4.99 keeps both. An unknown key
        // gives the same placeholder as a store that has not started.
        Assert.Equal("$5", store.GetLocalizedPriceString("no_ads"));
        Assert.Equal(("USD", 4.99m), store.GetLocalizedPrice("gems_small"));
        Assert.Equal("...", store.GetLocalizedPriceString("unknown"));
        Assert.Equal(("...", 0m), store.GetLocalizedPrice("unknown"));
    }

    [Fact]
    public async Task The_confirmation_dialog_comes_one_frame_after_the_call_with_the_store_texts()
    {
        using var host = new PurchasingHost();
        var store = Started(host);

        var purchase = store.Purchase("gems_small");
        Assert.Empty(host.DialogPlatform.Shown);
        host.Tick();

        Assert.Equal(
            new ShownNativeDialog(host.DialogPlatform.Shown[0].Id, "select", "Purchaings", "Do you really want to purchase gems_small?", "Purchase", "Cancel", ""),
            Assert.Single(host.DialogPlatform.Shown));
        // Showing the dialog does not settle the purchase; the task waits for the answer.
        Assert.False(purchase.IsCompleted);
        host.AnswerDialog(confirm: true);

        var succeed = Assert.IsType<PurchaseResult.PurchaseSucceed>(await purchase);
        Assert.Equal("gems_small", succeed.Details.BuildPurchaseEvent().StoreProductId);
        // The purchase succeeded, yet nothing is written and the product is not reported as owned:
        // a consumable leaves no trace in the preference.
        Assert.Equal(0, host.Preferences.Writes);
        Assert.False(store.HasProduct("gems_small"));
    }

    [Fact]
    public async Task A_non_consumable_bought_twice_is_stored_once_and_succeeds_both_times()
    {
        using var host = new PurchasingHost();
        var store = Started(host);
        // Read once before buying, so that the true value afterwards proves ownership changes
        // reach reactive readers.
        var owns = Reactive.Computed(host.Lifetime, () => store.HasProduct("no_ads"));
        Assert.False(owns.Value);

        Assert.IsType<PurchaseResult.PurchaseSucceed>(await Buy(host, store, "no_ads", confirm: true));
        Assert.IsType<PurchaseResult.PurchaseSucceed>(await Buy(host, store, "no_ads", confirm: true));
        Assert.IsType<PurchaseResult.PurchaseSucceed>(await Buy(host, store, "vip", confirm: true));

        Assert.True(owns.Value);
        // Three purchases succeed but cause two writes, one for no_ads and one for vip; repeating
        // no_ads leaves the stored list alone. The plain Split would also reveal a stray leading
        // or doubled separator as an empty entry.
        Assert.Equal(2, host.Preferences.Writes);
        Assert.Equal(["no_ads", "vip"], host.Preferences.GetString(Key).Split('&'));
    }

    [Fact]
    public async Task A_cancelled_dialog_answers_cancelled_and_writes_nothing()
    {
        using var host = new PurchasingHost();
        var store = Started(host);

        Assert.IsType<PurchaseResult.PurchaseCancelled>(await Buy(host, store, "no_ads", confirm: false));

        Assert.Equal(0, host.Preferences.Writes);
        Assert.False(store.HasProduct("no_ads"));
    }

    [Fact]
    public async Task A_key_missing_from_the_catalogue_is_refused_without_a_dialog()
    {
        using var host = new PurchasingHost();
        var store = Started(host);

        // The catalogue lookup comes before the dialog, so this completes without a tick.
        Assert.Equal("Purchase not found", Assert.IsType<PurchaseResult.PurchaseFailed>(await store.Purchase("unknown")).ErrorMessage);
        Assert.Empty(host.DialogPlatform.Shown);
    }

    /// <summary>
    /// The last case has separators at both ends and a doubled one: "&amp;no_ads&amp;&amp;" splits
    /// into an empty part, no_ads and two more empty parts, of which no_ads alone survives.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("no_ads", new[] { "no_ads" })]
    [InlineData("no_ads&vip", new[] { "no_ads", "vip" })]
    [InlineData("&no_ads&&", new[] { "no_ads" })]
    public void The_owned_list_is_read_from_the_preference_without_empty_keys(string stored, string[] owned)
    {
        using var host = new PurchasingHost();
        host.Preferences.SetString(Key, stored);

        var store = Started(host);

        // Both sides are sorted, so the test does not depend on the order in which the store lists
        // its products.
        Assert.Equal(owned.Order(), store.OwnedPurchases.Order());
    }

    [Fact]
    public async Task Restoring_counts_the_owned_products_a_frame_later()
    {
        using var host = new PurchasingHost();
        host.Preferences.SetString(Key, "no_ads&vip");
        var store = Started(host);

        var restore = store.RestorePurchases();
        // Still pending before the tick: the restore answers a frame later, like the purchase
        // dialog, and its count of 2 comes from the seeded keys.
        Assert.False(restore.IsCompleted);
        host.Tick();

        Assert.Equal(2, Assert.IsType<PurchasesRestoreResult.PurchasesRestored>(await restore).RestoredPurchases);
    }

    [Fact]
    public void Clearing_forgets_every_product_and_stores_the_empty_list()
    {
        using var host = new PurchasingHost();
        host.Preferences.SetString(Key, "no_ads&vip");
        var store = Started(host);
        var owns = Reactive.Computed(host.Lifetime, () => store.HasProduct("vip"));
        Assert.True(owns.Value);

        store.ClearPurchases();

        // The fallback "unset" separates a stored empty list from a preference that was deleted or
        // never written.
        Assert.Equal(string.Empty, host.Preferences.GetString(Key, "unset"));
        Assert.False(owns.Value);
        Assert.All(host.Defs.Items, d => Assert.False(store.HasProduct(d.key)));
    }

    [Fact]
    public void Store_ids_map_back_to_keys_and_repeated_ids_are_logged()
    {
        // Two collisions are set up. a and b share the android id com.a, and a and c both lack an
        // ios id, while ios.b and com.c are unique.
        using var host = new PurchasingHost(
            PurchasingHost.Def("a", PurchaseDef.ProductType.Consumable, 100, androidId: "com.a", iosId: null),
            PurchasingHost.Def("b", PurchaseDef.ProductType.Consumable, 100, androidId: "com.a", iosId: "ios.b"),
            PurchasingHost.Def("c", PurchaseDef.ProductType.Consumable, 100, androidId: "com.c", iosId: null));
        using var log = new LogCapture();

        var store = Started(host);

        // The missing ios id collides like any other value and prints as nothing after the dash.
        // For com.a the first definition wins, so the id maps to a. This exact comparison has to
        // precede the com.z lookup, which logs an error of its own.
        Assert.Equal(["Purchase duplicate found - android - com.a", "Purchase duplicate found - ios - "], log.Errors);
        Assert.Equal(("a", "b"), (store.GetPurchaseKeyByStoreSpecificId("com.a"), store.GetPurchaseKeyByStoreSpecificId("ios.b")));
        Assert.Null(store.GetPurchaseKeyByStoreSpecificId("com.z"));
        Assert.Contains("Purchase with store id com.z not exist", log.Errors);
    }

    /// <summary>
    /// Storing "ads&amp;more" would make it read back as two products, ads and more. The
    /// non-consumable is therefore logged when the store starts and refused on purchase, whereas
    /// the consumable with the same separator can be bought because its key never enters the list.
    /// </summary>
    [Fact]
    public async Task A_product_to_remember_under_a_key_with_the_separator_is_refused_so_the_list_stays_whole()
    {
        using var host = new PurchasingHost(
            PurchasingHost.Def("ads&more", PurchaseDef.ProductType.NonConsumable, 100),
            PurchasingHost.Def("gems&more", PurchaseDef.ProductType.Consumable, 100));
        using var log = new LogCapture();
        var store = Started(host);

        Assert.Single(log.Errors, e => e.StartsWith("Purchase key 'ads&more' holds '&'", StringComparison.Ordinal));
        Assert.Equal("Purchase key cannot be stored", Assert.IsType<PurchaseResult.PurchaseFailed>(await store.Purchase("ads&more")).ErrorMessage);
        Assert.IsType<PurchaseResult.PurchaseSucceed>(await Buy(host, store, "gems&more", confirm: true));
        Assert.Equal(0, host.Preferences.Writes);
    }

    /// <summary>
    /// Returns the store before Initialize, for tests that look at that state or at the call
    /// itself. Preferences and dialogs come from the host, so the test can seed, inspect and answer
    /// them.
    /// </summary>
    private static DummyPurchasing Create(PurchasingHost host, bool failOnInitialization = false) =>
        new(host.Lifetime, host.Defs, new DummyPurchasing.Options { failOnInitialization = failOnInitialization })
        {
            Preferences = host.Preferences,
            Dialogs = host.Dialogs,
        };

    private static DummyPurchasing Started(PurchasingHost host)
    {
        var store = Create(host);
        store.Initialize();
        return store;
    }

    /// <summary>
    /// The order matters: Purchase starts the request, the tick brings up the dialog, and then
    /// there is something to answer. It suits purchases that reach the dialog; keys refused earlier
    /// call Purchase directly. The task is returned unawaited, so the caller awaits the result.
    /// </summary>
    private static Task<PurchaseResult> Buy(PurchasingHost host, DummyPurchasing store, string key, bool confirm)
    {
        var purchase = store.Purchase(key);
        host.Tick();
        host.AnswerDialog(confirm);
        return purchase;
    }
}
