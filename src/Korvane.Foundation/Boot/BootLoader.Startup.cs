using Korvane.Collections;
using Korvane.Diagnostics;
using Korvane.DirtyDataEditor;
using Korvane.GameProperties;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Korvane.Boot;

public partial class BootLoader
{
    public const string CreateModulesLifetimeStep = "create_modules_lifetime";
    public const string WaitSystemNavigatorStep = "wait_system_navigator";
    public const string CreateAppStep = "create_app";
    public const string InitStep = "init";
    public const string TakeWorldStep = "take_world";
    public const string SyncGamePropertiesStep = "sync_game_properties";
    public const string HidePreloaderStep = "hide_preloader";
    public const string StartAppLoopStep = "start_app_loop";

    // Working state handed from one step to a later one.
    private App? startupApp;
    private string? startupLink;

    /// <summary>
    /// The start-up steps in the order they run: each waits its frames, then runs, timed by the
    /// boot's debug timer when it is one of <see cref="TimedSteps"/>. The waits are fixed, not polls:
    /// the first frames belong to the engine (the window and the first scene's wake and start
    /// calls), so the preloader is on screen before any step begins, and from then on most steps
    /// start on a frame of their own so the preloader is drawn in between. The only wait that polls
    /// is the one for the system navigator.
    /// </summary>
    internal IReadOnlyList<StartupStep> StartupSteps() =>
    [
        new(InitAssetSystemTimer, FramesBeforeStartup + 1, engine.InitializeAssetSystem),
        new(LoadServicesSceneTimer, 1, () => LoadSceneThroughAssets(ServicesScene)),
        new(InitTypeModelTimer, 1, DirtyDataTypeModel.Initialize),
        new(InitParsersTimer, 1, DirtyDataParsers.Initialize),
        new(CreateModulesLifetimeStep, 0, () => modulesLifetimeController = Lifetime.CreateNested()),
        new(StartScreenLayerTimer, 1, () => engine.Screens.Run(Lifetime, engine.Loop, StateProvider.Shared, rootViewPanel ?? throw new InvalidOperationException("The boot has no root view panel"), BuildSystemNavigator)),
        new(WaitSystemNavigatorStep, 0, WaitForSystemNavigator),
        new(CreateAppStep, 0, CreateApp),
        new(ConfigureLocalizationTimer, 0, ConfigureLocalization),
        new(InitStep, 0, () =>
        {
            BringToFront(rootViewPanel);
            return Init();
        }),
        new(TakeWorldStep, 1, () =>
        {
            world = engine.World;
            systemsGroupRegistration = new SystemsGroupRegistration();
        }),
        new(InstallModulesTimer, 0, () => InstallModules(RunningApp)),
        new(InitAppContainerTimer, 0, () =>
        {
            foreach (var model in RunningApp.Container.OfType<Model>().ToList())
            {
                model.Initialize();
            }
        }),
        new(PreloadUiTimer, 0, PreloadScreenTemplates),
        new(SyncGamePropertiesStep, 0, PrepareStartupFlow),
        new(RunAppStartupFlowTimer, 0, RunStartupFlow),
        new(InstallWorldTimer, 0, () => InstallRegistrationsToWorld(Lifetime, world ?? throw new InvalidOperationException("The start-up took no world"), systemsGroupRegistration ?? throw new InvalidOperationException("The start-up made no systems registration"))),
        new(HidePreloaderStep, 0, HidePreloader),
        new(StartAppLoopStep, 0, () =>
        {
            AppUpdateFlowLoop(lifetimeController, Lifetime).Forget();
            engine.Platform.LinkActivated += OnLinkActivated;
        }),
    ];

    /// <summary>Runs the start-up steps one after another; a failing step ends the start-up there.</summary>
    public async Task Startup()
    {
        var loop = engine.Loop;
        foreach (var step in StartupSteps())
        {
            for (var i = 0; i < step.FramesBefore; i++)
            {
                await loop.NextFrame();
            }

            if (step.IsTimed)
            {
                using (DebugTimer.Create(DEBUG_TIMER_BOOT, step.Name))
                {
                    await step.Run();
                }
            }
            else
            {
                // Untimed steps send no timer event, but a start being measured still sees them.
                using (StartupTimeline.Step(DEBUG_TIMER_BOOT + "/" + step.Name))
                {
                    await step.Run();
                }
            }
        }

        startupApp = null;
        startupLink = null;
    }

    private App RunningApp => startupApp ?? throw new InvalidOperationException("The start-up has no hub yet");

    /// <summary>Brings the game properties in step with the saved data, as a transaction of its own.</summary>
    private static void SyncGameProperties(App app) => app.ExecuteWithTransaction(default(SyncGamePropertiesCommand));

    private async Task WaitForSystemNavigator()
    {
        while (systemNavigator.CurrentState is null)
        {
            await engine.Loop.NextFrame(); // polls: the screen layer builds the navigator on a later frame
        }
    }

    private void CreateApp()
    {
        var app = new App(GetPlatformWithVerify(), rootNavigator, systemNavigator);
        App.Current = app;
        startupApp = app;

        // Services that ask the player through a native dialog (the desktop store's confirmation) reach it here.
        NativeDialog.Current = engine.Dialogs;
        if (Log.IsInfoEnabled)
        {
            Log.Info(BuildAppInfo(app.Platform));
        }

        lastRootRoute = rootNavigator.CurrentState?.TopmostRoute;
        Reactive.Reaction(Lifetime, () => rootNavigator.CurrentState?.TopmostRoute, NoteRootRoute, fireImmediately: false);
    }

    private async Task PreloadScreenTemplates()
    {
        var templates = new LabelAssetCache<SceneObject>(engine.Assets);
        await templates.Preload("UI", loadOnDemand: true);
        var adapter = new ScreenAssetLoaderAdapter(templates);
        engine.Screens.RegisterTemplateLoader(Lifetime, adapter.Load);
    }

    private void PrepareStartupFlow()
    {
        var app = RunningApp;
        BringToFront(preloaderRoot);
        var launchAddress = engine.Platform.LaunchAddress;
        if (!string.IsNullOrEmpty(launchAddress))
        {
            app.QueueDeeplink(launchAddress);
        }

        startupLink = app.TryConsumeDeeplink(out var pending) ? pending : null;
        SyncGameProperties(app);
    }

    private async Task RunStartupFlow()
    {
        var app = RunningApp;
        if (app.IsFlowHandlerExist<AppStartupFlow>())
        {
            await app.InitiateFlow(new AppStartupFlow(startupLink), true);
        }
        else
        {
            Log.Warning("No runner of AppStartupFlow is registered; the game starts without its start-up flow");
        }
    }

    private async Task HidePreloader()
    {
        await preloaderUi!.AnimateHide();
        SceneObject.Destroy(preloaderRoot);
        preloaderUi = null;
    }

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

    /// <summary>
    /// One step of the start-up: its name (the debug timer's, when it is timed), the frames it waits
    /// before it runs, and its work.
    /// </summary>
    internal sealed class StartupStep
    {
        public StartupStep(string name, int framesBefore, Func<Task> run)
        {
            Name = name;
            FramesBefore = framesBefore;
            Run = run;
        }

        public StartupStep(string name, int framesBefore, Action run)
            : this(name, framesBefore, () =>
            {
                run();
                return Task.CompletedTask;
            })
        {
        }

        public string Name { get; }

        public int FramesBefore { get; }

        public Func<Task> Run { get; }

        public bool IsTimed => TimedSteps.Contains(Name);
    }
}
