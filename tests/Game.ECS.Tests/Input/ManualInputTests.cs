/*
 * Checks what the keyboard and joystick systems write to the destination's InputComponent, and
 * that accepted input switches auto-move off. Each test spawns a destination, turns auto-move on,
 * sets the sources and reads the result after a step.
 */
using System.Numerics;
using Game.ECS.Input;
using Game.ECS.Tests.PlayerDestination;
using Xunit;

namespace Game.ECS.Tests.Input;

public sealed class ManualInputTests
{
    [Theory]
    [InlineData(0.05f, 0.05f, false)] // squared length 0.005: inside the dead zone
    [InlineData(0f, 0.1f, true)] // squared length 0.01: on its edge, accepted
    [InlineData(-1f, 1f, true)]
    public void Keys_count_from_the_dead_zone_on_and_then_switch_auto_move_off(float h, float v, bool accepted)
    {
        using var host = DestinationHost.Start();
        host.SpawnDestination(Vector3.Zero);
        host.AllowAutoMove();
        // AxesAt holds both axes at one shared size, which is why the cases use equal sizes or 0.
        host.Keyboard.Axes = DestinationHost.AxesAt(h, v);

        host.Step();

        var input = host.Location.Get<InputComponent>(host.Destination).input;
        Assert.Equal(accepted ? new Vector2(h, v) : null, input);
        Assert.Equal(!accepted, host.Joystick.IsAutoMoveActive.Value);
    }

    [Fact]
    public void A_held_joystick_gives_its_last_offset_every_frame_and_wins_over_the_keys_until_dropped()
    {
        using var host = DestinationHost.Start();
        host.SpawnDestination(Vector3.Zero);
        host.AllowAutoMove();
        host.Keyboard.Axes = DestinationHost.AxesAt(1, 0);
        ref var input = ref host.Location.Get<InputComponent>(host.Destination).input;

        // The offset is sent once; later frames must repeat it without another call. The joystick
        // system runs after the keyboard one, so the held keys do not replace it.
        host.JoystickInput.OnJoystickMove(new Vector2(0.3f, 0.4f));
        host.Step();
        Assert.False(host.Joystick.IsAutoMoveActive.Value);
        Assert.Equal(new Vector2(0.3f, 0.4f), host.Location.Get<InputComponent>(host.Destination).input);

        host.Step(3);
        Assert.Equal(new Vector2(0.3f, 0.4f), host.Location.Get<InputComponent>(host.Destination).input);

        host.JoystickInput.OnJoystickDrop();
        host.Step();
        Assert.Equal(new Vector2(1, 0), host.Location.Get<InputComponent>(host.Destination).input);

        // With neither source left, the last value must not linger: the input becomes null, not
        // zero.
        host.Keyboard.Axes = null;
        host.Step();
        Assert.Null(host.Location.Get<InputComponent>(host.Destination).input);
    }
}
