/*
 * Stores the player's purchase attempts and derives totals from them. Each UdPurchase binds its
 * properties to named child values, and its Status decides whether it counts: the repository's
 * statistics go through Completed, which filters the records again on each call. StorePurchasing
 * also scans the records for attempts still marked as initiated.
 */
using Korvane.DropSystem;
using Korvane.Numerics;
using Korvane.UserData;

namespace Korvane.Purchasing;

/// <summary>
/// Stored as text in each record and compared exactly, including case, so changing a value stops
/// existing records from matching.
/// </summary>
public static class UdPurchaseStatus
{
    public const string INITIATED = "Initiated";
    public const string CANCELLED = "Cancelled";
    public const string COMPLETED = "Completed";
    public const string FAILED = "Failed";
}

/// <summary>One purchase attempt, keyed by a GUID, with the rewards it grants on completion.</summary>
public sealed class UdPurchase : UdObject
{
    public UdPurchase(UdArgs args)
        : base(args)
    {
        // The child name ties the property to its stored value; a different name would point it at
        // a different child.
        PurchaseKey = new UdValue<string>(Child("purchase_key"));
        ItemKey = new UdValue<string>(Child("item_key"));
        Drops = new UdListValue<Drop>(Child("drops"));
        Status = new UdValue<string>(Child("status"));
        PurchaseDate = new UdValue<GameTime>(Child("date"));
        PriceCents = new UdValue<int>(Child("price"));
        IapCurrencyCode = new UdValue<string>(Child("iap_code"));
        IapCurrencyAmount = new UdValue<double>(Child("iap_amount"));
        TransactionId = new UdValue<string>(Child("tid"));
        FailMessage = new UdValue<string>(Child("fail_message"));
    }

    public UdValue<string> PurchaseKey { get; }

    public UdValue<string> ItemKey { get; }

    public UdListValue<Drop> Drops { get; }

    public UdValue<string> Status { get; }

    public UdValue<GameTime> PurchaseDate { get; }

    public UdValue<int> PriceCents { get; }

    public UdValue<string> IapCurrencyCode { get; }

    public UdValue<double> IapCurrencyAmount { get; }

    public UdValue<string> TransactionId { get; }

    public UdValue<string> FailMessage { get; }
}

/// <summary>Every purchase attempt of the player.</summary>
public sealed class UdPurchasesRepo : UdRepo<UdPurchase>
{
    public UdPurchasesRepo(UdArgs args)
        : base(args, static a => new UdPurchase(a))
    {
        // Records hold lists of Drop, so its formatter is registered along with the repository.
        DropFormatter.RegisterWithSaveFormat();
    }

    public long TotalPurchasesCount() => Completed().LongCount();

    /// <summary>
    /// Adds whole cents and divides once at the end, so 199 and 499 give 6.98. The integer sum
    /// throws OverflowException beyond the int range.
    /// </summary>
    public double TotalUsdSpent() => Completed().Sum(p => p.PriceCents.Value) / 100.0;

    public int GetPurchasesCountByPurchaseKey(string purchaseKey) =>
        Completed().Count(p => string.Equals(p.PurchaseKey.Value, purchaseKey, StringComparison.Ordinal));

    public int GetPurchasesCountByItemKey(string itemKey) =>
        Completed().Count(p => string.Equals(p.ItemKey.Value, itemKey, StringComparison.Ordinal));

    private IEnumerable<UdPurchase> Completed() =>
        Lookup.Where(p => string.Equals(p.Status.Value, UdPurchaseStatus.COMPLETED, StringComparison.Ordinal));
}
