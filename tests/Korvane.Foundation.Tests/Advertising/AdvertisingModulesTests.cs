/*
 * Installs the advertising and revenue analytics modules through the real module installer and
 * inspects what they leave in the container, the cheat registries, the analytics adapters and the
 * fake SDKs. Install puts a provider module in front of the modules under test, which supplies the
 * services they ask for from the shared AdvertisingHost. It then ticks the host's frame loop until
 * the installation task ends. A test therefore only builds its modules, calls Install and looks at
 * the results.
 */
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.Cheats;
using Korvane.FeatureToggles;
using Korvane.Foundation.Tests.FeatureToggles;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Modules.Services;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.AdAchievements.Adjust;
using Korvane.Modules.AdAchievements.AppMetrica;
using Korvane.Modules.AdAchievements.Firebase;
using Korvane.Modules.Advertising.Dummy;
using Korvane.Modules.Advertising.MaxSdk;
using Korvane.Modules.Services;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

public sealed class AdvertisingModulesTests : IDisposable
{
    private readonly AdvertisingHost host = new();
    private readonly RecordingCheats cheats = new();
    /// <summary>
    /// Stays null until Install starts the features. The provider reads it during installation, so
    /// the assignment has to come before the installer runs.
    /// </summary>
    private Features? providedFeatures;
    /// <summary>
    /// The two lists differ in names and length, so a test can tell which toggle supplied the
    /// units.
    /// </summary>
    private readonly FeaturesFixture features = new("""
        [{key: "MaxSdkRotatedRewardedAdUnits_Android", default: {text: "a1|a2"}},
         {key: "MaxSdkRotatedRewardedAdUnits_iOS", default: {text: "i1|i2|i3"}}]
        """);

