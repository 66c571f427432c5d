/*
 * Checks how the keyed-model module registers a model collection together with the factory for its
 * elements. The constructor seeds two mineral entries, and Services supplies what the collection
 * and its elements take in their constructors. Each test installs its modules through an
 * InstallHarness; the first two then read the registered objects back, and the last pins the error
 * for missing declarations. Installing builds no elements, so a test that needs them calls
 * Initialize on the collection itself.
 */
using Korvane.Collections;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Support;
using Korvane.Install;
using Korvane.Platform.Reactive;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests;

[Collection(ModelSafetyCollection.Name)]
public sealed class KeyedModelRegistrationTests : IDisposable
{
    private readonly UdRoot<TestGameData> root = TestGameData.NewRoot();
    private readonly LifetimeController lifetime = new();
    private readonly PriceTable prices = new();

    public KeyedModelRegistrationTests()
    {
        // Both keys also have a definition in Services, so each seeded entry gets a model once the
        // collection is initialized.
        using (root.BeginTransactionScope("seed"))
        {
            root.Value.Minerals.Create("a");
            root.Value.Minerals.Create("b");
        }
    }

    public void Dispose() => lifetime.Dispose();

    /// <summary>Provides what the collection and its elements ask for in their constructors.</summary>
    private TestModule Services() => new("services")
    {
        OnSetup = s =>
        {
            // Each type registered in OnInstall is declared here first, because a registration
            // without its declaration throws.
            s.Provides<Lifetime>();
            s.Provides<LookupCollection<MineralDef>>();
            s.Provides<TestGameData>();
            s.Provides<PriceTable>();
        },
        OnInstall = r =>
        {
            r.Register<Lifetime>().To(lifetime.Lifetime);
            r.Register<LookupCollection<MineralDef>>().To(MineralDef.Collection("a", "b"));
            r.Register<TestGameData>().To(root.Value);
            r.Register<PriceTable>().To(prices);
            return Task.CompletedTask;
        },
    };

    [Fact]
    public async Task The_keyed_model_module_registers_the_element_factory_and_the_collection()
    {
        var harness = new InstallHarness();
        var module = ScriptableModuleFactory.KeyedModel<MineralDef, MineralData, PricedMineralModel, PricedMineralsModel>();

        await harness.Install(module, Services());

        Assert.Equal("PricedMineralModel", module.name);
        Assert.IsAssignableFrom<INonLoggedScriptableModule>(module);
        Assert.True(module.IsPlatformSupported("ANY"));
        Assert.Equal(0, ScriptableModulePriority.GetPriority(module));
        var collection = harness.Get<PricedMineralsModel>();
        // The factory is in place after the install, but the two seeded entries have no models
        // until Initialize runs.
        Assert.True(collection.HasFactory);
        Assert.Empty(collection.All);

        collection.Initialize();

        Assert.Equal(new[] { "a", "b" }, collection.All.Select(m => m.Data.MyKey));
        Assert.All(collection.All, m => Assert.Same(prices, m.Prices));
        // The caller passes just lifetime, definition and data; the price table comes from the
        // installed services. The definition "x" is not in the collection, so the factory does not
        // depend on it.
        var factory = harness.Get<Func<Lifetime, MineralDef, MineralData, PricedMineralModel>>();
        Assert.Same(prices, factory(Lifetime.Eternal, new MineralDef("x"), root.Value.Minerals["a"]).Prices);
    }

    [Fact]
    public async Task With_lazy_injection_the_factory_arrives_in_the_lazy_phase()
    {
        var harness = new InstallHarness();
        // Nullable, so an observer that did not run leaves null, and Assert.False fails on null as
        // well as on true.
        bool? factoryDuringInstall = null;
        var observer = new TestModule("observer")
        {
            OnSetup = s => s.Provides<Gamma>(),
            OnInstall = async r =>
            {
                // Awaiting Get lets the observer stand first in the list and still receive the
                // collection that a later module registers.
                factoryDuringInstall = (await r.Get<PricedMineralsModel>()).HasFactory;
                r.Register<Gamma>().To(new Gamma());
            },
        };

        await harness.Install(
            observer,
            ScriptableModuleFactory.KeyedModel<MineralDef, MineralData, PricedMineralModel, PricedMineralsModel>(lazyInject: true),
            Services());

        Assert.False(factoryDuringInstall);
        Assert.True(harness.Get<PricedMineralsModel>().HasFactory);
    }

    [Fact]
    public async Task Registering_without_the_setup_declarations_fails_at_the_factory()
    {
        // Without OnSetup neither type is declared. The message names the factory type, which
        // shows that RegisterKeyedModel registers the factory before the collection.
        var module = new TestModule("keyed")
        {
            OnInstall = r => r.RegisterKeyedModel<MineralDef, MineralData, PricedMineralModel, PricedMineralsModel>(),
        };

        var error = await Assert.ThrowsAnyAsync<Exception>(() => new InstallHarness().Install(module, Services()));

        Assert.Equal(
            "Module 'keyed' cannot register type '" + typeof(Func<Lifetime, MineralDef, MineralData, PricedMineralModel>) + "' because module not declared as provider for that type",
            error.Message);
    }
}
