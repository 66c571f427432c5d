using System.Numerics;
using Game.Domain.Joystick;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Input;

namespace Game.ECS.Input;

/// <summary>
/// The movement keys as manual input: the two movement axes, once pushed past the dead zone, switch
/// automatic movement off and become every input component's value as they stand (not normalised).
/// The keys reach the world only while the main menu is the front screen with nothing over it, the
/// same rule the screen tree gives the joystick (a press on a screen or popup above the menu never
/// reaches it): typing in the debug console or browsing a shop leaves the hero where it is.
/// </summary>
public sealed class KeyboardInputSystem : SystemBase
{
    /// <summary>The axes count only from this squared length on (a length of 0.1).</summary>
    public const float DeadZoneSquared = 0.01f;

    private readonly JoystickModel joystick;
    private Stash<InputComponent>? inputs;
    private Filter? filter;

    public KeyboardInputSystem(JoystickModel joystick)
    {
        this.joystick = joystick ?? throw new ArgumentNullException(nameof(joystick));
    }

    /// <summary>The engine's movement axes, set by the host that updates them; without them the keyboard gives nothing.</summary>
    public InputAxes? Axes { get; set; }

    public override void OnAwake()
    {
        inputs = World!.GetStash<InputComponent>();
        filter = World.Filter.With<InputComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (Axes == null || App.Current is not { } app || !app.IsMainScreenInFront())
        {
            return;
        }

        var axes = new Vector2(Axes.GetAxis(InputAxes.Horizontal), Axes.GetAxis(InputAxes.Vertical));
        if (axes.LengthSquared() < DeadZoneSquared)
        {
            return;
        }

        ManualInput.Write(joystick, inputs!, filter!, axes);
    }
}

/// <summary>What accepted manual input does, whichever source gave it.</summary>
internal static class ManualInput
{
    public static void Write(JoystickModel joystick, Stash<InputComponent> inputs, Filter filter, Vector2 value)
    {
        if (joystick.IsAutoMoveActive.Value)
        {
            joystick.SetAutoMoveActive(false);
        }

        foreach (var entity in filter)
        {
            inputs.Get(entity).input = value;
        }
    }
}
