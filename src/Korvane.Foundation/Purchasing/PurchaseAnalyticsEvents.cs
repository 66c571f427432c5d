/*
 * Describes the steps of a purchase to analytics, each event pairing a fixed name with arguments
 * built from its properties. PurchaseFlowRunner sends the initiated event first, then the end
 * event once the store call has returned or thrown, and after that the purchase, cancelled or
 * failed event that fits the result. The runner creates these itself except for the purchase
 * event, which comes from the details of the store's successful answer.
 */
using System.Globalization;
using Korvane.Analytics;

namespace Korvane.Purchasing;

/// <summary>The purchase flow asked the store for a product.</summary>
public sealed class PurchaseInitiatedAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "purchase_initiated";

    public string Name => EventName;

    public string? PurchaseKey { get; set; }

    /// <summary>
    /// Built anew from the current property values on each read, so PurchaseKey must be set before
    /// the event is sent.
    /// </summary>
    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("purchase_key", PurchaseKey);
}

/// <summary>The store answered, whatever the answer.</summary>
public sealed class PurchaseEndAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "purchase_end";

    public string Name => EventName;

    public string? PurchaseKey { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("purchase_key", PurchaseKey);
}

public sealed class PurchaseFailedAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "purchase_failed";

    public string Name => EventName;

    public string? PurchaseKey { get; set; }

    /// <summary>
    /// The same text that FailPurchaseCommand writes to the record, so the report and the saved
    /// data agree.
    /// </summary>
    public string? ErrorMessage { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("purchase_key", PurchaseKey).Add("error", ErrorMessage);
}

public sealed class PurchaseCancelledAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "purchase_cancelled";

    public string Name => EventName;

    public string? PurchaseKey { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("purchase_key", PurchaseKey);
}

/// <summary>
/// A confirmed purchase. The store-specific kinds below add the receipt data that revenue
/// reports read from the event object itself; their arguments are the same.
/// </summary>
public class PurchaseAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "purchase";

    public string Name => EventName;

    public string? PurchaseKey { get; set; }

    public string? StoreProductId { get; set; }

    public string? IsoCurrencyCode { get; set; }

    /// <summary>
    /// In whole units of IsoCurrencyCode, not cents: SucceedPurchaseDetails turns 499 cents into
    /// 4.99.
    /// </summary>
    public decimal LocalizedPrice { get; set; }

    public int PriceUsdCents { get; set; }

    /// <summary>
    /// Null when the details come from the catalogue alone, as in SucceedPurchaseDetails.
    /// </summary>
    public string? TransactionID { get; set; }

    /// <summary>
    /// The price is formatted with the invariant culture, so 4.99 is sent as "4.99" even on a
    /// device whose language writes a decimal comma.
    /// </summary>
    public AnalyticsArgCollection Args => new AnalyticsArgCollection()
        .Add("purchase_key", PurchaseKey)
        .Add("store_product", StoreProductId)
        .Add("iso_currency_code", IsoCurrencyCode)
        .Add("localized_price", LocalizedPrice.ToString(CultureInfo.InvariantCulture))
        .Add("price_usd_cents", PriceUsdCents)
        .Add("transaction", TransactionID);
}

public sealed class AppStorePurchaseAnalyticsEvent : PurchaseAnalyticsEvent
{
    public string? Payload { get; set; }
}

public sealed class GooglePlayPurchaseAnalyticsEvent : PurchaseAnalyticsEvent
{
    public string? GoogleSignature { get; set; }

    public string? GoogleJsonData { get; set; }
}
