using Korvane.Collections;
using Korvane.Diagnostics;
using Korvane.DirtyDataEditor;
using Korvane.GameProperties;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Korvane.Boot;

public partial class BootLoader
{
    /// <summary>
    /// The ordered start-up steps. The waits between them are fixed, not polls: the start-up first
    /// leaves the engine <see cref="FramesBeforeStartup"/> frames to itself, then goes one frame per
    /// step, so each step starts on a frame of its own and the preloader is drawn in between. The only
    /// wait that polls is the one for the system navigator.
    /// </summary>
    public async Task Startup()
    {
        var loop = engine.Loop;

        // Fixed wait: the first frames belong to the engine (the window and the first scene's wake
        // and start calls), so the preloader is on screen before any step begins.
        for (var i = 0; i < FramesBeforeStartup; i++)
        {
            await loop.NextFrame();
        }

        // Fixed wait of one frame before each step from here on.
        await loop.NextFrame();
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitAssetSystemTimer))
        {
            await engine.InitializeAssetSystem();
        }

        await loop.NextFrame(); // fixed wait
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, LoadServicesSceneTimer))
        {
            await LoadSceneThroughAssets(ServicesScene);
        }

        await loop.NextFrame(); // fixed wait
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitTypeModelTimer))
        {
            DirtyDataTypeModel.Initialize();
        }

        await loop.NextFrame(); // fixed wait
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitParsersTimer))
        {
            DirtyDataParsers.Initialize();
        }

        modulesLifetimeController = Lifetime.CreateNested();

        await loop.NextFrame(); // fixed wait
        using (DebugTimer.Create(DEBUG_TIMER_BOOT, StartScreenLayerTimer))
        {
            engine.Screens.Run(Lifetime, loop, StateProvider.Shared, rootViewPanel ?? throw new InvalidOperationException("The boot has no root view panel"), BuildSystemNavigator);
        }

        while (systemNavigator.CurrentState is null)
        {
            await loop.NextFrame(); // polls: the screen layer builds the navigator on a later frame
        }

        var app = new App(GetPlatformWithVerify(), rootNavigator, systemNavigator);
        App.Current = app;

        // Services that ask the player through a native dialog (the desktop store's confirmation) reach it here.
        NativeDialog.Current = engine.Dialogs;
        if (Log.IsInfoEnabled)
        {
            Log.Info(BuildAppInfo(app.Platform));
        }

        lastRootRoute = rootNavigator.CurrentState?.TopmostRoute;
        Reactive.Reaction(Lifetime, () => rootNavigator.CurrentState?.TopmostRoute, NoteRootRoute, fireImmediately: false);

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, ConfigureLocalizationTimer))
        {
            await ConfigureLocalization();
        }

        BringToFront(rootViewPanel);
        await Init();

        await loop.NextFrame(); // fixed wait
        world = engine.World;
        systemsGroupRegistration = new SystemsGroupRegistration();

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InstallModulesTimer))
        {
            await InstallModules(app);
        }

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InitAppContainerTimer))
        {
            foreach (var model in app.Container.OfType<Model>().ToList())
            {
                model.Initialize();
            }
        }

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, PreloadUiTimer))
        {
            var templates = new LabelAssetCache<SceneObject>(engine.Assets);
            await templates.Preload("UI", loadOnDemand: true);
            var adapter = new ScreenAssetLoaderAdapter(templates);
            engine.Screens.RegisterTemplateLoader(Lifetime, adapter.Load);
        }

        BringToFront(preloaderRoot);
        var launchAddress = engine.Platform.LaunchAddress;
        if (!string.IsNullOrEmpty(launchAddress))
        {
            app.QueueDeeplink(launchAddress);
        }

        var startupLink = app.TryConsumeDeeplink(out var pending) ? pending : null;
        SyncGameProperties(app);

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, RunAppStartupFlowTimer))
        {
            if (app.IsFlowHandlerExist<AppStartupFlow>())
            {
                await app.InitiateFlow(new AppStartupFlow(startupLink), true);
            }
            else
            {
                Log.Warning("No runner of AppStartupFlow is registered; the game starts without its start-up flow");
            }
        }

        using (DebugTimer.Create(DEBUG_TIMER_BOOT, InstallWorldTimer))
        {
            InstallRegistrationsToWorld(Lifetime, world, systemsGroupRegistration);
        }

        await preloaderUi!.AnimateHide();
        SceneObject.Destroy(preloaderRoot);
        preloaderUi = null;

        AppUpdateFlowLoop(lifetimeController, Lifetime).Forget();

        engine.Platform.LinkActivated += OnLinkActivated;
    }

    /// <summary>Brings the game properties in step with the saved data, as a transaction of its own.</summary>
    private static void SyncGameProperties(App app) => app.ExecuteWithTransaction(default(SyncGamePropertiesCommand));

    private async Task LoadSceneThroughAssets(string key)
    {
        var locations = engine.Assets.LoadResourceLocations(key, null);
        if (!locations.Succeeded || locations.Value is not { Count: > 0 } found)
        {
            throw new InvalidOperationException("Scene '" + key + "' not found");
        }

        if (!await engine.Assets.LoadSceneAsync(found[0], SceneLoadMode.Single, activateOnLoad: true, priority: 100))
        {
            throw new InvalidOperationException("Failed to load scene '" + key + "'");
        }
    }
}
