using System.Numerics;
using Game.Domain.Events;
using Game.Domain.Minerals;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Random;
using Korvane.Platform.Tweening;

namespace Game.ECS.Minerals;

/// <summary>
/// Shows hits and destruction on a deposit's animation root: a hit punches its scale and rotation by a
/// random amount, destruction shrinks it to nothing while it spins once round. Each new animation first
/// completes the running ones of the root, so two hits in a row never stack. The frame's hits are shown
/// before its destructions.
/// </summary>
public sealed class LocationMineralsAnimationSystem(LocationMineralsSearchSystem search)
    : LocationObjectEventSystem<MineralAspect, AliveMineralModel, MineralDestroyedEventData>(search)
{
    public const float PunchSeconds = 0.2f;
    public const float ShrinkSeconds = 0.4f;
    public const float SpinSeconds = 0.2f;
    public const float SpinDelaySeconds = 0.2f;

    private Event<MineralDamagedEventData>? damaged;

    public override void OnAwake()
    {
        base.OnAwake();
        damaged = World!.GetEvent<MineralDamagedEventData>();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var item in damaged!.BatchedChanges)
        {
            if (TryGetTarget(item.targetAliveMineralGuid, out var target) && target.Mineral.visualAnimationRoot is { IsDestroyed: false } root)
            {
                var random = EngineRandom.Current;
                var r1 = random.Value;
                var r2 = random.Value;
                var r3 = random.Value;
                var circle = MathX.InsideUnitCircle(random);
                root.CompleteTweens(withCallbacks: true);
                ref var mineral = ref target.Mineral;
                mineral.hitPunchScale = root.PunchScale(mineral.hitPunchScale, new Vector3(0.35f + (0.3f * r1), -0.35f + (0.2f * r2), 0.35f + (0.3f * r3)), PunchSeconds, vibrato: 1, elasticity: 1f);
                mineral.hitPunchRotation = root.PunchRotation(mineral.hitPunchRotation, new Vector3(5f * circle.X, 0f, 5f * circle.Y), PunchSeconds, vibrato: 1, elasticity: 1f);
            }
        }

        base.OnUpdate(deltaTime);
    }

    protected override string TargetOf(in MineralDestroyedEventData item) => item.aliveMineralGuid;

    protected override void OnEvent(in MineralDestroyedEventData item, MineralAspect target)
    {
        if (target.Mineral.visualAnimationRoot is { IsDestroyed: false } root)
        {
            root.CompleteTweens(withCallbacks: true);
            root.TweenScale(0f, ShrinkSeconds).SetEase(Ease.InBack);
            root.TweenRotation(root.EulerAngles + new Vector3(0f, 360f, 0f), SpinSeconds, RotateMode.FullTurn).SetEase(Ease.InQuad).SetDelay(SpinDelaySeconds);
        }
    }
}
