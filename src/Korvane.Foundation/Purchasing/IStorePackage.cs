namespace Korvane.Purchasing;

/// <summary>
/// The platform's in-app purchasing package as the store adapter uses it: a catalogue given at
/// start, one listener that receives every answer, and the controller and extensions handed over
/// once the store has started. Every callback comes on the main thread.
/// </summary>
public interface IStorePackage
{
    /// <summary>The device the package runs on; it picks the restore extension and the receipt form.</summary>
    StoreDevice Device { get; }

    /// <summary>Starts the store with these products (<paramref name="definitions"/>); the answer reaches <paramref name="listener"/> later.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> definitions);
}

/// <summary>What the package reports to the adapter.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensionProvider extensions);

    void OnInitializeFailed(StoreInitializationFailureReason reason);

    void OnInitializeFailed(StoreInitializationFailureReason reason, string message);

    /// <summary>A purchase the store holds; the answer tells the store whether it may consider it finished.</summary>
    StorePurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason);
}

public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    StoreProduct? WithId(string id);

    StoreProduct? WithStoreSpecificId(string storeSpecificId);

    void InitiatePurchase(StoreProduct product);
}

public interface IStoreExtensionProvider
{
    IStoreRestoreExtension AppleExtensions { get; }

    IStoreRestoreExtension GooglePlayExtensions { get; }

    IStoreTransactionHistoryExtensions TransactionHistoryExtensions { get; }
}

/// <summary>The restore-transactions operation of the Apple and Google extensions.</summary>
public interface IStoreRestoreExtension
{
    void RestoreTransactions(Action<bool> callback);
}

public interface IStoreTransactionHistoryExtensions
{
    /// <summary>The name of the store's own error code of the last failed purchase.</summary>
    string GetLastStoreSpecificPurchaseErrorCode();

    StorePurchaseFailureDescription? GetLastPurchaseFailureDescription();
}
