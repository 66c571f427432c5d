namespace Korvane.Purchasing;

/// <summary>One product added to the store's catalogue: id, kind and its id in each store by store name.</summary>
public sealed record StoreProductDefinition(string Id, PurchaseDef.ProductType Type, IReadOnlyDictionary<string, string?> StoreIds);

/// <summary>The store's view of one product.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, string storeSpecificId, PurchaseDef.ProductType type)
    {
        Id = id;
        StoreSpecificId = storeSpecificId;
        Type = type;
    }

    public string Id { get; }

    public string StoreSpecificId { get; }

    public PurchaseDef.ProductType Type { get; }

    public bool AvailableToPurchase { get; set; } = true;

    /// <summary>The unified receipt JSON: {"Store", "TransactionID", "Payload"}; null without one.</summary>
    public string? Receipt { get; set; }

    public bool HasReceipt => Receipt is not null;

    /// <summary>For a subscription: the store reports it active.</summary>
    public bool IsSubscribed { get; set; }

    public StoreProductMetadata? Metadata { get; set; }
}

public sealed record StoreProductMetadata(string? IsoCurrencyCode, decimal LocalizedPrice, string? LocalizedPriceString);
