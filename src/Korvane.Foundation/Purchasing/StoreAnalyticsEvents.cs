/*
 * Builds the named analytics events that StorePurchasing sends when the store starts, fails to
 * start or fails a purchase; the caller fills the properties, and Args turns them into a new
 * collection on each read.
 */
using Korvane.Analytics;

namespace Korvane.Purchasing;

public sealed class StoreInitializationSucceed : IAnalyticsEvent
{
    public const string EventName = "store_iap_initialization_succeed";

    public string Name => EventName;

    public AnalyticsArgCollection Args => new();
}

public sealed class StoreInitializationFailed : IAnalyticsEvent
{
    public const string EventName = "store_iap_initialization_failed";

    public string Name => EventName;

    public string? Error { get; set; }

    public string? Message { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("error", Error).Add("message", Message);
}

public sealed class StorePurchaseFailed : IAnalyticsEvent
{
    public const string EventName = "store_iap_purchase_failed";

    public string Name => EventName;

    public string? ProductId { get; set; }

    public string? StoreErrorMsg { get; set; }

    public string? StoreErrorCode { get; set; }

    public string? ErrorMessage { get; set; }

    /// <summary>
    /// StorePurchasing puts the failure reason's name in ErrorMessage, while the two store_error
    /// arguments carry the store's own diagnostics, which may be empty or null.
    /// </summary>
    public AnalyticsArgCollection Args => new AnalyticsArgCollection()
        .Add("product", ProductId)
        .Add("error_msg", ErrorMessage)
        .Add("store_error_code", StoreErrorCode)
        .Add("store_error_msg", StoreErrorMsg);
}
