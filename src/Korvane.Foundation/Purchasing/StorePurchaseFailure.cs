/*
 * Describes how the store package reports outcomes to StorePurchasing, which sends the names of
 * the failure reasons as text, so renaming one changes analytics and failure messages.
 */
namespace Korvane.Purchasing;

public sealed record StorePurchaseFailureDescription(string ProductId, StorePurchaseFailureReason Reason, string Message);

public enum StoreInitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum StorePurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

public enum StorePurchaseProcessingResult
{
    Complete,
    Pending,
}
