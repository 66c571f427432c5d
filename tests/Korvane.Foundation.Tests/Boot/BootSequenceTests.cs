/*
 * Checks the start-up from the first frames to the handover to the app loop, including its
 * failures. Most tests configure a BootHarness, call Start() and RunBoot(), and then read the
 * hub's container, the logs, the recorded analytics and the boot timers, whose order stands for
 * the order of the steps. The others call single pieces directly: the installation of world
 * groups, the asset cache check, the platform check and the systems binder. Whatever a test breaks
 * or adds has to be in place before Start(), which is why it goes through the harness's configure
 * callback.
 */
using Korvane.Analytics;
using Korvane.Boot;
using Korvane.Foundation.Tests.Install;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Diagnostics;
using Korvane.Modules.Ecs;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.UI;
using Korvane.UserData;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Foundation.Tests.Boot;

/// <summary>
/// Test classes that share an xunit collection do not run in parallel with one another. The output
/// helper only prints timings and names for reading; no assertion depends on it.
/// </summary>
[Collection(WallClockCollection.Name)]
public sealed class BootSequenceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Runs a boot with the outside-service modules and three world installers, then checks what
    /// each part of the start-up left behind.
    /// </summary>
    [Fact]
    public void The_whole_framework_boots_to_install_world_and_hands_over_to_the_app_loop()
    {
        using var h = new BootHarness(b =>
        {
            b.LaunchAddress = "korvane://gift/7";

            // Outside-service modules as the content folder lists them: module asset texts.
            foreach (var module in new[] { "AppMetricaModule", "AdjustModule", "FacebookModule", "CloudServicesModule", "AdAchievements.AppMetrica.AppMetricaAdAchievementsAnalyticsModule", "AdjustLevelProgressionAnalyticsAdapterModule", "AdAchievements.Adjust.AdjustAdAchievementsAnalyticsModule" })
            {
                // The dummy variants module provides the feature variants, as in the content folder.
                var fields = module == "CloudServicesModule" ? ", \"fields\": { \"isFeatureVariantProvider\": false }" : string.Empty;
                // A name with a dot carries its own sub-namespace: "AdAchievements.Adjust.X"
                // becomes "Korvane.Modules.AdAchievements.Adjust.X", while "AdjustModule" becomes
                // "Korvane.Modules.Services.AdjustModule".
                var typeName = module.Contains('.', StringComparison.Ordinal) ? "Korvane.Modules." + module : "Korvane.Modules.Services." + module;
                // The catalogue key takes only the part after the last dot. Without a dot
                // LastIndexOf gives -1, so the range starts at 0 and keeps the whole name.
                b.Catalogue.AddText("Modules/" + module[(module.LastIndexOf('.') + 1)..], "{ \"module\": \"" + typeName + "\"" + fields + " }", "Modules");
            }
        });
        h.Script.WorldInstallers = 3;
        h.Start().RunBoot();

        Assert.True(h.Boot.IsStarted, string.Join("\n", h.Logs.Errors));
        // A boot can log an error and still go on, so IsStarted alone would not prove a clean log.
        Assert.Empty(h.Logs.Errors);

        // Every timed step, in the order of the start-up, then the outer timer.
        Assert.Equal([.. BootLoader.TimedSteps, BootLoader.BootTimerName], h.BootTimers);
        foreach (var e in h.Sdk.EventsNamed("debug_timer").Where(e => e.Json.Contains("\"boot\"", StringComparison.Ordinal)))
        {
            output.WriteLine(e.Json);
        }

        // The hub and its container as the module list leaves them.
        var container = h.App.Container;
        Assert.Same(h.Boot.ModulesLifetime, container.Get(typeof(Lifetime)));
        Assert.IsType<AppSharedFormulaContext>(container.Get(typeof(AppSharedFormulaContext)));
        Assert.IsType<AppSharedNumberFormulaContext>(container.Get(typeof(AppSharedNumberFormulaContext)));
        Assert.Same(h.World, container.Get(typeof(World)));
        Assert.Same(h.Boot.SystemsGroupRegistration, container.Get(typeof(IWorldRegistration)));
        Assert.IsType<UiDynamicContext>(container.Get(typeof(UiDynamicContext)));
        Assert.IsType<UserDataService<BootGameData>>(h.App.UserDataService);
        Assert.IsType<GamePropertiesModel>(container.Get(typeof(GamePropertiesModel)));
        Assert.IsType<FrameRateJitterSystem>(h.World.GetExistingSystem<FrameRateJitterSystem>());
        // Asking the container for an event must give the world's own object; a second one would
        // cut listeners off from whoever raises it.
        Assert.Same(h.World.GetEvent<Ping>(), container.Get(typeof(Event<Ping>)));
        // The scan has the system built by injection and the first installer adds that instance to
        // its group, so container and world must agree on one object.
        Assert.Same(h.World.GetExistingSystem<ScannedProbeSystem>(), container.Get(typeof(ScannedProbeSystem)));
        // A count above zero shows that the world is really being updated by the frames, not just
        // filled.
        Assert.True(h.World.GetExistingSystem<ScannedProbeSystem>().Updates > 0);

        // The modules that report their install, in the order they finished.
        var installed = h.Sdk.EventsNamed("debug_timer")
            .Select(e => System.Text.Json.JsonDocument.Parse(e.Json).RootElement)
            .Where(e => e.TryGetProperty("module_install", out _))
            .Select(e => e.GetProperty("module_install").GetString()!)
            .ToList();
        output.WriteLine(string.Join(", ", installed));
        // The attribution bridge comes with the analytics SDK module and pulls it (and the dispatcher it
        // registers with) and the attribution module in on demand.
        Assert.Equal(["UserTracking", "Analytics", "AppMetricaModule", "AdjustModule", "Adjust.AppMetricaIntegration"], installed.Take(5));
        Assert.IsType<SdkInitializationMarkers.Adjust>(container.Get(typeof(SdkInitializationMarkers.Adjust)));
        // Only relative positions are compared from here on, as the exact places between unrelated
        // modules are not part of the rule.
        Assert.True(installed.IndexOf("CloudServicesModule") > installed.IndexOf("FacebookModule"));
        Assert.True(installed.IndexOf("AppMetricaAdAchievementsAnalyticsModule") > installed.IndexOf("AppMetricaModule"));
        Assert.All(new[] { "AdjustLevelProgressionAnalyticsAdapterModule", "AdjustAdAchievementsAnalyticsModule" }, m => Assert.True(installed.IndexOf(m) > installed.IndexOf("AdjustModule"), m));
        // Handlers take what modules provide, as AddCoinsCommandHandler takes the user data, so
        // they come last.
        Assert.Equal("Handlers", installed[^1]);
        foreach (var name in new[] { "UiDynamicContext", "Analytics", "Debug Log Analytics", "Game Properties", "Features", "Playtime", "DebugConsole", "FrameRate Jitter", "Boosts", "Time", "UserStats", "BootUserDataModule", "BootDefModule" })
        {
            Assert.Contains(name, installed);
        }

        // The navigator tree: system → root, whose first route is the loader.
        Assert.Equal("system", h.Boot.SystemNavigatorKey.CurrentState!.TopmostRoute!.Name);
        Assert.Equal("loader", h.Boot.RootNavigatorKey.CurrentState!.TopmostRoute!.Name);
        // The loader route sends no "route" event, unlike a screen pushed later.
        Assert.Empty(h.Sdk.EventsNamed("route"));

        // The launch address reached the start-up flow; nothing is left pending.
        Assert.Equal(["korvane://gift/7"], h.Script.StartupLinks);
        // False means no link is waiting, so the loop will not run the launch address a second
        // time as a deep link.
        Assert.False(h.App.TryConsumeDeeplink(out _));

        // Screen templates: the first is loaded during start-up, the rest on demand.
        Assert.Equal(1, h.Catalogue.LoadOrder.Count(a => a.StartsWith("UI/", StringComparison.Ordinal)));
        Assert.IsType<SceneObject>(h.Engine.Screens.LoadTemplate("UI/Shop"));
        // An unknown template gives null rather than an exception.
        Assert.Null(h.Engine.Screens.LoadTemplate("UI/Missing"));

        // The preloader faded out and went with its parent; "boot_time" went through the analytics.
        Assert.Null(h.Boot.PreloaderUi);
        Assert.True(h.Boot.preloaderRoot!.IsDestroyed);
        // The loop's first pass: the update flow with IsFirstRun.
        h.Tick(2);
        Assert.Equal([true], h.Script.UpdateRuns);

        // The event arrives through the adapter that BootScriptModule registers during the module
        // install, and Single also rules out a second report.
        var bootTime = Assert.Single(h.Script.Analytics.EventsNamed(BootLoader.BootTimeEvent));
        Assert.Equal(["seconds=0", "installer="], bootTime.EnumerateArgs().Select(a => a.ToString()));
    }

    /// <summary>
    /// Ticks by hand instead of calling RunBoot, because the frame on which each timer ended can
    /// only be seen between single frames.
    /// </summary>
    [Fact]
    public void The_steps_keep_their_frames_the_first_after_the_engine_frames_and_the_early_ones_one_each()
    {
        using var h = new BootHarness();
        h.Start();

        // The frame on which each boot timer ended, ticking one frame at a time.
        var endedOn = new Dictionary<string, int>();
        // The limit of 600 frames ends the loop if the boot hangs; the assertion after it then
        // fails with the logged errors.
        for (var frame = 1; frame <= 600 && !h.Boot.IsStarted && !h.Boot.IsFailed; frame++)
        {
            h.Tick();
            foreach (var timer in h.BootTimers)
            {
                // BootTimers keeps growing and is read in full each frame, so TryAdd is needed to
                // keep the first frame a timer was seen on; plain assignment would move each one
                // to the last frame.
                endedOn.TryAdd(timer, frame);
            }
        }

        Assert.True(h.Boot.IsStarted, string.Join("\n", h.Logs.Errors));
        Assert.True(endedOn[BootLoader.InitAssetSystemTimer] > BootLoader.FramesBeforeStartup, $"first step on frame {endedOn[BootLoader.InitAssetSystemTimer]}");
        string[] eachOnAFrameOfItsOwn = [BootLoader.InitAssetSystemTimer, BootLoader.LoadServicesSceneTimer, BootLoader.InitTypeModelTimer, BootLoader.InitParsersTimer, BootLoader.StartScreenLayerTimer];
        // Starts at 1 because each step is compared with the one before it; the frame must be
        // strictly later, so two steps on one frame fail.
        for (var i = 1; i < eachOnAFrameOfItsOwn.Length; i++)
        {
            Assert.True(endedOn[eachOnAFrameOfItsOwn[i]] > endedOn[eachOnAFrameOfItsOwn[i - 1]], $"{eachOnAFrameOfItsOwn[i]} ran on the frame of {eachOnAFrameOfItsOwn[i - 1]}");
        }

        // A frame between the localization and the module install; the later steps follow without one of their own.
        Assert.True(endedOn[BootLoader.InstallModulesTimer] > endedOn[BootLoader.ConfigureLocalizationTimer]);
        // Several later steps may share a frame. OrderBy is stable, so those keep the order in
        // which they were added, and the filter drops the outer timer, which is not among the
        // timed steps.
        Assert.Equal(BootLoader.TimedSteps, endedOn.OrderBy(e => e.Value).Select(e => e.Key).Where(BootLoader.TimedSteps.Contains));
    }

    [Fact]
    public void World_installers_get_groups_from_10001_in_registration_order_until_the_lifetime_ends()
    {
        var world = new World("orders");
        var registration = new SystemsGroupRegistration();
        var updates = new List<int>();
        var groups = new List<SystemsGroup>();
        for (var i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy each system
            // would record 4.
            var index = i;
            registration.RegisterInstaller(g =>
            {
                groups.Add(g);
                g.AddSystem(new RecordingSystem(() => updates.Add(index)));
            });
        }

        var lifetime = new LifetimeController();
        // Gives each installer its own group: the first gets order 10001, the fourth 10004.
        BootLoader.InstallRegistrationsToWorld(lifetime.Lifetime, world, registration);
        world.Update(0f);
        Assert.Equal([0, 1, 2, 3], updates);
        Assert.Equal([10001, 10002, 10003, 10004], world.SystemsGroups.Select(g => g.Key));
        Assert.Equal(groups, world.SystemsGroups.Select(g => g.Value));
        foreach (var order in new[] { 10001, 10002, 10003, 10004 })
        {
            // An order in use is refused, which proves the four groups hold their places in the
            // world.
            Assert.Throws<ArgumentException>(() => world.AddSystemsGroup(order, world.CreateSystemsGroup()));
        }

        // The next order is still free, so exactly four were taken.
        world.AddSystemsGroup(10005, world.CreateSystemsGroup());

        lifetime.Dispose();
        updates.Clear();
        // The world drops removed groups during an update, so this call is needed before the
        // groups can be seen as disposed; the cleared list shows their systems did not run in it.
        world.Update(0f);
        Assert.Empty(updates);
        Assert.All(groups, g => Assert.True(g.IsDisposed));

        // With no installers nothing is added: the first order stays free.
        BootLoader.InstallRegistrationsToWorld(new LifetimeController().Lifetime, world, new SystemsGroupRegistration());
        // This would throw as above if the empty registration had taken the order, or if the ended
        // lifetime had not given it back.
        world.AddSystemsGroup(10001, world.CreateSystemsGroup());
    }

    /// <summary>
    /// Each row holds a name for the message, the change that breaks the boot, a text expected in
    /// the first error, and the last timer to close before the outer one. Null means that timer is
    /// not checked.
    /// </summary>
    public static TheoryData<string, Action<BootHarness>, string, string?> FailingSteps => new()
    {
        { "missing preloader", h => h.Resources.Register(BootLoader.DefaultPreloaderResource, new object()), BootLoader.PreloaderMissingMessage, null },
        { "services scene", h => h.Catalogue.FailingScenes.Add(BootLoader.ServicesScene), "Failed to load scene 'scenes/Services'", BootLoader.LoadServicesSceneTimer },
        { "module install", h => h.Script.InstallFailure = new InvalidOperationException("module exploded"), "module exploded", BootLoader.InstallModulesTimer },
        { "start-up flow", h => h.Script.OnStartup = () => Task.FromException(new InvalidOperationException("startup exploded")), "startup exploded", BootLoader.RunAppStartupFlowTimer },
    };

    /// <summary>
    /// Whatever step fails, the outcome is the same: two log entries, closed timers, no loop, and a
    /// preloader that stays if there was one.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_failing_step_ends_the_start_up_with_app_launch_failed_and_keeps_the_preloader(string step, Action<BootHarness> breakIt, string cause, string? lastTimer)
    {
        using var h = new BootHarness(breakIt);
        h.Start().RunBoot();

        Assert.True(h.Boot.IsFailed, step);
        // The comparison takes in both Error and Exception: first the cause as an exception, then
        // the general launch message as an error.
        var errors = h.Logs.Entries.Where(e => e.Level >= LogLevel.Error).ToList();
        Assert.True(errors.Count == 2, string.Join("\n", errors));
        Assert.Equal(LogLevel.Exception, errors[0].Level);
        Assert.Contains(cause, errors[0].Condition, StringComparison.Ordinal);
        Assert.Equal(BootLoader.AppLaunchFailedMessage, errors[1].Condition);

        // The failing step's timer and the outer one still closed; no "boot_time", no model-safety phase left.
        var timers = h.BootTimers;
        Assert.Equal(BootLoader.BootTimerName, timers[^1]);
        if (lastTimer is not null)
        {
            // The outer timer closes last, so the failing step's timer is the one just before it.
            Assert.Equal(lastTimer, timers[^2]);
        }

        Assert.Empty(h.Script.Analytics.EventsNamed(BootLoader.BootTimeEvent));
        Assert.Empty(ModelSafety.Stack);

        // No loop and no link hook; the preloader stays and keeps creeping.
        h.Platform.NotifyLinkActivated("korvane://late");
        h.Tick(30);
        Assert.Empty(h.Script.UpdateRuns);
        // A step that fails before the app is configured leaves no current app, so there is
        // nothing to ask for a link.
        if (App.Current is { } app)
        {
            Assert.False(app.TryConsumeDeeplink(out _));
        }

        // The row with the missing preloader has no UI to check.
        if (h.Boot.PreloaderUi is { } preloader)
        {
            Assert.False(preloader.SceneObject.IsDestroyed);
            // Full alpha shows that the fade-out, which belongs to a successful start, has not
            // begun.
            Assert.Equal(1f, preloader.canvasGroup.Alpha);
            var before = preloader.progressSlider.Value;
            h.Tick(6);
            // The bar must move on within six frames unless it is already full at 1, where it
            // cannot grow.
            Assert.True(preloader.progressSlider.Value > before || preloader.progressSlider.Value == 1f);
        }
    }

    [Fact]
    public void A_preloader_without_its_component_fails_before_the_app_is_configured()
    {
        using var h = new BootHarness(withPreloaderUi: false);
        h.Start().RunBoot();
        Assert.True(h.Boot.IsFailed);
        Assert.Contains(BootLoader.PreloaderWithoutUiMessage, h.Logs.Errors.First(), StringComparison.Ordinal);
        // Only the outer timer is there, so the boot failed before any timed step had run.
        Assert.Equal([BootLoader.BootTimerName], h.BootTimers);
        Assert.Null(App.Current);
    }

    /// <summary>
    /// Leaves the four flow runners out of the scan. The link must still be taken from the hub and
    /// dropped without an error, or it would stay pending.
    /// </summary>
    [Fact]
    public void Without_the_game_flows_the_boot_goes_on_and_the_loop_runs_empty()
    {
        using var h = new BootHarness(withRunners: false);
        h.Start().RunBoot();
        Assert.True(h.Boot.IsStarted, string.Join("\n", h.Logs.Errors));
        h.Platform.NotifyLinkActivated("korvane://dropped");
        h.Tick(3);
        Assert.False(h.App.TryConsumeDeeplink(out _));
        Assert.Empty(h.Logs.Errors);
    }

    /// <summary>
    /// A stored 0 means that nothing was written before. For example, 4 stored and 5 configured
    /// clears once and leaves 5 behind, while 3 and 3 clears nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(0, 5, true)]
    [InlineData(4, 5, true)]
    public void The_asset_cache_is_cleared_only_when_its_version_changed(int stored, int configured, bool cleared)
    {
        var clears = 0;
        var preferences = new Platform.Preferences.InMemoryPreferences();
        if (stored != 0)
        {
            preferences.SetInt(BootLoader.AssetCacheVersionKey, stored);
        }

        var engine = new BootEngine(new Platform.Frame.FrameLoop(), new SceneManager(), new Platform.Assets.InMemoryAssetCatalogue(), new Platform.Assets.BuiltInResources(),
            new Platform.Application.AppPlatform(new Platform.Application.AppInfo(), new Platform.Input.InputState()), new Platform.Sdk.ScriptedNativeDialogPlatform())
        {
            Preferences = preferences,
            ClearAssetBundleCache = () => clears++,
        };
        // The version has to be set before the component is placed below, because the check runs
        // on waking.
        using var boot = new BootLoader(engine) { assetCacheVersion = configured };
        var scene = new SceneManager().ActiveScene;
        // Adding the component wakes it, and that is enough for the cache check: no Start and no
        // frame follow.
        new SceneObject("Boot", scene).AddComponent(boot);

        Assert.Equal(cleared ? 1 : 0, clears);
        // The default of 0 covers the row where neither side has a version.
        Assert.Equal(configured, preferences.GetInt(BootLoader.AssetCacheVersionKey, 0));
    }

    /// <summary>
    /// Exactly one name is valid. None and several each have a message of their own, and the second
    /// lists the names found in their given order.
    /// </summary>
    [Theory]
    [InlineData(new string[0], BootLoader.NoPlatformMessage)]
    [InlineData(new[] { "ANDROID_PROD", "STEAM_DEV" }, "Boot failed: multiple platform defines found: ANDROID_PROD, STEAM_DEV\nRemove all platform specific defines from ScriptingDefineSymbols\nIf you catch this exception, also check that there are no unnecessary defines like BOOTLOADER_ENABLE_DEBUG_LOGS, USER_DATA_SHOW_SELECTOR_UI and so on")]
    public void A_platform_list_other_than_one_name_fails_with_its_message(string[] platforms, string message)
    {
        var engine = new BootEngine(new Platform.Frame.FrameLoop(), new SceneManager(), new Platform.Assets.InMemoryAssetCatalogue(), new Platform.Assets.BuiltInResources(),
            new Platform.Application.AppPlatform(new Platform.Application.AppInfo(), new Platform.Input.InputState()), new Platform.Sdk.ScriptedNativeDialogPlatform());
        using var boot = new PlatformsBoot(engine, platforms);
        // The check is called directly, so the boot is never placed on an object or started.
        var error = Assert.Throws<InvalidOperationException>(boot.GetPlatformWithVerify);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Systems_of_the_code_units_get_one_installer_each_and_the_binder_comes_last()
    {
        var world = new World("binder");
        // One code unit with four types: string is no system and AbstractSystem cannot be built,
        // so two installers remain. SkippedSystem still gets one, so its attribute does not count
        // at this point.
        var binder = new EcsSystemsBinderModule(() => [[typeof(ProbeSystem), typeof(string), typeof(SkippedSystem), typeof(AbstractSystem)]], world);
        var children = binder.BuildSubModules();
        Assert.Equal([typeof(ProbeSystem), typeof(SkippedSystem)], children.Cast<EcsSystemInstallerModule>().Select(c => c.SystemType));
        Assert.Equal(ScriptableModulePriority.LATE, binder.Priority);
        Assert.IsAssignableFrom<INonLoggedScriptableModule>(binder);
        // The installers carry no priority of their own; only the binder is marked as late.
        Assert.All(children, c => Assert.IsNotAssignableFrom<IScriptableModuleWithPriority>(c));
    }

    /// <summary>
    /// Serves only as an event type that nothing else in the boot asks for.
    /// </summary>
    private readonly record struct Ping;

    private sealed class RecordingSystem(Action onUpdate) : SystemBase
    {
        public override void OnUpdate(float deltaTime) => onUpdate();
    }

    /// <summary>
    /// Replaces the list of platform names, so the check can be tested with none or several.
    /// </summary>
    private sealed class PlatformsBoot(BootEngine engine, string[] platforms) : BootLoader(engine)
    {
        protected override IReadOnlyList<string> FetchPlatforms() => platforms;
    }

    /// <summary>
    /// The attribute names a dependency, yet the binder test expects an installer for this system
    /// all the same.
    /// </summary>
    [SkipInstallWithoutDependency(typeof(IDisposable))]
    private sealed class SkippedSystem : SystemBase
    {
        public override void OnUpdate(float deltaTime)
        {
        }
    }

    private abstract class AbstractSystem : SystemBase;
}
