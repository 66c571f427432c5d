/*
 * Connects awaitable purchase calls to a store package that answers through callbacks. Initialize
 * hands over the catalogue, and OnInitialized keeps the controller and extensions before it sets
 * the state that Purchase and the price and ownership queries check. Purchase leaves a completion
 * source in purchaseCompletions under the purchase key; ProcessPurchase or OnPurchaseFailed later
 * removes it by product id and sets its result. A consumable reported with no entry there is
 * matched to a record in UdPurchasesRepo instead. Ownership is read from the store's products, so
 * the state is invalidated when it may have changed.
 */
using System.Globalization;
using Korvane.Analytics;
using Korvane.Collections;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;

namespace Korvane.Purchasing;

/// <summary>
/// The store interface over the platform's purchasing package: it builds the store's catalogue from
/// the purchase definitions, starts the store, turns each purchase into one awaitable answer, and
/// answers price and ownership questions. At most one purchase per key waits for the store.
/// </summary>
public sealed class StorePurchasing : IPurchasing, ILifetimeScope, IStoreListener
{
    public const string Tag = "[StoreIAP]";

    public const string AlreadyInitializedMessage = "Already initialized.";
    public const string UnknownProductTypeMessage = "Unknown product type ";
    public const string StoreNotInitializedMessage = "Store not initialized";
    public const string ProductNotFoundMessage = "Product not found";
    public const string ProductNotAvailableMessage = "Product not available";
    public const string RestoreFailedMessage = "Restore request failed";
    public const string PurchaseNotExistMessage = "Purchase not exist";
    public const string PriceTextUnknown = "...";

    /// <summary>
    /// Keyed by purchase key, which equals the product id in the callbacks because Initialize uses
    /// def.key as the catalogue id. An entry lives from Purchase until the store reports success or
    /// failure.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource<PurchaseResult>> purchaseCompletions = new(StringComparer.Ordinal);
    /// <summary>
    /// Initialized is set only after storeController is assigned; the code that uses
    /// storeController with a null-forgiving operator depends on that order.
    /// </summary>
    private readonly Atom<PurchasingInitializationState> state = new(PurchasingInitializationState.Loading);
    private readonly Computed<PurchasingInitializationState> initializationState;
    private readonly Lifetime lifetime;
    private readonly LookupCollection<PurchaseDef> purchaseDefs;
    private readonly IAnalytics analytics;
    private readonly UdPurchasesRepo purchasesRepo;
    private readonly IStorePackage package;
    /// <summary>
    /// Covers the time between handing the catalogue to the package and OnInitialized, when
    /// storeController is still null and could not reveal a second start.
    /// </summary>
    private bool initializeStarted;
    private IStoreController? storeController;
    private IStoreRestoreExtension? appleExtensions;
    private IStoreRestoreExtension? googleExtension;
    private IStoreTransactionHistoryExtensions? transactionHistoryExtensions;

