using System.Globalization;
using Korvane.Collections;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Preferences;
using Korvane.Platform.Reactive;
using Korvane.UI;

namespace Korvane.Purchasing;

/// <summary>
/// The store of builds without a platform store (the desktop, the editor). It answers from the
/// catalogue alone: the player confirms or refuses each purchase in a native dialog, prices are the
/// catalogue's US prices, and owned non-consumables and subscriptions are kept in a preference.
/// </summary>
public sealed class DummyPurchasing : IPurchasing
{
    public const string PreferenceKey = "Korvane_DummyPurchasing_list";
    public const char KeySeparator = '&';

    public const string NotInitializedMessage = "Not initialized";
    public const string PurchaseNotFoundMessage = "Purchase not found";

    /// <summary>The refusal of a product that would have to be remembered under a key the stored list cannot hold.</summary>
    public const string UnstorableKeyMessage = "Purchase key cannot be stored";

    public const string DialogTitle = "Purchaings";
    public const string DialogConfirm = "Purchase";
    public const string DialogCancel = "Cancel";
    public const string PriceTextUnknown = "...";

    private readonly LookupCollection<PurchaseDef> purchaseDefs;
    private readonly Options options;
    private readonly Atom<PurchasingInitializationState> state = new(PurchasingInitializationState.Loading);
    private readonly HashSet<string> purchases = new(StringComparer.Ordinal);

    public DummyPurchasing(Lifetime lifetime, LookupCollection<PurchaseDef> purchaseDefs, Options options)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(purchaseDefs);
        ArgumentNullException.ThrowIfNull(options);
        this.purchaseDefs = purchaseDefs;
        this.options = options;
    }

    /// <summary>Where the owned keys are kept; the process's preferences unless a host or test gives others.</summary>
    public IPreferences Preferences { get; init; } = Korvane.Platform.Preferences.Preferences.Current;

    /// <summary>The dialog bridge that asks the player; the installed one unless given.</summary>
    public DialogManager? Dialogs { get; set; }

    public PurchasingInitializationState InitializationState => state.Value;

    /// <summary>The owned keys, in no particular order.</summary>
    public IReadOnlyCollection<string> OwnedPurchases => purchases;

    public void Initialize()
    {
        if (options.failOnInitialization)
        {
            state.Value = PurchasingInitializationState.InitializationFailed;
        }
        else
        {
            LoadPurchases();
            state.Value = PurchasingInitializationState.Initialized;
        }

        CheckCatalogue();
    }

    public bool HasProduct(string purchaseKey) =>
        IsKnown(purchaseKey) && purchases.Contains(purchaseKey);

    public string? GetLocalizedPriceString(string purchaseKey) =>
        IsKnown(purchaseKey, out var def)
            ? "$" + def.PriceUsd.ToString(CultureInfo.InvariantCulture)
            : PriceTextUnknown;

    public (string IsoCurrencyCode, decimal Price) GetLocalizedPrice(string purchaseKey) =>
        IsKnown(purchaseKey, out var def)
            ? ("USD", (decimal)def.PriceUsd)
            : (PriceTextUnknown, 0m);

    public string? GetPurchaseKeyByStoreSpecificId(string storeSpecificId)
    {
        foreach (var def in purchaseDefs.Items)
        {
            if (def.androidID == storeSpecificId || def.iosID == storeSpecificId)
            {
                return def.key;
            }
        }

        Log.Error("Purchase with store id " + storeSpecificId + " not exist");
        return null;
    }

    public async Task<PurchaseResult> Purchase(string purchaseKey)
    {
        if (state.Value != PurchasingInitializationState.Initialized)
        {
            return PurchaseResult.Failed(NotInitializedMessage);
        }

        if (purchaseKey is null || !purchaseDefs.TryGet(purchaseKey, out var def))
        {
            return PurchaseResult.Failed(PurchaseNotFoundMessage);
        }

        if (IsRemembered(def) && purchaseKey.Contains(KeySeparator, StringComparison.Ordinal))
        {
            return PurchaseResult.Failed(UnstorableKeyMessage);
        }

        // The dialog comes up on the next frame, never inside the call that asked for it.
        await Frames.NextFrame();
        var dialogs = Dialogs ?? NativeDialog.Current ?? throw new InvalidOperationException("No native dialog bridge is installed");
        var confirmed = await NativeDialog.OkCancel(dialogs, DialogTitle, "Do you really want to purchase " + purchaseKey + "?", DialogConfirm, DialogCancel);
        if (!confirmed)
        {
            return PurchaseResult.Cancelled;
        }

        if (IsRemembered(def))
        {
            if (purchases.Add(purchaseKey))
            {
                SavePurchases();
            }

            state.Invalidate();
        }

        return PurchaseResult.Succeed(def, new SucceedPurchaseDetails(def));
    }

    public async Task<PurchasesRestoreResult> RestorePurchases()
    {
        await Frames.NextFrame();
        return PurchasesRestoreResult.Restored(purchases.Count);
    }

    /// <summary>Forgets every owned product; the debug console's "Clear Purchases".</summary>
    public void ClearPurchases()
    {
        purchases.Clear();
        SavePurchases();
        state.Invalidate();
    }

    private static bool IsRemembered(PurchaseDef def) =>
        def.type is PurchaseDef.ProductType.NonConsumable or PurchaseDef.ProductType.Subscription;

    private bool IsKnown(string purchaseKey) => IsKnown(purchaseKey, out _);

    // Reads the state first, so a computed value that asks is refreshed when the state changes.
    private bool IsKnown(string purchaseKey, out PurchaseDef def)
    {
        def = null!;
        return state.Value == PurchasingInitializationState.Initialized
            && purchaseKey is not null
            && purchaseDefs.TryGet(purchaseKey, out def);
    }

    private void LoadPurchases()
    {
        purchases.Clear();

        // An empty list is stored as the empty text; its one empty piece is no key.
        foreach (var key in Preferences.GetString(PreferenceKey, string.Empty).Split(KeySeparator))
        {
            if (key.Length > 0)
            {
                purchases.Add(key);
            }
        }
    }

    private void SavePurchases() => Preferences.SetString(PreferenceKey, string.Join(KeySeparator, purchases));

    private void CheckCatalogue()
    {
        var android = new HashSet<string>(StringComparer.Ordinal);
        var ios = new HashSet<string>(StringComparer.Ordinal);
        foreach (var def in purchaseDefs.Items)
        {
            if (!android.Add(def.androidID ?? string.Empty))
            {
                Log.Error("Purchase duplicate found - android - " + def.androidID);
            }

            if (!ios.Add(def.iosID ?? string.Empty))
            {
                Log.Error("Purchase duplicate found - ios - " + def.iosID);
            }

            if (IsRemembered(def) && def.key.Contains(KeySeparator, StringComparison.Ordinal))
            {
                Log.Error("Purchase key '" + def.key + "' holds '" + KeySeparator + "', which the list of owned products cannot store; it cannot be bought");
            }
        }
    }

    /// <summary>Settings of the module asset.</summary>
    public sealed class Options
    {
        // A setting of the module asset, named as the asset writes it.
        /// <summary>Starts the store as failed: every purchase answers "Not initialized", every price "...".</summary>
        public bool failOnInitialization;
    }
}
