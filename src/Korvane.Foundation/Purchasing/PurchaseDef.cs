using Korvane.DirtyDataEditor;

namespace Korvane.Purchasing;

/// <summary>One product of the store catalogue.</summary>
[DDEObject]
public sealed class PurchaseDef
{
    [DDE("key")] public string key = null!;
    [DDE("android_id", null)] public string? androidID;
    [DDE("ios_id", null)] public string? iosID;
    [DDE("type")] public ProductType type;
    [DDE("price_usd_cents")] public int priceUdsCents;

    public double PriceUsd => priceUdsCents / 100.0;

    /// <summary>The store package's own product kinds, passed to it unchanged.</summary>
    public enum ProductType
    {
        Consumable = 0,
        NonConsumable = 1,
        Subscription = 2,
    }
}
