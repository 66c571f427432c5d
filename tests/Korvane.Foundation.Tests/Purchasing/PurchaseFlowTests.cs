/*
 * Follows a purchase through the flow around the store: catalogue check, price query, purchase
 * record, store call, analytics events and queued drops. A scripted store holds its answer back,
 * so a test can inspect the state while the purchase is pending and then choose the outcome.
 * Success, cancellation, failure, a null answer and an exception each leave their own mix of
 * record status, events and drops. The host owns the record repository, event log and drop queue
 * that the assertions read.
 */
using Korvane.DropSystem;
using Korvane.Purchasing;
using Xunit;

namespace Korvane.Foundation.Tests.Purchasing;

/// <summary>A store whose answers the test gives: each purchase waits until the test completes it.</summary>
public sealed class ScriptedStore : IPurchasing
{
    /// <summary>
    /// Price queries and purchases share one list, which lets a test check their relative order and
    /// also that neither happened.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Deliberately unlike the USD 4.99 in the success details, so an assertion can tell which
    /// source a recorded price came from.
    /// </summary>
    public (string, decimal) Price { get; set; } = ("EUR", 4.59m);

    /// <summary>
    /// One completion source serves the whole instance: a second Purchase would return the same
    /// task, and setting a second result throws. Use a new store for each purchase under test.
    /// </summary>
    public TaskCompletionSource<PurchaseResult> Answer { get; } = new();

    public PurchasingInitializationState InitializationState => PurchasingInitializationState.Initialized;

    public bool HasProduct(string purchaseKey) => false;

    public string? GetLocalizedPriceString(string purchaseKey) => "4,59 EUR";

    public string? GetPurchaseKeyByStoreSpecificId(string storeSpecificId) => null;

    public (string IsoCurrencyCode, decimal Price) GetLocalizedPrice(string purchaseKey)
    {
        Calls.Add("price " + purchaseKey);
        return Price;
    }

    public Task<PurchaseResult> Purchase(string purchaseKey)
    {
        Calls.Add("purchase " + purchaseKey);
        return Answer.Task;
    }

    public Task<PurchasesRestoreResult> RestorePurchases() => Task.FromResult(PurchasesRestoreResult.Restored(0));
}

/// <summary>Success details whose event reports another currency and a transaction id.</summary>
public sealed class StoreReportedDetails : PurchaseResult.SucceedPurchasePlatformDetails
{
    public override PurchaseAnalyticsEvent BuildPurchaseEvent() =>
        new() { PurchaseKey = "gems_small", IsoCurrencyCode = "USD", LocalizedPrice = 4.99m, PriceUsdCents = 499, TransactionID = "GPA.1234" };
}

public class PurchaseFlowTests
{
    private static readonly Drop Gems = Drop.Int("currency", "gems", 50);

    [Fact]
    public async Task A_key_missing_from_the_catalogue_throws_before_any_event_record_or_store_call()
    {
        using var host = new PurchasingHost();
        var store = new ScriptedStore();

        // The exception escapes to the caller here, unlike an error raised by the store, which the
        // flow turns into a failed record.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => host.Buy(store, "unknown"));

        Assert.Equal("Purchase not exist", error.Message);
        Assert.Empty(host.Analytics.Events);
        Assert.Empty(host.Repo.Lookup);
        Assert.Empty(store.Calls);
    }