    /// <summary>
    /// Releases in the reverse of the order in which the fields were made, so the host, which
    /// closes the process-wide scope, goes last.
    /// </summary>
    public void Dispose()
    {
        features.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_mediation_module_registers_its_switches_and_debugger_button_and_rotates_the_last_toggle()
    {
        // Already initialised, so the module's start-up calls do not have to wait for the SDK.
        var sdk = new FakeMaxSdk(() => host.Loop.FrameCount) { IsInitialized = true };
        var module = new AdvertisingMaxSdkModule
        {
            adConfiguration = new MaxSdkAdConfiguration { sdkKey = "key", rewardedAdUnitId = "unit_r", interAdUnitId = "unit_i", doNotSell = true },
            Sdk = sdk,
        };

        var container = Install(module);

        Assert.Same(module.Advertising, container.Get(typeof(IAdvertising)));
        Assert.Equal(["ad_no_rewarded", "max_sdk_rewarded_always_available"], cheats.Properties);
        // The toggle applied last decides the list, so the iOS units are expected even though
        // Install passes ANDROID_PROD.
        Assert.Equal(["i1", "i2", "i3"], ((MaxSdkRotatedAdUnitOverride)module.Advertising!.Config.RewardedAdUnitOverride!).AdUnits);
        // The rotation lives only in the configuration held by the advertising object. The
        // module's own configuration must stay unchanged by an installation.
        Assert.Null(module.adConfiguration.RewardedAdUnitOverride);

        // The initialisation started without being awaited, with the asset's privacy answers.
        Assert.Equal(["key key", "consent True", "do not sell True", "initialize"], sdk.Calls.Take(4));
        // The indexer throws when the name is missing, so this line also checks that the button
        // was registered.
        cheats.Buttons[AdvertisingMaxSdkModule.OpenAdDebuggerButton]();
        Assert.Equal("debugger", sdk.Calls[^1]);
    }

    [Fact]
    public void The_dummy_module_registers_the_dummy_provider_and_only_the_skip_switch()
    {
        var container = Install(new DummyAdvertisingModule());

        Assert.IsType<DummyAdvertising>(container.Get(typeof(IAdvertising)));
        Assert.Equal(["ad_no_rewarded"], cheats.Properties);
        Assert.Empty(cheats.Buttons);
    }

    [Fact]
    public void The_revenue_adapters_plug_in_after_their_sdk_markers_and_firebase_only_says_it_is_missing()
    {
        var appMetrica = new AppMetricaAdAchievementsAnalyticsModule { Sdk = new FakeAppMetricaSdk() };
        var adjust = new AdjustAdAchievementsAnalyticsModule { Sdk = new FakeAdjustSdk() };
        var firebase = new FirebaseAdAchievementsAnalyticsModule { name = "Firebase AdAchievements" };
        // Passed to Install after the three analytics modules, so adapters that appear only once
        // the markers exist cannot owe that to the argument order.
        var markers = new TestModule("markers", 10)
        {
            OnSetup = s =>
            {
                s.Provides<SdkInitializationMarkers.AppMetrica>();
                s.Provides<SdkInitializationMarkers.Adjust>();
            },
            OnInstall = r =>
            {
                // Fails the installation if an adapter was plugged in before its SDK marker was
                // registered.
                Assert.Empty(host.Analytics.Adapters);
                r.Register<SdkInitializationMarkers.AppMetrica>().To(new SdkInitializationMarkers.AppMetrica());
                r.Register<SdkInitializationMarkers.Adjust>().To(new SdkInitializationMarkers.Adjust());
                return Task.CompletedTask;
            },
        };
        using var logs = CaptureLogSink.Attach();

        Install(appMetrica, adjust, firebase, markers);

        // Sorting by ordinal makes the check independent of which adapter was plugged in first.
        Assert.Equal(["AdAchievements.Adjust", "AdAchievements.AppMetrica"], host.Analytics.Adapters.Select(a => a.Name).Order(StringComparer.Ordinal));
        // The end of the message is the module's name as set above, so the two texts must change
        // together.
        Assert.Equal(["Project does not contains FIREBASE_SDK define. Add it or remove Firebase AdAchievements"], logs.Errors);
    }

    /// <summary>
    /// Returns the container once set-up and installation have ended. A failure in either is
    /// rethrown by host.Run, which also fails the test if the task takes more than its default of
    /// 200 frames.
    /// </summary>
    private ServicesContainer Install(params IScriptableModule[] modules)
    {
        var container = new ServicesContainer();
        var all = new List<IScriptableModule> { Provider() };
        all.AddRange(modules);
        // The fake random source covers the whole installation, because a rotation draws its
        // starting unit when it is constructed.
        using (EngineRandom.Use(new FakeRandom()))
        {
            providedFeatures = features.Start();
            host.Run(ScriptableModuleInstaller.Create(all, GamePlatform.ANDROID_PROD, new ProgressLog(), container, () => Task.CompletedTask).SetupAndInstall());
        }

        return container;
    }

    /// <summary>
    /// What OnSetup announces, OnInstall registers, type by type. A service that a new module needs
    /// has to be added to both lists.
    /// </summary>
    private TestModule Provider() => new("advertising host", -1000)
    {
        OnSetup = s =>
        {
            s.Provides<IUserTrackingService>();
            s.Provides<ICheatButtonsRegistry>();
            s.Provides<ICheatGamePropertiesRegistry>();
            s.Provides<Features>();
            s.Provides<Lifetime>();
            s.Provides<IAnalytics>();
            s.Provides<IAnalyticsRegistration>();
            s.Provides<GamePropertiesModel>();
            s.Provides<World>();
        },
        OnInstall = r =>
        {
            r.Register<IUserTrackingService>().To(new ConsentGiven());
            r.Register<ICheatButtonsRegistry>().To(cheats);
            r.Register<ICheatGamePropertiesRegistry>().To(cheats);
            r.Register<Features>().To(providedFeatures!);
            r.Register<Lifetime>().To(host.Owner.Lifetime);
            r.Register<IAnalytics>().To(host.Analytics);
            r.Register<IAnalyticsRegistration>().To(host.Analytics);
            r.Register<GamePropertiesModel>().To(host.Properties);
            r.Register<World>().To(host.World);
            return Task.CompletedTask;
        },
    };

    private sealed class ConsentGiven : IUserTrackingService
    {
    }

    /// <summary>
    /// One object stands behind both registries. Buttons are kept in a dictionary, so registering a
    /// name twice throws, while Properties is a list that keeps duplicates and order, so the tests'
    /// exact comparisons notice a repeated or reordered switch.
    /// </summary>
    private sealed class RecordingCheats : ICheatButtonsRegistry, ICheatGamePropertiesRegistry
    {
        public Dictionary<string, Action> Buttons { get; } = new();

        public List<string> Properties { get; } = new();

        public void RegisterAction(string name, Action action) => Buttons.Add(name, action);

        public void Register(BoolGamePropertyName name) => Properties.Add(name.Name);

        public void Register(IntGamePropertyName name) => Properties.Add(name.Name);

        public void Register(FloatGamePropertyName name) => Properties.Add(name.Name);

        public void Register(string name, Func<bool> getter, Action<bool>? setter) => Properties.Add(name);

        public void Register(string name, Func<int> getter, Action<int>? setter) => Properties.Add(name);

        public void Register(string name, Func<float> getter, Action<float>? setter) => Properties.Add(name);
    }
}
