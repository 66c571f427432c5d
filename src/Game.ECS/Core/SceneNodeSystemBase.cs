using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Core;

/// <summary>
/// What the scene read and the scene write share: the stores of scene node, position and
/// rotation and the three sets of entities with a node: with both, with position only and with
/// rotation only, built when the system wakes.
/// </summary>
public abstract class SceneNodeSystemBase : SystemBase
{
    protected Stash<SceneNodeComponent> SceneNodeStash { get; private set; } = null!;

    protected Stash<PositionComponent> PositionStash { get; private set; } = null!;

    protected Stash<RotationComponent> RotationStash { get; private set; } = null!;

    protected Filter PositionAndRotationFilter { get; private set; } = null!;

    protected Filter PositionOnlyFilter { get; private set; } = null!;

    protected Filter RotationOnlyFilter { get; private set; } = null!;

    /// <summary>Leaves entities with a navigation agent out of the three sets.</summary>
    protected virtual bool SkipsNavAgents => false;

    public override void OnAwake()
    {
        var world = World!;
        SceneNodeStash = world.GetStash<SceneNodeComponent>();
        PositionStash = world.GetStash<PositionComponent>();
        RotationStash = world.GetStash<RotationComponent>();
        PositionAndRotationFilter = Nodes(world).With<PositionComponent>().With<RotationComponent>().Build();
        PositionOnlyFilter = Nodes(world).With<PositionComponent>().Without<RotationComponent>().Build();
        RotationOnlyFilter = Nodes(world).With<RotationComponent>().Without<PositionComponent>().Build();
    }

    private FilterBuilder Nodes(World world)
    {
        var builder = world.Filter.With<SceneNodeComponent>();
        return SkipsNavAgents ? builder.Without<NavAgentComponent>() : builder;
    }
}