    public StorePurchasing(Lifetime lifetime, LookupCollection<PurchaseDef> purchaseDefs, IAnalytics analytics, UdPurchasesRepo purchasesRepo, IStorePackage package)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(purchaseDefs);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(purchasesRepo);
        ArgumentNullException.ThrowIfNull(package);
        this.lifetime = lifetime;
        this.purchaseDefs = purchaseDefs;
        this.analytics = analytics;
        this.purchasesRepo = purchasesRepo;
        this.package = package;
        initializationState = Reactive.Computed(lifetime, () => state.Value);
    }

    public Lifetime Lifetime => lifetime;

    public PurchasingInitializationState InitializationState => initializationState.Value;

    /// <summary>How many purchases wait for the store's answer.</summary>
    public int WaitingPurchases => purchaseCompletions.Count;

    /// <summary>
    /// Can hand the catalogue over once; a later call throws InvalidOperationException, also while
    /// the store's answer is still pending.
    /// </summary>
    public void Initialize()
    {
        if (storeController is not null || initializeStarted)
        {
            throw new InvalidOperationException(AlreadyInitializedMessage);
        }

        var products = new List<StoreProductDefinition>(purchaseDefs.Count);
        foreach (var def in purchaseDefs.Items)
        {
            // The range test relies on Consumable being the lowest and Subscription the highest
            // product type, so a type added outside those two is rejected here with its number in
            // the message.
            if (def.type is < PurchaseDef.ProductType.Consumable or > PurchaseDef.ProductType.Subscription)
            {
                throw new ArgumentException(UnknownProductTypeMessage + ((int)def.type).ToString(CultureInfo.InvariantCulture));
            }

            products.Add(new StoreProductDefinition(def.key, def.type, new Dictionary<string, string?>(StringComparer.Ordinal)
            {
                [StoreNames.GooglePlay] = def.androidID,
                [StoreNames.AppleAppStore] = def.iosID,
            }));
        }

        // Set after the whole catalogue is built, so a bad definition throws with nothing started,
        // and before the package is called, so a callback raised inside that call already sees the
        // start.
        initializeStarted = true;
        package.Initialize(this, products);
    }

    /// <summary>
    /// True only for a key that has a definition and a product the store counts as owned. The state
    /// is read first, so invalidating it also reaches computations that depend on this answer; a
    /// null key gives false.
    /// </summary>
    public bool HasProduct(string purchaseKey) =>
        state.Value == PurchasingInitializationState.Initialized
        && purchaseKey is not null
        && purchaseDefs.TryGet(purchaseKey, out _)
        && storeController?.WithId(purchaseKey) is { } product
        && IsOwned(product);

    public string? GetLocalizedPriceString(string purchaseKey)
    {
        // Before the store is ready, or for an unknown or null key, the placeholder text is
        // returned; a product without a currency code gives null instead.
        if (InitializationState != PurchasingInitializationState.Initialized || FindProduct(purchaseKey) is not { } product)
        {
            return PriceTextUnknown;
        }

        if (product.Metadata?.IsoCurrencyCode is not { } code)
        {
            return null;
        }

        code = code.ToUpperInvariant();
        // The store's own text is used only for US dollars. Other currencies, or dollars without a
        // text, are built from number and code in the current culture: 4.99 with "eur" becomes
        // "4.99 EUR" under en-US and "4,99 EUR" under de-DE.
        if (string.Equals(code, "USD", StringComparison.Ordinal) && !string.IsNullOrEmpty(product.Metadata.LocalizedPriceString))
        {
            return product.Metadata.LocalizedPriceString;
        }

        return string.Format(CultureInfo.CurrentCulture, "{0} {1}", product.Metadata.LocalizedPrice, code);
    }

    /// <summary>
    /// Falls back to "USD" and 0 when the store is not ready, the product is not found or its
    /// metadata is missing, so a zero price can mean unknown. The currency code is returned in the
    /// store's casing, unlike in GetLocalizedPriceString.
    /// </summary>
    public (string IsoCurrencyCode, decimal Price) GetLocalizedPrice(string purchaseKey)
    {
        if (state.Value != PurchasingInitializationState.Initialized || FindProduct(purchaseKey) is not { } product)
        {
            return ("USD", 0m);
        }

        return (product.Metadata?.IsoCurrencyCode ?? "USD", product.Metadata?.LocalizedPrice ?? 0m);
    }

    /// <summary>
    /// Maps a platform store's id back to the catalogue key. It tests the controller rather than
    /// the state, so before initialization it logs an error and returns null, as for an unknown id.
    /// </summary>
    public string? GetPurchaseKeyByStoreSpecificId(string storeSpecificId)
    {
        if (storeController?.WithStoreSpecificId(storeSpecificId) is { } product)
        {
            return product.Id;
        }

        Log.Error("Purchase with store id " + storeSpecificId + " not exist");
        return null;
    }

    /// <summary>
    /// Refusals come back as finished tasks with a failed or cancelled result, not as exceptions.
    /// Otherwise the task stays open until ProcessPurchase or OnPurchaseFailed reports this
    /// product.
    /// </summary>
    public Task<PurchaseResult> Purchase(string purchaseKey)
    {
        if (state.Value != PurchasingInitializationState.Initialized)
        {
            return Task.FromResult(PurchaseResult.Failed(StoreNotInitializedMessage));
        }

        if (FindProduct(purchaseKey) is not { } product)
        {
            return Task.FromResult(PurchaseResult.Failed(ProductNotFoundMessage));
        }

        if (!product.AvailableToPurchase)
        {
            return Task.FromResult(PurchaseResult.Failed(ProductNotAvailableMessage));
        }

        // The waiting purchase keeps its place; the second ask is answered as cancelled.
        if (purchaseCompletions.ContainsKey(purchaseKey))
        {
            return Task.FromResult(PurchaseResult.Cancelled);
        }

        Log.Info(Tag + " Purchase initiated: " + product.Id);
        var completion = new TaskCompletionSource<PurchaseResult>();
        // Registered before the store is asked, because a callback raised during InitiatePurchase
        // must already find the entry; otherwise it would be handled as a purchase nobody waits
        // for.
        purchaseCompletions.Add(purchaseKey, completion);
        storeController!.InitiatePurchase(product);
        return completion.Task;
    }

    public Task<PurchasesRestoreResult> RestorePurchases()
    {
        if (state.Value != PurchasingInitializationState.Initialized)
        {
            return Task.FromResult(PurchasesRestoreResult.Failed(StoreNotInitializedMessage));
        }

        var extension = package.Device switch
        {
            StoreDevice.Ios => appleExtensions,
            StoreDevice.Android => googleExtension,
            _ => null,
        };
        // With no restore extension for this device there is nothing to ask, so the answer is
        // immediate and counts what the store already shows as owned.
        if (extension is null)
        {
            return Task.FromResult(RestoreAnswer(true));
        }

        var completion = new TaskCompletionSource<PurchasesRestoreResult>();
        // The count is taken when the store calls back, so it includes products handed over during
        // the restore; TrySetResult lets a repeated callback pass without throwing.
        extension.RestoreTransactions(ok => completion.TrySetResult(RestoreAnswer(ok)));
        return completion.Task;
    }

    void IStoreListener.OnInitialized(IStoreController controller, IStoreExtensionProvider extensions)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(extensions);
        storeController = controller;
        appleExtensions = extensions.AppleExtensions;
        googleExtension = extensions.GooglePlayExtensions;
        transactionHistoryExtensions = extensions.TransactionHistoryExtensions;
        // Changing the state comes after the controller and extensions are stored, since code
        // reacting to Initialized may query products or buy at once.
        state.Value = PurchasingInitializationState.Initialized;
        Log.Info(Tag + " Initialized");
        analytics.Send(new StoreInitializationSucceed());
    }

    /// <summary>
    /// Forwards to the overload with a message, so both forms set the state, log and send the event
    /// in one place; "unset" marks that the store gave no text.
    /// </summary>
    void IStoreListener.OnInitializeFailed(StoreInitializationFailureReason reason) =>
        ((IStoreListener)this).OnInitializeFailed(reason, "unset");

    void IStoreListener.OnInitializeFailed(StoreInitializationFailureReason reason, string message)
    {
        state.Value = PurchasingInitializationState.InitializationFailed;
        Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + " Initialization failed: {0}: {1}", reason, message));
        analytics.Send(new StoreInitializationFailed { Error = reason.ToString(), Message = message });
        state.Invalidate();
    }

    StorePurchaseProcessingResult IStoreListener.ProcessPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var id = product.Id;
        // The entry is removed before its task completes, because continuations can run inside
        // TrySetResult and may buy the same key again; with the entry still present that purchase
        // would be answered as cancelled.
        if (purchaseCompletions.Remove(id, out var completion))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + " Purchase completed: {0}", id));
            if (!purchaseDefs.TryGet(id, out var def))
            {
                Log.Error(Tag + " " + PurchaseNotExistMessage);
                completion.TrySetResult(PurchaseResult.Failed(PurchaseNotExistMessage));
                return StorePurchaseProcessingResult.Complete;
            }

            completion.TrySetResult(PurchaseResult.Succeed(def, BuildDetails(def, product)));
            state.Invalidate();
        }
        else if (product.Type == PurchaseDef.ProductType.Consumable)
        {
            CompleteUnansweredPurchase(product);
        }
        else
        {
            // A product the store hands back on its own (a restore): ownership may have changed.
            state.Invalidate();
        }

        // The store treats every reported purchase as finished.
        return StorePurchaseProcessingResult.Complete;
    }

    /// <summary>
    /// A user cancel skips the first error log and ends as Cancelled, but still sends the failure
    /// event. A failure without a waiting entry is only logged.
    /// </summary>
    void IStoreListener.OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        var cancelledByUser = reason == StorePurchaseFailureReason.UserCancelled;
        if (!cancelledByUser)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, Tag + " Purchase failed: reason={0}", reason));
        }

        if (!purchaseCompletions.Remove(product.Id, out var completion))
        {
            Log.Error(Tag + " Purchase failed without completer: " + product.Id);
            return;
        }

        // The store's own diagnostics are a bonus: what cannot be read is sent empty.
        var storeErrorCode = string.Empty;
        var storeErrorMessage = string.Empty;
        try
        {
            // The code is read before the message, so if reading the message throws, the code
            // already obtained is still sent.
            storeErrorCode = transactionHistoryExtensions?.GetLastStoreSpecificPurchaseErrorCode() ?? string.Empty;
            storeErrorMessage = transactionHistoryExtensions?.GetLastPurchaseFailureDescription()?.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(Tag + " The store's last purchase error could not be read: " + e.Message);
        }

        analytics.Send(new StorePurchaseFailed
        {
            ProductId = product.Id,
            ErrorMessage = reason.ToString(),
            StoreErrorCode = storeErrorCode,
            StoreErrorMsg = storeErrorMessage,
        });
        completion.TrySetResult(cancelledByUser ? PurchaseResult.Cancelled : PurchaseResult.Failed(reason.ToString()));
    }

    /// <summary>
    /// A consumable is never owned, whatever receipt it carries, so it counts neither in HasProduct
    /// nor in the restored total.
    /// </summary>
    private static bool IsOwned(StoreProduct product) => product.Type switch
    {
        PurchaseDef.ProductType.NonConsumable => product.HasReceipt,
        PurchaseDef.ProductType.Subscription => product.IsSubscribed,
        _ => false,
    };

    private StoreProduct? FindProduct(string purchaseKey) =>
        purchaseKey is null ? null : storeController?.WithId(purchaseKey);

    /// <summary>
    /// Only the two mobile stores get details that read the product and its receipt; on other
    /// devices the details come from the definition alone.
    /// </summary>
    private PurchaseResult.SucceedPurchasePlatformDetails BuildDetails(PurchaseDef def, StoreProduct product) => package.Device switch
    {
        StoreDevice.Ios => new AppStoreSucceedPurchaseDetails(def, product),
        StoreDevice.Android => new GooglePlaySucceedPurchaseDetails(def, product),
        _ => new SucceedPurchaseDetails(def, StoreDevice.Other),
    };

    /// <summary>
    /// Needs an initialized store, since it walks the controller's products. With one receipted
    /// non-consumable, one active subscription and one consumable, all defined, the result is 2.
    /// </summary>
    private PurchasesRestoreResult RestoreAnswer(bool ok)
    {
        if (!ok)
        {
            return PurchasesRestoreResult.Failed(RestoreFailedMessage);
        }

        var owned = 0;
        foreach (var product in storeController!.Products)
        {
            if (HasProduct(product.Id))
            {
                owned++;
            }
        }

        return PurchasesRestoreResult.Restored(owned);
    }

    /// <summary>
    /// A paid consumable whose flow is gone (the game was closed while the store was busy) is finished
    /// with the store here, so it must be granted here: it completes the newest attempt of that key
    /// still on record as initiated, which queues that attempt's rewards.
    /// </summary>
    private void CompleteUnansweredPurchase(StoreProduct product)
    {
        // Records keep the order they were made in, so the last match is the newest.
        UdPurchase? newest = null;
        // Only records still initiated for this product compete: with attempts A initiated, B
        // failed and C initiated, C is chosen and A stays as it is.
        foreach (var record in purchasesRepo.Lookup)
        {
            if (record.Status.Value == UdPurchaseStatus.INITIATED && record.PurchaseKey.Value == product.Id)
            {
                newest = record;
            }
        }

        // Completion needs a record with a key, a running app and a definition; if one is absent,
        // the purchase is only logged.
        if (newest?.MyKey is not { } newestGuid || App.Current is not { } app || !purchaseDefs.TryGet(product.Id, out var def))
        {
            Log.Error(Tag + " Consumable purchase succeed without completer: " + product.Id);
            return;
        }

        var purchaseEvent = BuildDetails(def, product).BuildPurchaseEvent();
        Log.Info(Tag + " Purchase completed for an earlier attempt: " + product.Id);
        // The transaction id comes from the receipt and is null when that cannot be read. The
        // event follows the command, so an exception from the command leaves the purchase
        // unreported.
        app.ExecuteWithTransaction(new CompletePurchaseCommand(newestGuid, purchaseEvent.TransactionID));
        analytics.Send(purchaseEvent);
    }
}
