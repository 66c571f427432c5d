using Korvane.Platform.Animation;
using Korvane.Platform.Cameras;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.TiledWorldGenerator;

namespace Game.ECS.Core;

/// <summary>The scene-file names of the core providers, and the presets built from them.</summary>
public static class CoreComponentTypes
{
    /// <summary>A node the world reads and writes: scene node, position and rotation providers, removed with its object.</summary>
    public const string PlacedPreset = "placed";

    /// <summary>A trigger box that tracks the entities inside it, removed with its object (the object gives its own "BoxCollider" fields).</summary>
    public const string TriggerPreset = "trigger";

    /// <summary>
    /// Registers the engine's components, the core providers, the location's "SimulationInstaller",
    /// the tile world's "Generator" and "GeneratorCulling", and the presets. A generator's chunk is
    /// given by code: chunks have no file of their own.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Location.LocationComponentTypes.Register(registry);
        PlayerDestination.PlayerDestinationComponentTypes.Register(registry);
        return EngineComponents.Register(registry)
            .Register<PositionProvider>("PositionProvider")
            .Register<RotationProvider>("RotationProvider")
            .Register<SceneNodeProvider>("SceneNodeProvider", (c, f) => f.GetObjectReference("node", o => c.Data.node = o))
            .Register<SceneObjectProvider>("SceneObjectProvider")
            .Register<AnimationControllerProvider>("AnimationControllerProvider", (c, f) => f.GetComponentReference<AnimationPlayer>("controller", a => c.Data.controller = a))
            .Register<NavAgentProvider>("NavAgentProvider", (c, f) => f.GetComponentReference<NavMeshAgent>("agent", a => c.Data.agent = a))
            .Register<TriggerProvider>("TriggerProvider", (c, f) => f.GetComponentReference<Collider>("collider", a => c.Data.collider = a))
            .Register<CameraRigProvider>("CameraRigProvider", (c, f) => f.GetComponentReference<CameraRigDriver>("rig", a => c.Data.rig = a))
            .Register<SimulationInstaller>("SimulationInstaller", (c, f) => c.order = f.GetInt("order", c.order))
            .Register<Generator>("Generator")
            .Register<GeneratorCulling>("GeneratorCulling", (c, f) => f.GetComponentReference<Generator>("generator", g => c.generator = g))
            .RegisterPreset(PlacedPreset, """
                [ { "type": "SceneNodeProvider" }, { "type": "PositionProvider" }, { "type": "RotationProvider" }, { "type": "RemoveEntityOnDestroy" } ]
                """)
            .RegisterPreset(TriggerPreset, """
                [ { "type": "BoxCollider", "isTrigger": true }, { "type": "TriggerProvider" }, { "type": "RemoveEntityOnDestroy" } ]
                """);
    }
}