    [Fact]
    public async Task A_confirmed_purchase_completes_its_record_with_the_price_shown_before_and_queues_the_drops()
    {
        using var host = new PurchasingHost();
        var store = new ScriptedStore();

        var run = host.Buy(store, "gems_small", "shop_gems", Gems);

        // The attempt is on record, with the store's price, before the store answers.
        Assert.Equal(["price gems_small", "purchase gems_small"], store.Calls);
        Assert.Equal(UdPurchaseStatus.INITIATED, host.Record.Status.Value);
        Assert.False(run.IsCompleted);

        store.Answer.SetResult(PurchaseResult.Succeed(host.Defs.Get("gems_small"), new StoreReportedDetails()));
        await run;

        var record = host.Record;
        // The record mixes two sources: the transaction id GPA.1234 comes from the success
        // details, while EUR 4.59 is the price queried earlier and is not replaced by the USD 4.99
        // those details report.
        Assert.Equal(
            (UdPurchaseStatus.COMPLETED, "GPA.1234", "shop_gems", 499, "EUR", 4.59),
            (record.Status.Value, record.TransactionId.Value, record.ItemKey.Value, record.PriceCents.Value, record.IapCurrencyCode.Value, record.IapCurrencyAmount.Value));
        Assert.Equal(["purchase_initiated", "purchase_end", "purchase"], host.Analytics.Names);
        // The queued drop carries the product key as its origin, not the item key shop_gems, which
        // stays on the record.
        Assert.Equal([new QueueDropCommand(Gems, DropSourceType.Iap, "purchase", "gems_small")], host.DropQueue.Queued);
        Assert.Equal(1, host.Saves);
    }

    [Theory]
    [InlineData(false, UdPurchaseStatus.CANCELLED, "purchase_cancelled")]
    [InlineData(true, UdPurchaseStatus.FAILED, "purchase_failed")]
    public async Task A_refused_purchase_ends_its_record_and_grants_nothing(bool failed, string status, string lastEvent)
    {
        using var host = new PurchasingHost();
        var store = new ScriptedStore();
        var run = host.Buy(store, "gems_small", "shop_gems", Gems);

        store.Answer.SetResult(failed ? PurchaseResult.Failed("PaymentDeclined") : PurchaseResult.Cancelled);
        await run;

        var record = host.Record;
        Assert.Equal(status, record.Status.Value);
        Assert.Null(record.TransactionId.Value);
        Assert.Equal(failed ? "PaymentDeclined" : null, record.FailMessage.Value);
        Assert.Equal(["purchase_initiated", "purchase_end", lastEvent], host.Analytics.Names);
        // The outcome event comes last, hence the index from the end. A failure adds the store's
        // message as an argument, and a cancellation sends the product key alone.
        Assert.Equal(
            failed ? ["purchase_key=gems_small", "error=PaymentDeclined"] : ["purchase_key=gems_small"],
            EventLog.ArgTexts(host.Analytics.Events[^1]));
        Assert.Empty(host.DropQueue.Queued);
    }

    [Fact]
    public async Task A_null_answer_is_logged_and_leaves_the_record_initiated()
    {
        using var host = new PurchasingHost();
        using var log = new LogCapture();
        var store = new ScriptedStore();
        var run = host.Buy(store, "gems_small");

        // Null matches no known result type, so the flow logs it and picks no outcome: the record
        // stays INITIATED and no third event follows purchase_end. The logged text ends in a space
        // because null formats as nothing.
        store.Answer.SetResult(null!);
        await run;

        Assert.Contains("Unexpected purchase result ", log.Errors);
        Assert.Equal(UdPurchaseStatus.INITIATED, host.Record.Status.Value);
        Assert.Equal(["purchase_initiated", "purchase_end"], host.Analytics.Names);
    }

    [Fact]
    public async Task A_store_that_throws_ends_as_a_failed_purchase_and_the_flow_returns()
    {
        using var host = new PurchasingHost();
        using var log = new LogCapture();
        var store = new ScriptedStore();
        var run = host.Buy(store, "gems_small", "shop_gems", Gems);

        store.Answer.SetException(new TimeoutException("store gone"));
        // Must not throw: the flow catches the store's exception and completes normally.
        await run;

        // The fail message holds the exception's type name, and its text "store gone" is not
        // copied. The events match those of an ordinary refusal.
        Assert.Equal((UdPurchaseStatus.FAILED, "exception: TimeoutException"), (host.Record.Status.Value, host.Record.FailMessage.Value));
        Assert.Equal(["purchase_initiated", "purchase_end", "purchase_failed"], host.Analytics.Names);
        Assert.Empty(host.DropQueue.Queued);
    }
}
