using System.Numerics;

namespace Game.ECS.Input;

/// <summary>
/// Where the joystick's offsets go: the world's joystick input, which keeps the latest offset as the
/// hero's manual direction until the drop, and switches auto-move off while it steers.
/// </summary>
public interface IJoystickInput
{
    void OnJoystickMove(Vector2 offset);

    void OnJoystickDrop();
}
