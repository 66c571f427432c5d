using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Input;

/// <summary>Clears last frame's manual input before the keyboard and the joystick write this frame's.</summary>
public sealed class PrepareInputSystem : SystemBase
{
    private Stash<InputComponent>? inputs;
    private Filter? filter;

    public override void OnAwake()
    {
        inputs = World!.GetStash<InputComponent>();
        filter = World.Filter.With<InputComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var entity in filter!)
        {
            inputs!.Get(entity).input = null;
        }
    }
}
