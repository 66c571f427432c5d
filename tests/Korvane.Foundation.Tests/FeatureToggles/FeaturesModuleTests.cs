/*
 * Installs the features module through the install harness and checks what it sets up. Services
 * builds a helper module that registers the surrounding services, with data, analytics and
 * definitions taken from a FeaturesFixture that is not started here, since the module builds the
 * model itself. DummyProvider reads a variants provider from JSON as a module asset. The tests
 * then look at the outcome from outside: the saved variant, the feature value, the formula
 * variable and the registered debug button.
 */
using Korvane.Analytics;
using Korvane.Cheats;
using Korvane.Collections;
using Korvane.FeatureToggles;
using Korvane.Formulas;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Support;
using Korvane.Install;
using Korvane.Modules.Features;
using Korvane.Platform.Preferences;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.FeatureToggles;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because a test here
/// swaps the static Preferences.Current.
/// </summary>
[Collection(ModelSafetyCollection.Name)]
public sealed class FeaturesModuleTests : IDisposable
{
    private readonly LifetimeController lifetime = new();
    /// <summary>
    /// With no default and no platform entry, color reads 4 only when red is saved and 0 otherwise,
    /// so the value itself shows whether an assignment took place.
    /// </summary>
    private readonly FeaturesFixture f = new("""[{key: "color", variant: {red: {formula: "4"}}}]""");
    /// <summary>
    /// Separate from the fixture's Shared, so F_color resolves here only if the installed module
    /// registered its variables in it.
    /// </summary>
    private readonly AppSharedFormulaContext shared = new();
    private readonly Buttons buttons = new();

    public void Dispose()
    {
        lifetime.Dispose();
        f.Dispose();
    }

    /// <summary>
    /// A service is declared in OnSetup and bound to its object in OnInstall. The two lists are
    /// kept in step, so withPlaytime is tested in both.
    /// </summary>
    private TestModule Services(bool withPlaytime) => new("services")
    {
        OnSetup = s =>
        {
            s.Provides<Lifetime>();
            s.Provides<AppSharedFormulaContext>();
            s.Provides<IAnalytics>();
            s.Provides<LookupCollection<FeatureDef>>();
            s.Provides<IUserDataService>();
            s.Provides<UdFeaturesRepo>();
            s.Provides<ICheatButtonsRegistry>();
            if (withPlaytime)
            {
                s.Provides<IPlaytimeStats>();
            }
        },
        OnInstall = r =>
        {
            r.Register<Lifetime>().To(lifetime.Lifetime);
            r.Register<AppSharedFormulaContext>().To(shared);
            r.Register<IAnalytics>().To(f.Analytics);
            r.Register<LookupCollection<FeatureDef>>().To(f.Defs);
            r.Register<IUserDataService>().To(f.UserData);
            r.Register<UdFeaturesRepo>().To(f.Repo);
            r.Register<ICheatButtonsRegistry>().To(buttons);
            if (withPlaytime)
            {
                r.Register<IPlaytimeStats>().To(new Minutes(3));
            }

            return Task.CompletedTask;
        },
    };

    private static ScriptableModule DummyProvider(string json)
    {
        var reader = new ModuleAssetReader(new[] { typeof(FeaturesModule).Assembly });
        // The argument is the JSON of the dummyProvider field alone; the braces appended here
        // close the fields object and the whole asset. Passing {} sets none of the provider's
        // fields.
        return reader.Read("Modules/Dummy", """{"module": "Korvane.Modules.Features.FeatureToggleDummyVariantsProviderModule", "fields": {"dummyProvider": """ + json + "}}");
    }

    [Fact]
    public void The_module_is_named_features_and_starts_late_unless_moved()
    {
        var module = new FeaturesModule();

        Assert.Equal(("Features", 100, true), (module.name, ScriptableModulePriority.GetPriority(module), module.IsPlatformSupported("ANY")));
        module.Priority = 5;
        Assert.Equal(5, ScriptableModulePriority.GetPriority(module));
    }

    /// <summary>
    /// Without play time statistics the player gets red. With 3 minutes reported nothing is
    /// assigned and the value is 0, yet IsOldUser ends up true in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "red")]
    [InlineData(true, null)]
    public async Task Install_builds_the_model_and_assigns_variants_from_the_dummy_provider(bool withPlaytime, string? expected)
    {
        var harness = new InstallHarness();
        // Another feature comes first and color appears twice, so the expected red shows that the
        // later blue does not take its place.
        var provider = DummyProvider("""{"entries": [{"feature": "other", "variants": "x"}, {"feature": "color", "variants": "red"}, {"feature": "color", "variants": "blue"}]}""");

        await harness.Install(new FeaturesModule(), provider, Services(withPlaytime));

        var features = harness.Get<Korvane.FeatureToggles.Features>();
        Assert.Equal(expected, f.SavedVariant("color"));
        Assert.Equal(expected is null ? 0 : 4, features.GetValue("color"));
        Assert.True(f.Repo.IsOldUser.Value);
        Assert.Equal(expected is null ? 0 : 4, new FormulaInt("F_color").Calc(new FormulaContext<int>(Lifetime.Eternal, shared)));
    }

    [Fact]
    public void The_dummy_provider_matches_feature_keys_exactly()
    {
        var provider = new DummyProvider { entries = { new DummyProvider.Entry { feature = "Color", variants = "a" } } };

        Assert.False(provider.TryGetVariantsString("color", out _));
        Assert.True(provider.TryGetVariantsString("Color", out var variants));
        Assert.Equal("a", variants);
    }

    [Fact]
    public async Task The_debug_button_asks_for_the_selector_at_the_next_start()
    {
        var previous = Preferences.Current;
        var preferences = new InMemoryPreferences();
        // Preferences.Current is static, so finally puts the previous object back even when an
        // assertion fails; otherwise later tests would use this one.
        Preferences.Current = preferences;
        try
        {
            await new InstallHarness().Install(new FeaturesModule(), DummyProvider("{}"), Services(withPlaytime: false));
            // Cleared after the install and before the button's action, so the true seen below
            // comes from the action.
            FeaturesUI.ShowFeaturesSelectorOnce = false;

            var (name, action) = Assert.Single(buttons.Actions);
            action();

            Assert.Equal("Show Feature Selector After Restart", name);
            // The default of -1 tells a key that was never written from a stored 0.
            Assert.Equal(1, preferences.GetInt("Korvane_ShowFeaturesSelectorOnce", -1));
            Assert.True(FeaturesUI.ShowFeaturesSelectorOnce);
        }
        finally
        {
            Preferences.Current = previous;
        }
    }

    private sealed class Buttons : ICheatButtonsRegistry
    {
        public List<(string Name, Action Action)> Actions { get; } = new();

        public void RegisterAction(string name, Action action) => Actions.Add((name, action));
    }

    private sealed class Minutes(int value) : IPlaytimeStats
    {
        public int PlaytimeMinutes => value;
    }
}
