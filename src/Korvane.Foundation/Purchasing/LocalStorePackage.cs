using System.Text.Json;
using Korvane.Platform.Frame;

namespace Korvane.Purchasing;

/// <summary>
/// A purchasing package that lives in the process: the stand-in of the platform store where there is
/// none, and what tests script the store with. It keeps the products it was started with, and the
/// store's part (answering the start, approving, failing or cancelling a purchase, holding a purchase
/// back until the next start) is played by calling its methods. With <see cref="AutoAnswer"/> it plays
/// that part itself on the next frame: the start succeeds and every purchase is approved.
/// </summary>
public sealed class LocalStorePackage : IStorePackage, IStoreController, IStoreExtensionProvider, IStoreTransactionHistoryExtensions
{
    private readonly List<StoreProduct> products = new();
    private readonly Dictionary<string, StoreProductMetadata> metadata;
    private readonly RestoreExtension apple;
    private readonly RestoreExtension google;
    private IStoreListener? listener;
    private int transactions;

    public LocalStorePackage(StoreDevice device = StoreDevice.Other, IReadOnlyDictionary<string, StoreProductMetadata>? metadata = null)
    {
        Device = device;
        this.metadata = metadata is null ? new(StringComparer.Ordinal) : new(metadata, StringComparer.Ordinal);
        apple = new RestoreExtension(this);
        google = new RestoreExtension(this);
    }

    public StoreDevice Device { get; }

    public bool AutoAnswer { get; init; }

    /// <summary>The products the store was started with; empty before <see cref="Initialize"/>.</summary>
    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>The definitions handed to <see cref="Initialize"/>, as given.</summary>
    public IReadOnlyList<StoreProductDefinition> Definitions { get; private set; } = Array.Empty<StoreProductDefinition>();

    /// <summary>The products whose purchase was started, in order, until answered.</summary>
    public List<StoreProduct> PendingPurchases { get; } = new();

    /// <summary>What the next restore request answers.</summary>
    public bool RestoreSucceeds { get; set; } = true;

    /// <summary>How many restore requests reached the Apple or Google extension.</summary>
    public int RestoreRequests { get; private set; }

    public string LastStoreSpecificPurchaseErrorCode { get; set; } = "NoError";

    public StorePurchaseFailureDescription? LastPurchaseFailureDescription { get; set; }

    /// <summary>Makes reading the last purchase error throw, as a package can.</summary>
    public bool FailureDetailsThrow { get; set; }

    public IStoreRestoreExtension AppleExtensions => apple;

    public IStoreRestoreExtension GooglePlayExtensions => google;

    public IStoreTransactionHistoryExtensions TransactionHistoryExtensions => this;

    IReadOnlyList<StoreProduct> IStoreController.Products => products;

    public void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> definitions)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(definitions);
        this.listener = listener;
        Definitions = definitions;
        products.Clear();
        foreach (var definition in definitions)
        {
            var storeId = definition.Id;
            var storeName = Device switch
            {
                StoreDevice.Android => StoreNames.GooglePlay,
                StoreDevice.Ios => StoreNames.AppleAppStore,
                _ => null,
            };
            if (storeName is not null && definition.StoreIds.TryGetValue(storeName, out var id) && !string.IsNullOrEmpty(id))
            {
                storeId = id;
            }

            products.Add(new StoreProduct(definition.Id, storeId, definition.Type)
            {
                Metadata = metadata.TryGetValue(definition.Id, out var meta) ? meta : null,
            });
        }

        if (AutoAnswer)
        {
            OnNextFrame(CompleteInitialization);
        }
    }

    public StoreProduct? WithId(string id) => products.Find(p => p.Id == id);

    public StoreProduct? WithStoreSpecificId(string storeSpecificId) => products.Find(p => p.StoreSpecificId == storeSpecificId);

    public void InitiatePurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        PendingPurchases.Add(product);
        if (AutoAnswer)
        {
            OnNextFrame(() => Approve(product.Id));
        }
    }

    public void CompleteInitialization() => Listener.OnInitialized(this, this);

    public void FailInitialization(StoreInitializationFailureReason reason, string? message = null)
    {
        if (message is null)
        {
            Listener.OnInitializeFailed(reason);
        }
        else
        {
            Listener.OnInitializeFailed(reason, message);
        }
    }

    /// <summary>
    /// The store confirms a purchase of <paramref name="productId"/>: the product gets a receipt of this
    /// device's form and the listener processes it. Also how a purchase held back from an earlier run
    /// arrives: the store reports it on its own, with no purchase started.
    /// </summary>
    public StorePurchaseProcessingResult Approve(string productId, string? transactionId = null)
    {
        var product = Require(productId);
        PendingPurchases.Remove(product);
        product.Receipt = BuildReceipt(transactionId ?? "local-" + (++transactions));
        return Listener.ProcessPurchase(product);
    }

    public void Fail(string productId, StorePurchaseFailureReason reason)
    {
        var product = Require(productId);
        PendingPurchases.Remove(product);
        Listener.OnPurchaseFailed(product, reason);
    }

    public string GetLastStoreSpecificPurchaseErrorCode() =>
        FailureDetailsThrow ? throw new InvalidOperationException("store error code unavailable") : LastStoreSpecificPurchaseErrorCode;

    public StorePurchaseFailureDescription? GetLastPurchaseFailureDescription() =>
        FailureDetailsThrow ? throw new InvalidOperationException("store failure description unavailable") : LastPurchaseFailureDescription;

    private IStoreListener Listener => listener ?? throw new InvalidOperationException("The store was not started");

    private static void OnNextFrame(Action action)
    {
        var awaiter = Frames.NextFrame().GetAwaiter();
        awaiter.OnCompleted(action);
    }

    private StoreProduct Require(string productId) =>
        WithId(productId) ?? throw new ArgumentException("The store has no product '" + productId + "'", nameof(productId));

    private string BuildReceipt(string transactionId)
    {
        var (store, payload) = Device switch
        {
            StoreDevice.Android => (StoreNames.GooglePlay, JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["json"] = "{\"orderId\":\"" + transactionId + "\"}",
                ["signature"] = "local-signature",
            })),
            StoreDevice.Ios => (StoreNames.AppleAppStore, "local-payload"),
            _ => ("Local", string.Empty),
        };
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Store"] = store,
            ["TransactionID"] = transactionId,
            ["Payload"] = payload,
        });
    }

    private sealed class RestoreExtension : IStoreRestoreExtension
    {
        private readonly LocalStorePackage owner;

        public RestoreExtension(LocalStorePackage owner)
        {
            this.owner = owner;
        }

        public void RestoreTransactions(Action<bool> callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            owner.RestoreRequests++;
            var answer = owner.RestoreSucceeds;
            OnNextFrame(() => callback(answer));
        }
    }
}
