using Game.Domain.Locations;
using Game.ECS.Location;
using Korvane;
using Korvane.Diagnostics;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.Utilities;

namespace Game.UI.Flows;

/// <summary>Loads the current location's scene, then lets the world populate it.</summary>
public readonly record struct LoadCurrentLocationSceneFlow : IFlow;

public sealed class LoadCurrentLocationSceneFlowRunner(LocationsModel locationsModel) : IFlowRunner<LoadCurrentLocationSceneFlow>
{
    public const string DEBUG_TIMER_LOCATION_SCENE_LOAD = "location_scene_load";

    public async Task Execute(FlowContext context, LoadCurrentLocationSceneFlow flow)
    {
        var location = locationsModel.Current;
        using (DebugTimer.Create(DEBUG_TIMER_LOCATION_SCENE_LOAD, "load_game_scene"))
        {
            try
            {
                await AssetLoadUtils.LoadSceneAsync(location.Scene);
            }
            catch (Exception exception) when (exception is InvalidOperationException or InvalidDataException or KeyNotFoundException)
            {
                throw new InvalidOperationException("The scene '" + location.Scene + "' of location '" + location.Key + "' did not load: " + exception.Message, exception);
            }
        }

        // Published only once the scene is in: the spawn systems read it in the next frame.
        context.PublishEvent(default(SceneLoadedEventData));
    }
}
