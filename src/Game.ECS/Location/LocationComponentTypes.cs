using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane.Platform.Scene;

namespace Game.ECS.Location;

/// <summary>The scene-file names of the deposit, event, interest-point, finish and player-camera providers, and their presets.</summary>
public static class LocationComponentTypes
{
    /// <summary>An interest point: its marker, node and position, removed with its object.</summary>
    public const string InterestPointPreset = "interestPoint";

    /// <summary>The finish: a trigger box that tracks who is inside, marked as the finish (the object gives its own "BoxCollider" fields).</summary>
    public const string FinishTriggerPreset = "finishTrigger";

    /// <summary>A deposit spawn point of the given "index": its node, position and rotation, removed with its object.</summary>
    public const string MineralSpawnPointPreset = "mineralSpawnPoint";

    /// <summary>A location-event spawn point of the given "index", with the same companions.</summary>
    public const string EventSpawnPointPreset = "eventSpawnPoint";

    /// <summary>
    /// Registers "MineralProvider", "LocationEventProvider", "LocationInterestPointProvider",
    /// "LocationFinishTriggerProvider", the two spawn-point providers, "TiledGround" and "PlayerCameraProvider", and the
    /// presets "interestPoint", "finishTrigger", "mineralSpawnPoint" and "eventSpawnPoint".
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Mining.MiningComponentTypes.Register(registry);
        return registry
            .Register<MineralProvider>("MineralProvider", MineralProvider.Bind)
            .Register<LocationEventProvider>("LocationEventProvider", LocationEventProvider.Bind)
            .Register<LocationInterestPointProvider>("LocationInterestPointProvider")
            .Register<LocationFinishTriggerProvider>("LocationFinishTriggerProvider")
            .Register<MineralSpawnPointProvider>("MineralSpawnPointProvider", MineralSpawnPointProvider.Bind)
            .Register<LocationEventSpawnPointProvider>("LocationEventSpawnPointProvider", LocationEventSpawnPointProvider.Bind)
            .Register<TiledGround>("TiledGround", TiledGround.Bind)
            .Register<PlayerCameraProvider>("PlayerCameraProvider", (c, f) => f.GetComponentReference<Korvane.Platform.Cameras.VirtualCamera>("cam", v => c.Data.cam = v))
            .RegisterPreset(InterestPointPreset, """
                [ { "type": "LocationInterestPointProvider" }, { "type": "SceneNodeProvider" }, { "type": "PositionProvider" }, { "type": "RemoveEntityOnDestroy" } ]
                """)
            .RegisterPreset(FinishTriggerPreset, """
                [ { "type": "BoxCollider", "isTrigger": true }, { "type": "TriggerProvider" }, { "type": "LocationFinishTriggerProvider" }, { "type": "RemoveEntityOnDestroy" } ]
                """)
            .RegisterPreset(MineralSpawnPointPreset, """
                [ { "type": "MineralSpawnPointProvider", "index": "$index" }, { "type": "SceneNodeProvider" }, { "type": "PositionProvider" }, { "type": "RotationProvider" }, { "type": "RemoveEntityOnDestroy" } ]
                """, "index")
            .RegisterPreset(EventSpawnPointPreset, """
                [ { "type": "LocationEventSpawnPointProvider", "index": "$index" }, { "type": "SceneNodeProvider" }, { "type": "PositionProvider" }, { "type": "RotationProvider" }, { "type": "RemoveEntityOnDestroy" } ]
                """, "index");
    }
}
