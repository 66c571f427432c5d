/*
 * Covers the auto-move state of the player destination: choosing a point, walking, arriving and
 * being interrupted. Each test starts a host, puts the destination into idle, allows auto-move and
 * steps frames, leaving the state systems to make the transitions. Points count as ahead along
 * increasing z. Step counts matter, because a published event such as running out of energy
 * becomes readable only a frame later.
 */
using System.Numerics;
using Game.ECS.PlayerDestination;
using Korvane.Platform.Mathematics;
using Xunit;
using static Game.ECS.Tests.PlayerDestination.DestinationTransitionTests;

namespace Game.ECS.Tests.PlayerDestination;

public sealed class AutoMoveTests
{
    // Interest points of the markers scene: (0, 0, 14.9), (-3, 0, 15), (0, 0, 30), (4, 9, 30).
    [Theory]
    [InlineData(10f, -3f, 15f)] // 14.9 lies 4.9 ahead: too near; 15 is exactly 5 ahead
    [InlineData(20f, 4f, 30f)] // two at the same z: the later one
    public void Entering_auto_move_heads_for_the_nearest_interest_point_at_least_five_ahead(float z, float targetX, float targetZ)
    {
        using var host = DestinationHost.Start();
        host.StartIdleAt(new Vector3(0, 0, z));
        // Auto-move needs both the "automove" star lock raised to level 1 and the joystick's
        // switch turned on; this call does both.
        host.AllowAutoMove();

        host.Step();

        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
        // Height is left out: the marker at (4, 9, 30) sits at 9, which need not be the height the
        // agent heads for.
        Assert.Equal(targetX, host.Agent.Destination.X);
        Assert.Equal(targetZ, host.Agent.Destination.Z);
    }

    [Fact]
    public void Auto_move_walks_to_its_point_goes_idle_on_arrival_and_picks_the_next_point()
    {
        using var host = DestinationHost.Start();
        host.StartIdleAt(new Vector3(0, 0, 10));
        host.AllowAutoMove();
        host.Step(3);

        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
        Assert.True(host.Component.isMoving);
        Assert.False(host.Agent.UpdateRotation);
        Assert.Equal(5f, host.Agent.Speed);
        // Written before this frame's navigation step: last step's velocity over the speed.
        AssertNear(Vector3.Normalize(host.Agent.Velocity), Vector3.Normalize(host.Component.moveVector));
        // The vector is velocity divided by the speed of 5, so a velocity of 2.5 gives a length of
        // 0.5 and full speed gives 1.
        Assert.InRange(host.Component.moveVector.Length(), 0.01f, 1f);

        // Ends as soon as the second point is chosen; the cap of 200 frames keeps a stuck agent
        // from looping forever.
        for (var i = 0; i < 200 && host.Agent.Destination.Z < 30; i++)
        {
            host.Step();
        }

        Assert.Equal(30f, host.Agent.Destination.Z);
        // Arrival needs less than 1 unit left to the point at z 15, so the destination must have
        // passed 14.
        Assert.True(host.Position.Z > 14);
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
    }

    [Fact]
    public void Arrival_is_a_remaining_distance_below_one_and_leaving_clears_the_path_but_keeps_the_facing()
    {
        using var host = DestinationHost.Start();
        host.StartIdleAt(new Vector3(0, 0, 10));
        host.AllowAutoMove();
        host.Step();
        var at = host.Agent.Position;
        // A stopped agent keeps its place, so the remaining distance stays exactly what the test
        // sets: first 1, then 0.99.
        host.Agent.IsStopped = true;
        var facing = MathX.FromEuler(0, 30, 0);
        host.Component.preferredLookAt = facing;

        host.Agent.SetDestination(at + new Vector3(0, 0, 1));
        host.Step(2);
        Assert.Equal(1f, host.Agent.RemainingDistance);
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
        Assert.True(host.Component.isMoving);

        host.Agent.SetDestination(at + new Vector3(0, 0, 0.99f));
        // Switched off before arrival, or idle would lead straight back into auto-move and the
        // state could not be observed.
        host.Joystick.SetAutoMoveActive(false);
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.Idle));
        Assert.False(host.Agent.HasPath);
        Assert.False(host.Component.isMoving);
        Assert.Equal(facing, host.Component.preferredLookAt);
    }

    [Fact]
    public void With_no_point_ahead_auto_move_stands_until_something_else_ends_it()
    {
        using var host = DestinationHost.Start();
        // The farthest interest points lie at z 30, so from 60 nothing is ahead.
        host.StartIdleAt(new Vector3(0, 0, 60));
        host.AllowAutoMove();
        host.Step(10);

        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
        Assert.False(host.Component.isMoving);
        AssertNear(new Vector3(0, 0, 60), host.Position);

        host.ShowOtherScreen();
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.Idle));

        host.CloseOtherScreen();
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
        // The event stands just one unit ahead, and this time auto-move gives way to waiting for
        // it.
        host.Host.SpawnEvent(new Vector3(0, 0, 61));
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.WaitingLocationEvent));
    }

    [Fact]
    public void Input_and_running_out_of_energy_end_auto_move()
    {
        using var host = DestinationHost.Start();
        host.StartIdleAt(new Vector3(0, 0, 10));
        host.AllowAutoMove();
        host.Step(2);

        host.RunOutOfEnergy();
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.WaitForUserAction));
        Assert.False(host.Agent.HasPath);

        // Running out of energy leaves the auto-move switch on, so the next frame resumes walking;
        // joystick input below turns the switch off.
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByAutoMove));
        host.JoystickInput.OnJoystickMove(new Vector2(1, 0));
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));
        Assert.False(host.Joystick.IsAutoMoveActive.Value);
    }
}
