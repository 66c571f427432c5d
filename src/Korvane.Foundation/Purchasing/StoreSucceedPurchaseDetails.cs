using System.Text.Json;
using Korvane.Platform.Logging;

namespace Korvane.Purchasing;

/// <summary>The package's unified receipt.</summary>
public sealed class Receipt
{
    // Named as the receipt JSON writes them.
    public string? Store;
    public string? TransactionID;
    public string? Payload;
}

/// <summary>The payload of a Google Play receipt: the purchase's JSON and its signature.</summary>
public sealed class PayloadAndroid
{
    // Named as the payload JSON writes them.
    public string? json;
    public string? signature;
}

/// <summary>The details of a purchase confirmed by a platform store, read from the product and its receipt.</summary>
public abstract class StoreSucceedPurchaseDetails : PurchaseResult.SucceedPurchasePlatformDetails
{
    private static readonly JsonSerializerOptions ReceiptJson = new() { IncludeFields = true };

    protected StoreSucceedPurchaseDetails(PurchaseDef def, StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(def);
        ArgumentNullException.ThrowIfNull(product);
        Def = def;
        Product = product;
    }

    protected PurchaseDef Def { get; }

    protected StoreProduct Product { get; }

    protected void FillFromProduct(PurchaseAnalyticsEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        evt.PurchaseKey = Def.key;
        evt.StoreProductId = Product.StoreSpecificId;
        evt.IsoCurrencyCode = Product.Metadata?.IsoCurrencyCode;
        evt.LocalizedPrice = Product.Metadata?.LocalizedPrice ?? 0m;
        evt.PriceUsdCents = Def.priceUdsCents;
    }

    /// <summary>
    /// The product's receipt, or null when it has none. A receipt that is not the JSON it should be
    /// is logged and read as none: the purchase is paid, and it must still be completed.
    /// </summary>
    protected Receipt? ReadReceipt()
    {
        if (!Product.HasReceipt)
        {
            Log.Error(StorePurchasing.Tag + " Failed to fetch receipt for product " + Product.Id);
            return null;
        }

        return Parse<Receipt>(Product.Receipt!, "receipt");
    }

    protected T? Parse<T>(string text, string what)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, ReceiptJson);
        }
        catch (JsonException e)
        {
            Log.Error(StorePurchasing.Tag + " The " + what + " of product " + Product.Id + " is not readable: " + e.Message);
            return null;
        }
    }
}

public sealed class AppStoreSucceedPurchaseDetails : StoreSucceedPurchaseDetails
{
    public AppStoreSucceedPurchaseDetails(PurchaseDef def, StoreProduct product)
        : base(def, product)
    {
    }

    public override PurchaseAnalyticsEvent BuildPurchaseEvent()
    {
        var evt = new AppStorePurchaseAnalyticsEvent();
        FillFromProduct(evt);
        if (ReadReceipt() is { } receipt)
        {
            evt.TransactionID = receipt.TransactionID;
            evt.Payload = receipt.Payload;
        }

        return evt;
    }
}

public sealed class GooglePlaySucceedPurchaseDetails : StoreSucceedPurchaseDetails
{
    public GooglePlaySucceedPurchaseDetails(PurchaseDef def, StoreProduct product)
        : base(def, product)
    {
    }

    public override PurchaseAnalyticsEvent BuildPurchaseEvent()
    {
        var evt = new GooglePlayPurchaseAnalyticsEvent();
        FillFromProduct(evt);
        if (ReadReceipt() is { } receipt)
        {
            evt.TransactionID = receipt.TransactionID;
            if (receipt.Payload is { } payloadText && Parse<PayloadAndroid>(payloadText, "receipt payload") is { } payload)
            {
                evt.GoogleSignature = payload.signature;
                evt.GoogleJsonData = payload.json;
            }
        }

        return evt;
    }
}
