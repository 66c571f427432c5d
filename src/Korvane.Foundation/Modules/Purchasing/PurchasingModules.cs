using System.Globalization;
using Korvane.Cheats;
using Korvane.Collections;
using Korvane.Install;
using Korvane.Purchasing;

namespace Korvane.Modules.Purchasing;

/// <summary>
/// Installs the platform store. Start-up does not wait for the store's answer: the store's state
/// tells whoever asks how far it got.
/// </summary>
[ScriptableModule("Purchasing")]
public class StorePurchasingModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IPurchasing>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var package = CreatePackage(await resolver.Get<LookupCollection<PurchaseDef>>());
        var store = await resolver.Register<IPurchasing>().ToAsync<StorePurchasing, IStorePackage>(package);
        store.Initialize();
    }

    /// <summary>
    /// The purchasing package the store talks to. Where no platform package is linked in, an in-process
    /// store that approves every purchase and prices each product at its catalogue price in US dollars.
    /// </summary>
    protected virtual IStorePackage CreatePackage(LookupCollection<PurchaseDef> purchaseDefs)
    {
        ArgumentNullException.ThrowIfNull(purchaseDefs);
        var prices = purchaseDefs.Items.ToDictionary(
            def => def.key,
            def => new StoreProductMetadata("USD", def.priceUdsCents / 100m, "$" + (def.priceUdsCents / 100m).ToString("0.00", CultureInfo.InvariantCulture)),
            StringComparer.Ordinal);
        return new LocalStorePackage(StoreDevices.Current, prices) { AutoAnswer = true };
    }
}

/// <summary>
/// Installs the dummy store, and the debug-console button "Clear Purchases" that forgets every
/// owned product.
/// </summary>
[ScriptableModule("Purchasing")]
public sealed class DummyPurchasingModule : ScriptableModule
{
    public const string ClearPurchasesButton = "Clear Purchases";

    // A setting of the module asset, named as the asset writes it.
    public DummyPurchasing.Options options = new();

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IPurchasing>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var cheats = await resolver.Get<ICheatButtonsRegistry>();
        var store = await resolver.Register<IPurchasing>().ToAsync<DummyPurchasing, DummyPurchasing.Options>(options);
        store.Initialize();
        cheats.RegisterAction(ClearPurchasesButton, store.ClearPurchases);
    }
}
