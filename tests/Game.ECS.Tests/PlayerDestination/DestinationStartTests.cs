/*
 * Checks how a player destination starts, what ends its wait for the user and that its position is
 * kept. Each test starts its own DestinationHost, sets the situation up, runs frames with Step and
 * then reads the state machine, the agent and the kept PlayerDestPosition. Input has to be set
 * before the Step that should see it.
 */
using System.Numerics;
using Game.ECS.PlayerDestination;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.ECS.Tests.PlayerDestination;

public sealed class DestinationStartTests
{
    [Fact]
    public void A_destination_starts_waiting_for_the_user_at_the_kept_position_even_beside_a_deposit()
    {
        using var host = DestinationHost.Start();
        var kept = new Vector3(2, 0, 20);
        host.Current.PlayerDestPosition = kept;
        // The deposit lies 1 unit from the kept position, close enough for an idle destination to
        // mine it, so staying in the waiting state shows that waiting ignores deposits.
        host.Host.SpawnDeposit(kept + new Vector3(1, 0, 0));
        host.SpawnDestination(new Vector3(0, 0, 0));
        // Capturing starts after the spawn and covers all three frames, so the single line also
        // proves that the state is entered once and not again each frame.
        using var log = CaptureErrors.Start(LogLevel.Info);

        host.Step(3);

        Assert.True(host.IsIn(PlayerDestinationFsm.WaitForUserAction));
        Assert.Equal(kept, host.Position);
        Assert.Equal(kept, host.Agent.Position);
        Assert.Equal(kept, host.Destination.Position);
        Assert.Equal(kept, host.Current.PlayerDestPosition);
        Assert.Equal(["GoToWaitForUserAction"], log.Lines);
        Assert.True(host.World.GetStash<PlayerDestinationFsmStates.WaitForUserAction>().Has(host.DestinationEntity));
    }

    [Fact]
    public void Waiting_for_the_user_ends_on_input_which_walks_in_the_same_frame_or_on_auto_move()
    {
        using var host = DestinationHost.Start();
        host.SpawnDestination(new Vector3(0, 0, 10));
        host.Step();

        host.JoystickInput.OnJoystickMove(new Vector2(0, 1));
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));
        Assert.True(host.Component.isMoving);
        Assert.True(host.Destination.Position.Z > 10);

        host.JoystickInput.OnJoystickDrop();
        host.Step();
        // Dropping the joystick ends the walk, so the waiting state is set by hand to test
        // auto-move from there.
        PlayerDestinationFsm.GoToWaitForUserAction(ref host.Machine);
        host.AllowAutoMove();
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
    }

    [Fact]
    public void The_position_is_kept_every_frame_while_there_is_a_destination()
    {
        using var host = DestinationHost.Start();
        host.Current.PlayerDestPosition = null;
        host.Step();
        Assert.Null(host.Current.PlayerDestPosition);

        host.SpawnDestination(new Vector3(0, 0, 10));
        host.JoystickInput.OnJoystickMove(new Vector2(1, 0));
        host.Step(5);

        Assert.True(host.Position.X > 0);
        Assert.Equal(host.Position, host.Current.PlayerDestPosition);
    }
}
