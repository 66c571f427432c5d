/*
 * Installs the dummy store module and the platform store module through the install harness and
 * checks the purchasing service each one publishes. Both tests create a PurchasingHost first,
 * because it makes the frame loop current and sets the current app. Services wraps the host's own
 * lifetime, catalogue, analytics, repository and clock, so the installed store works on the same
 * objects the assertions read. Time moves only when a test calls Tick.
 */
using Korvane.Analytics;
using Korvane.Cheats;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.Foundation.Tests.Install;
using Korvane.Install;
using Korvane.Modules.Cheats;
using Korvane.Modules.CommandHandlers;
using Korvane.Modules.Purchasing;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Purchasing;
using Xunit;

namespace Korvane.Foundation.Tests.Purchasing;

public class PurchasingModulesTests
{
    // The purchase types as the handler scan finds them in the framework.
    private static readonly Type[] PurchaseTypes =
    [
        typeof(InitiatePurchaseCommandHandler), typeof(CompletePurchaseCommandHandler), typeof(CancelPurchaseCommandHandler),
        typeof(FailPurchaseCommandHandler), typeof(PurchaseFlowRunner),
    ];

    [Fact]
    public async Task The_dummy_store_module_installs_a_started_store_the_flow_buys_through_and_a_console_button_that_clears_it()
    {
        using var host = new PurchasingHost();
        var console = new DebugConsole(isEnabled: true);
        var installer = new InstallHarness();
        // The console's button registry alone: the store registers a button and nothing else of the console.
        var buttons = ScriptableModuleFactory.Service<ICheatButtonsRegistry>(new ConsoleCheatButtonsRegistry(host.Lifetime, console));
        // No test code here calls host.Buy, which is where the host registers a flow runner, so
        // the purchase below depends on the runner type listed in PurchaseTypes.
        await installer.Install([.. Services(host), buttons, new DummyPurchasingModule(), Handlers()]);

        var store = Assert.IsType<DummyPurchasing>(installer.Get<IPurchasing>());
        store.Dialogs = host.Dialogs;
        Assert.Equal(PurchasingInitializationState.Initialized, store.InitializationState);

        var gems = Drop.Int("currency", "gems", 50);
        var run = host.App.InitiateFlow(new PurchaseFlow("no_ads", "shop_no_ads", [gems]), true);
        // AnswerDialog takes the last dialog shown and throws when there is none, so the frame has
        // to run before it. Awaiting the flow earlier would hang, as nothing else answers the
        // dialog.
        host.Tick();
        host.AnswerDialog(confirm: true);
        await run;

        Assert.Equal(UdPurchaseStatus.COMPLETED, host.Record.Status.Value);
        Assert.Single(host.DropQueue.Queued);
        Assert.True(store.HasProduct("no_ads"));

        Assert.True(console.Press(DummyPurchasingModule.ClearPurchasesButton));
        Assert.False(store.HasProduct("no_ads"));
    }

    [Fact]
    public async Task The_store_module_starts_the_adapter_without_waiting_for_the_store()
    {
        using var host = new PurchasingHost();
        var installer = new InstallHarness();
        await installer.Install([.. Services(host), new StorePurchasingModule()]);

        var store = Assert.IsType<StorePurchasing>(installer.Get<IPurchasing>());
        Assert.Equal(PurchasingInitializationState.Loading, store.InitializationState);
        host.Tick();

        // Where no platform package is linked in, the in-process one prices the catalogue in dollars.
        Assert.Equal(PurchasingInitializationState.Initialized, store.InitializationState);
        Assert.Equal("$4.99", store.GetLocalizedPriceString("gems_small"));
        // The price comes from the catalogue's cents: 500 becomes 5 dollars, and 499 gives the
        // text $4.99 above.
        Assert.Equal(("USD", 5m), store.GetLocalizedPrice("no_ads"));
    }

    private static IScriptableModule[] Services(PurchasingHost host) =>
    [
        ScriptableModuleFactory.Service<Lifetime>(host.Lifetime),
        ScriptableModuleFactory.Service<LookupCollection<PurchaseDef>>(host.Defs),
        ScriptableModuleFactory.Service<IAnalytics>(host.Analytics),
        ScriptableModuleFactory.Service<UdPurchasesRepo>(host.Repo),
        ScriptableModuleFactory.Service<ITimeService>(host.Clock),
    ];

    private static HandlersModule Handlers() => new(() => [PurchaseTypes], new StateProvider());
}
