using System.Numerics;
using Game.ECS.Core;
using Game.ECS.Mining;
using Korvane.Platform.Animation;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.Hero;

/// <summary>The visible hero as it follows the destination: its last step, the turn still to go and its targets.</summary>
public struct HeroComponent
{
    /// <summary>The displacement of the last follow step.</summary>
    public Vector3 moveDelta;

    /// <summary>Degrees still to turn to reach the rotation the hero turns to.</summary>
    public float rotationDelta;

    /// <summary>The deposit being mined; none otherwise.</summary>
    public Entity targetMineral;

    /// <summary>The location event waited at; none otherwise.</summary>
    public Entity targetLocationEvent;

    /// <summary>The mining-speed offset of the current hits.</summary>
    public float attackSpeedRandomAdditiveMultiplier;
}

/// <summary>Puts <see cref="HeroComponent"/> on the hero object's entity.</summary>
public sealed class HeroProvider : Provider<HeroComponent>
{
}

/// <summary>The animation's smoothed forward step and the walking speed drawn from it.</summary>
public struct HeroAnimationStateComponent
{
    public float smoothDelta;
    public float velocity;
}

/// <summary>The hero: its component, placement, node, animation controller and tools.</summary>
public struct HeroAspect : IAspect, IFilterExtension
{
    private Stash<HeroComponent> heroes;
    private Stash<PositionComponent> positions;
    private Stash<RotationComponent> rotations;
    private Stash<SceneNodeComponent> sceneNodes;
    private Stash<AnimationControllerComponent> controllers;
    private Stash<ToolComponent> tools;

    public Entity Entity { get; set; }

    public readonly ref HeroComponent Hero => ref heroes.Get(Entity);

    public readonly ref PositionComponent Position => ref positions.Get(Entity);

    public readonly ref RotationComponent Rotation => ref rotations.Get(Entity);

    public readonly SceneObject SceneNode => sceneNodes.Get(Entity).node;

    /// <summary>The model's animator; none until its controller is bound.</summary>
    public readonly Animator? AnimationController => controllers.Get(Entity).controller?.Animator;

    public readonly ref ToolComponent Tool => ref tools.Get(Entity);

    public void OnGetAspectFactory(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        heroes = world.GetStash<HeroComponent>();
        positions = world.GetStash<PositionComponent>();
        rotations = world.GetStash<RotationComponent>();
        sceneNodes = world.GetStash<SceneNodeComponent>();
        controllers = world.GetStash<AnimationControllerComponent>();
        tools = world.GetStash<ToolComponent>();
    }

    public readonly FilterBuilder Extend(FilterBuilder rootFilter)
    {
        ArgumentNullException.ThrowIfNull(rootFilter);
        return rootFilter.With<HeroComponent>().With<PositionComponent>().With<RotationComponent>().With<SceneNodeComponent>().With<AnimationControllerComponent>().With<ToolComponent>();
    }
}
