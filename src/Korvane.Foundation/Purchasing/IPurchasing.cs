namespace Korvane.Purchasing;

public enum PurchasingInitializationState
{
    Loading = 0,
    Initialized = 1,
    InitializationFailed = 2,
}

/// <summary>
/// The purchase store. Failures and cancellations come back as results, never as exceptions;
/// only misuse throws.
/// </summary>
public interface IPurchasing
{
    /// <summary>Where the store's start-up stands; read reactively, so dependants refresh when it changes.</summary>
    PurchasingInitializationState InitializationState { get; }

    /// <summary>The player owns the product (non-consumables and subscriptions only).</summary>
    bool HasProduct(string purchaseKey);

    string? GetLocalizedPriceString(string purchaseKey);

    /// <summary>The purchase key of a store product id, or null.</summary>
    string? GetPurchaseKeyByStoreSpecificId(string storeSpecificId);

    /// <summary>Buys one product; completes when the store has answered.</summary>
    Task<PurchaseResult> Purchase(string purchaseKey);

    Task<PurchasesRestoreResult> RestorePurchases();

    /// <summary>The price in the store's own currency.</summary>
    (string IsoCurrencyCode, decimal Price) GetLocalizedPrice(string purchaseKey);
}

/// <summary>The store's answer to one purchase.</summary>
public abstract class PurchaseResult
{
    private PurchaseResult()
    {
    }

    /// <summary>The user cancelled, or a purchase of the same key was already waiting. A new instance on every read.</summary>
    public static PurchaseResult Cancelled => new PurchaseCancelled();

    public static PurchaseResult Succeed(PurchaseDef purchaseDef, SucceedPurchasePlatformDetails details) =>
        new PurchaseSucceed(purchaseDef, details);

    public static PurchaseResult Failed(string message) => new PurchaseFailed(message);

    public sealed class PurchaseSucceed : PurchaseResult
    {
        internal PurchaseSucceed(PurchaseDef purchaseDef, SucceedPurchasePlatformDetails details)
        {
            ArgumentNullException.ThrowIfNull(purchaseDef);
            ArgumentNullException.ThrowIfNull(details);
            PurchaseDef = purchaseDef;
            Details = details;
        }

        public PurchaseDef PurchaseDef { get; }

        public SucceedPurchasePlatformDetails Details { get; }
    }

    public sealed class PurchaseCancelled : PurchaseResult
    {
        internal PurchaseCancelled()
        {
        }
    }

    public sealed class PurchaseFailed : PurchaseResult
    {
        internal PurchaseFailed(string message)
        {
            ErrorMessage = message;
        }

        public string ErrorMessage { get; }
    }

    /// <summary>What the store tells about a confirmed purchase, as the purchase's analytics event.</summary>
    public abstract class SucceedPurchasePlatformDetails
    {
        public abstract PurchaseAnalyticsEvent BuildPurchaseEvent();
    }
}

/// <summary>The store-neutral details of a confirmed purchase: everything comes from the catalogue.</summary>
public sealed class SucceedPurchaseDetails : PurchaseResult.SucceedPurchasePlatformDetails
{
    private readonly PurchaseDef def;
    private readonly StoreDevice device;

    public SucceedPurchaseDetails(PurchaseDef def)
        : this(def, StoreDevices.Current)
    {
    }

    public SucceedPurchaseDetails(PurchaseDef def, StoreDevice device)
    {
        ArgumentNullException.ThrowIfNull(def);
        this.def = def;
        this.device = device;
    }

    public override PurchaseAnalyticsEvent BuildPurchaseEvent() => new()
    {
        PurchaseKey = def.key,
        StoreProductId = device switch
        {
            StoreDevice.Ios => def.iosID,
            StoreDevice.Android => def.androidID,
            _ => def.key,
        },
        IsoCurrencyCode = "USD",
        LocalizedPrice = def.priceUdsCents / 100.0m,
        PriceUsdCents = def.priceUdsCents,
        TransactionID = null,
    };
}

/// <summary>The store's answer to a restore request.</summary>
public abstract class PurchasesRestoreResult
{
    private PurchasesRestoreResult()
    {
    }

    public static PurchasesRestoreResult Restored(int count) => new PurchasesRestored(count);

    public static PurchasesRestoreResult Failed(string message) => new PurchasesRestoreFailed(message);

    public sealed class PurchasesRestored : PurchasesRestoreResult
    {
        internal PurchasesRestored(int count)
        {
            RestoredPurchases = count;
        }

        public int RestoredPurchases { get; }
    }

    public sealed class PurchasesRestoreFailed : PurchasesRestoreResult
    {
        internal PurchasesRestoreFailed(string message)
        {
            ErrorMessage = message;
        }

        public string ErrorMessage { get; }
    }
}

/// <summary>The kind of device the application runs on, as far as the stores care.</summary>
public enum StoreDevice
{
    /// <summary>A desktop or editor: no platform store.</summary>
    Other = 0,
    Android = 1,
    Ios = 2,
}

public static class StoreDevices
{
    /// <summary>The device this process runs on.</summary>
    public static StoreDevice Current =>
        OperatingSystem.IsIOS() ? StoreDevice.Ios
        : OperatingSystem.IsAndroid() ? StoreDevice.Android
        : StoreDevice.Other;
}
