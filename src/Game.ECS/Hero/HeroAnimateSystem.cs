using System.Numerics;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Animation;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Mathematics;

namespace Game.ECS.Hero;

/// <summary>
/// Drives the hero's animation controller: the walking speed from its smoothed forward step, the mining
/// speed from the hits' offset, and the mining mode from its target deposit's attack type. Mining
/// starts or switches only once the hero has turned to the deposit and slowed down; losing the target
/// stops it at once.
/// </summary>
public sealed class HeroAnimateSystem : SystemBase
{
    public const string MoveXParameter = "Move X";
    public const string MoveYParameter = "Move Y";
    public const string MiningParameter = "Mining";
    public const string MiningSpeedParameter = "Mining_Speed";

    /// <summary>Seconds over which the forward step is smoothed.</summary>
    public const float SmoothingTime = 0.15f;

    /// <summary>Mining starts only when the turn still to go is below this many degrees...</summary>
    public const float MiningStartTurnLimit = 25f;

    /// <summary>...and the walking speed below this.</summary>
    public const float MiningStartSpeedLimit = 5f;

    private const float FrameTimeFloor = 0.00001f;

    private static readonly int MoveXId = Animator.StringToHash(MoveXParameter);
    private static readonly int MoveYId = Animator.StringToHash(MoveYParameter);
    private static readonly int MiningId = Animator.StringToHash(MiningParameter);
    private static readonly int MiningSpeedId = Animator.StringToHash(MiningSpeedParameter);

    private AspectFactory<HeroAspect>? heroes;
    private AspectFactory<MineralAspect>? minerals;
    private SystemStateProcessor<HeroAnimationStateComponent>? processor;
    private Stash<HeroAnimationStateComponent>? states;

    public override void OnAwake()
    {
        var world = World!;
        heroes = WorldAspects.Factory<HeroAspect>(world);
        minerals = WorldAspects.Factory<MineralAspect>(world);
        processor = world.Filter.Extend<HeroAspect>().ToSystemStateProcessor(static _ => new HeroAnimationStateComponent { smoothDelta = 0, velocity = 0 });
        states = processor.States;
    }

    public override void OnUpdate(float deltaTime)
    {
        processor!.Process();

        // The engine's smoothed frame time; the frame time itself outside a running loop.
        var smoothed = FrameLoop.CurrentOrNull?.Time.SmoothDeltaTime ?? deltaTime;
        var share = MathX.Clamp01(smoothed / SmoothingTime);
        foreach (var entity in processor.Entities)
        {
            var hero = heroes!.Get(entity);
            ref var state = ref states!.Get(entity);
            ref var component = ref hero.Hero;
            var forward = hero.SceneNode?.Forward ?? Vector3.UnitZ;
            var forwardSpeed = Vector3.Dot(component.moveDelta, forward);
            state.smoothDelta += share * (forwardSpeed - state.smoothDelta);
            if (smoothed > FrameTimeFloor)
            {
                state.velocity = state.smoothDelta / smoothed;
            }

            if (hero.AnimationController is not { } animator)
            {
                continue;
            }

            animator.SetFloat(MoveXId, 0);
            animator.SetFloat(MoveYId, state.velocity);
            animator.SetFloat(MiningSpeedId, 1 + component.attackSpeedRandomAdditiveMultiplier);

            var attackType = component.targetMineral.IsAlive() && minerals!.Get(component.targetMineral).Mineral.model is { } model
                ? (int)model.Family.AttackType
                : 0;
            if (animator.GetInteger(MiningId) == attackType)
            {
                continue;
            }

            if (attackType == 0 || (component.rotationDelta < MiningStartTurnLimit && state.velocity < MiningStartSpeedLimit))
            {
                animator.SetInteger(MiningId, attackType);
            }
        }
    }

    public override void Dispose()
    {
        processor?.Dispose();
        base.Dispose();
    }
}
