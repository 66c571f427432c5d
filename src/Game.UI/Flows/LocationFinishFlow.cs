using Game.Domain.BiomeVariants;
using Game.Domain.Joystick;
using Game.Domain.Progression;
using Korvane;
using Korvane.Diagnostics;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.Utilities;

namespace Game.UI.Flows;

/// <summary>Leaves the finished location for a new one of the biome the player picks.</summary>
public readonly record struct LocationFinishFlow : IFlow;

/// <summary>
/// The way between two locations, under a fade curtain: the old scene gives way to the empty one,
/// the player picks the next biome, and the new location's scene loads before the curtain opens.
/// Whatever fails on the way, the curtain and the joystick's hide request do not outlive the flow:
/// left behind, they would keep the game off its main screen for good. The empty scene is only the
/// backdrop of the biome choice: when it does not load, a blank scene closes the old location in
/// its place, so a content fault there never keeps the player from the next location.
/// </summary>
public sealed class LocationFinishFlowRunner(JoystickModel joystickModel) : IFlowRunner<LocationFinishFlow>
{
    public const string DEBUG_TIMER_LOCATION_FINISH = "location_finish_flow";
    public const string EmptyScene = "scenes/Empty";
    public const float CurtainSeconds = 0.5f;
    public const string EmptySceneFailedMessage = "The scene '" + EmptyScene + "' did not load; a blank scene closes the location in its place: ";
    public const string ReopenFailedMessage = "The finished location could not be opened again: ";

    public async Task Execute(FlowContext context, LocationFinishFlow flow)
    {
        var root = context.Root();
        while (root.Count > 1)
        {
            root.Pop();
        }

        var controller = new AnimationController(CurtainSeconds, CurtainSeconds, root.Context.Tree?.Ticker);
        var curtain = NavigatorRoutes.PushAnimatedFadeScreen(root, controller);
        var hidden = false;
        var closedLocation = false;
        var moved = false;
        try
        {
            await curtain.PushTask;
            await controller.Forward();

            joystickModel.InvisibilityUsers.Value += 1;
            hidden = true;

            using (DebugTimer.Create(DEBUG_TIMER_LOCATION_FINISH, "load_empty_scene"))
            {
                await LoadEmptyScene();
                closedLocation = true;
            }

            await context.InitiateFlow(new MainTimedEventReactivateIfNeedFlow());
            context.Execute(new GenerateNextBiomeVariantsCommand());

            string? biomeKey;
            using (context.AllowFlowInterruption(this))
            {
                biomeKey = await NavigatorRoutes.PushLocationFinished(root);
            }

            context.Execute(new MoveToNextLocationAndReGenerateCommand(biomeKey ?? throw new InvalidOperationException("The biome choice closed without a biome")));
            moved = true;
            await context.InitiateFlow(new LoadCurrentLocationSceneFlow());

            joystickModel.InvisibilityUsers.Value -= 1;
            hidden = false;
            await controller.Reverse();
        }
        catch (Exception) when (closedLocation && !moved)
        {
            // The player is still in the finished location: it comes back under the curtain
            // rather than leaving an empty world behind the main menu.
            await ReopenLocation(context);
            throw;
        }
        finally
        {
            if (hidden)
            {
                joystickModel.InvisibilityUsers.Value -= 1;
            }

            controller.Stop();
            await CloseCurtain(root, curtain);
        }
    }

    private static async Task ReopenLocation(FlowContext context)
    {
        try
        {
            await context.InitiateFlow(new LoadCurrentLocationSceneFlow());
        }
        // The finish's own failure is the one reported to the caller.
        catch (Exception exception)
        {
            Log.Error(ReopenFailedMessage + exception.Message);
        }
    }

    private static async Task LoadEmptyScene()
    {
        try
        {
            await AssetLoadUtils.LoadSceneAsync(EmptyScene);
        }
        // Whatever stopped the backdrop, the old location must still be closed.
        catch (Exception exception)
        {
            Log.Error(EmptySceneFailedMessage + exception.Message);
            if (AssetSystem.Current is SceneLoadingAssetSystem loading)
            {
                loading.Scenes.LoadScene(EmptyScene, SceneDocument.Empty, SceneLoadMode.Single);
            }
        }
    }

    /// <summary>Pops the curtain if it is still on the navigator and waits until it has left the screen.</summary>
    private static async Task CloseCurtain(NavigatorState root, Route curtain)
    {
        if (!curtain.IsPopped && root.Routes.Count > 0 && ReferenceEquals(root.TopmostRoute, curtain))
        {
            root.Pop();
        }

        while (root.ExitingRoutes.Contains(curtain))
        {
            await Frames.NextFrame();
        }
    }
}
