using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Core;

/// <summary>Updates every camera rig once per frame, after the world has moved what the cameras follow.</summary>
public sealed class CameraRigUpdateSystem : SystemBase
{
    private Stash<CameraRigComponent> cameraRigStash = null!;
    private Filter cameraRigFilter = null!;

    public override void OnAwake()
    {
        cameraRigStash = World!.GetStash<CameraRigComponent>();
        cameraRigFilter = World.Filter.With<CameraRigComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var entity in cameraRigFilter)
        {
            cameraRigStash.Get(entity).rig?.ManualUpdate();
        }
    }
}
