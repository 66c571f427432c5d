/*
 * Boots the application with purchasing modules described as catalogue assets and checks the store
 * that ends up in the container. The JSON of the store module varies per test: one passes the
 * failure option inline, the other reads the file from the repository's content folder. After the
 * boot, a purchase runs through the engine dialog, driven by manual ticks.
 */
using Korvane.Collections;
using Korvane.Foundation.Tests.Boot;
using Korvane.Install;
using Korvane.Purchasing;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.Purchasing;

public class DesktopStoreBootTests
{
    [Theory]
    [InlineData(false, PurchasingInitializationState.Initialized)]
    [InlineData(true, PurchasingInitializationState.InitializationFailed)]
    public void The_module_asset_of_the_content_folder_installs_the_dummy_store_with_its_settings(bool fail, PurchasingInitializationState state)
    {
        using var h = Boot("{ \"module\": \"Korvane.Modules.Purchasing.DummyPurchasingModule\", \"fields\": { \"options\": { \"failOnInitialization\": " + (fail ? "true" : "false") + " } } }");

        // The boot must finish even when the store is set to fail: that failure shows in
        // InitializationState, not as a failed start. The joined log errors become the assertion
        // message.
        Assert.True(h.Boot.IsStarted, string.Join("\n", h.Logs.Errors));
        Assert.Equal(state, Assert.IsType<DummyPurchasing>(h.App.Container.Get(typeof(IPurchasing))).InitializationState);
    }

    [Fact]
    public async Task After_the_boot_a_purchase_is_confirmed_in_the_engine_dialog()
    {
        using var h = Boot(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "modules", "DummyPurchasing.json")));
        var store = (IPurchasing)h.App.Container.Get(typeof(IPurchasing));

        var purchase = store.Purchase("gems_small");
        // The dialog is shown during a tick, and its answer is submitted by id before the next
        // one.
        h.Tick();
        var shown = Assert.Single(h.Dialogs.Shown);
        Assert.Equal(("Purchaings", "Do you really want to purchase gems_small?"), (shown.Title, shown.Message));
        h.Dialogs.Submit(shown.Id);
        h.Tick();

        Assert.IsType<PurchaseResult.PurchaseSucceed>(await purchase);
    }

    /// <summary>
    /// The catalogue entries are added in the harness callback, before Start and RunBoot, and share
    /// the label under which module assets are read. Product definitions and purchase records are
    /// registered beside the store module.
    /// </summary>
    private static BootHarness Boot(string moduleAsset)
    {
        var h = new BootHarness(b =>
        {
            b.Catalogue.Add("Modules/Purchases", ScriptableModuleFactory.Service(new LookupCollection<PurchaseDef>(PurchasingHost.StandardDefs(), d => d.key)), ModuleAssetReader.Label);
            b.Catalogue.Add("Modules/PurchaseRecords", ScriptableModuleFactory.Service(new UdPurchasesRepo(new UdArgs(null, "purchases"))), ModuleAssetReader.Label);
            b.Catalogue.AddText("Modules/DummyPurchasing", moduleAsset, ModuleAssetReader.Label);
        });
        h.Start().RunBoot();
        return h;
    }
}
