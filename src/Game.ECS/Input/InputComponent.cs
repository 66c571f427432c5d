using System.Numerics;
using Korvane.Platform.Ecs;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.Input;

/// <summary>
/// This frame's manual movement: x to the right, y forward, each about −1 to 1, not normalised; none
/// when nobody pushes the joystick or the movement keys. Cleared at the start of every frame.
/// </summary>
public struct InputComponent
{
    public Vector2? input;
}

/// <summary>Puts <see cref="InputComponent"/> on its object's entity (the player destination).</summary>
public sealed class InputProvider : Provider<InputComponent>
{
}
