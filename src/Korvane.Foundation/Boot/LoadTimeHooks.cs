using Korvane.DirtyDataEditor;
using Korvane.Modules.Services;
using Korvane.Platform.Assets;
using Korvane.Platform.Cameras;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Pools;
using Korvane.UserData;
using Korvane.Utilities;

namespace Korvane.Boot;

/// <summary>
/// What runs when the engine loads the game, before the boot component starts: the first group before
/// the first scene loads, the second once its objects exist and before any of them starts. The hooks
/// of one group do not depend on each other.
/// </summary>
public static class LoadTimeHooks
{
    public static void BeforeFirstSceneLoads()
    {
        DirtyDataSetup.RegisterDefaultValue();
        UserDataSetup.RegisterDefaultValue();
        EngineObjectPool.Initialize();
        WorldLoadHooks.MainCameraControlInit();
        WorldLoadHooks.GeneratorCullingCleanup();
    }

    public static void AfterFirstSceneLoads(FrameLoop loop, BuiltInResources resources, IAssetSystem assets)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Korvane.ModelSafety.Setup();
        Ticker.CreateTicker(loop);
        MessagePackConfigurator.ConfigureMessagePack();
        ResourcesApiOverride.Setup(resources, assets);
        AppMetricaAdjustAttributionModule.RegisterAttributionCallback();
    }
}

/// <summary>
/// The world layer's load-time resets. The tile generator's pools arrive with the world simulation; until
/// then there is nothing to empty.
/// </summary>
public static class WorldLoadHooks
{
    public const string CameraBlankersLeftMessage = MainCameraControl.DisablersLeftMessage;

    /// <summary>Blankers of the main camera still registered from an earlier run are an error and are forgotten.</summary>
    public static void MainCameraControlInit() => MainCameraControl.Init();

    public static void GeneratorCullingCleanup() => Korvane.TiledWorldGenerator.GeneratorCulling.Cleanup();
}
