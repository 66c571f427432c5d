using System.Numerics;
using Game.Domain.Joystick;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Input;

/// <summary>
/// The on-screen joystick as manual input. The joystick widget reports moves and the release; from a
/// move to the release its last offset is this frame's input, every frame, even when the finger rests.
/// Runs after the keyboard, so the joystick wins a frame where both are used.
/// </summary>
public sealed class JoystickInputSystem : SystemBase, IJoystickInput
{
    private readonly JoystickModel joystick;
    private Stash<InputComponent>? inputs;
    private Filter? filter;
    private Vector2? direction;

    public JoystickInputSystem(JoystickModel joystick)
    {
        this.joystick = joystick ?? throw new ArgumentNullException(nameof(joystick));
    }

    /// <summary>The joystick's current offset; none while it is released.</summary>
    public Vector2? Direction => direction;

    public void OnJoystickMove(Vector2 offset) => direction = offset;

    public void OnJoystickDrop() => direction = null;

    public override void OnAwake()
    {
        inputs = World!.GetStash<InputComponent>();
        filter = World.Filter.With<InputComponent>().Build();
    }

    public override void OnUpdate(float deltaTime) => CheckManualMove();

    private void CheckManualMove()
    {
        if (direction is { } offset)
        {
            ManualInput.Write(joystick, inputs!, filter!, offset);
        }
    }
}
