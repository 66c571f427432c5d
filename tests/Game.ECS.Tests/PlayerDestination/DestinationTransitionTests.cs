/*
 * Checks which state a player destination moves to, from idle and from each of its walking, mining
 * and waiting states, and what the agent and the component hold afterwards. A test places the
 * destination, sets up input, energy, screens, deposits or events through DestinationHost, and
 * runs Step, which lets the systems react. The order matters: running out of energy can be read
 * only one frame after it is raised, while input and screen changes count in the next Step.
 */
using System.Numerics;
using Game.ECS.PlayerDestination;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests.PlayerDestination;

public sealed class DestinationTransitionTests
{
    /// <summary>What an idle destination meets in a frame.</summary>
    [Flags]
    public enum Situation
    {
        /// <summary>
        /// The values are separate bits, so a row can combine several conditions and HasFlag can
        /// test each one alone.
        /// </summary>
        None = 0,
        OutOfEnergy = 1,
        Input = 2,
        AutoMove = 4,
        DepositNear = 8,
        EventNear = 16,
        OtherScreen = 32,
    }

    /// <summary>
    /// Each row holds the situation, the name of the state after one frame and the expected log
    /// lines, joined by commas in the order they are written. The combined rows fix the priority:
    /// energy beats the screen gate, the gate beats input, input beats auto-move, and a deposit
    /// beats an event.
    /// </summary>
    public static TheoryData<Situation, string, string> IdleCases => new()
    {
        { Situation.None, "Idle", string.Empty },
        { Situation.OutOfEnergy | Situation.Input | Situation.DepositNear, "WaitForUserAction", "GoToWaitForUserAction" },
        { Situation.Input | Situation.AutoMove | Situation.DepositNear, "MoveByUserInput", "GoToMoveByUserInput" },
        { Situation.AutoMove, "MoveByAutoMove", "GoToMoveByAutoMove" },

        // Auto-move comes before the deposit; its own system, later in the frame, then starts mining.
        { Situation.AutoMove | Situation.DepositNear, "Mining", "GoToMoveByAutoMove,GoToMining" },
        { Situation.DepositNear | Situation.EventNear, "Mining", "GoToMining" },
        { Situation.EventNear, "WaitingLocationEvent", "GoToWaitLocationEvent" },
        { Situation.OtherScreen | Situation.Input | Situation.AutoMove | Situation.DepositNear, "Idle", string.Empty },
        { Situation.OtherScreen | Situation.OutOfEnergy, "WaitForUserAction", "GoToWaitForUserAction" },
    };

    [Theory]
    [MemberData(nameof(IdleCases))]
    public void An_idle_destination_takes_the_first_move_that_applies(Situation situation, string expected, string logged)
    {
        using var host = DestinationHost.Start();
        var at = new Vector3(0, 0, 10);
        host.StartIdleAt(at);
        if (situation.HasFlag(Situation.DepositNear))
        {
            // The deposit is 1.5 units to one side and the event 2.5 to the other. Both are within
            // reach, so the row with both tests priority and not distance.
            host.Host.SpawnDeposit(at + new Vector3(1.5f, 0, 0));
        }

        if (situation.HasFlag(Situation.EventNear))
        {
            host.Host.SpawnEvent(at + new Vector3(-2.5f, 0, 0));
        }

        if (situation.HasFlag(Situation.AutoMove))
        {
            host.AllowAutoMove();
        }

        if (situation.HasFlag(Situation.Input))
        {
            host.JoystickInput.OnJoystickMove(new Vector2(0, 1));
        }

        if (situation.HasFlag(Situation.OutOfEnergy))
        {
            host.RunOutOfEnergy();
            host.Step(); // published: readable in the next frame
        }

        if (situation.HasFlag(Situation.OtherScreen))
        {
            host.ShowOtherScreen();
        }

        // The capture opens after all the setup, including the extra frame for energy, so the log
        // holds only the transitions of the one frame under test.
        using var log = CaptureErrors.Start(LogLevel.Info);
        host.Step();

        Assert.Equal(expected, host.Machine.CurrentState!.Name);
        // Splitting an empty text would give one empty entry, so a row without log lines is
        // compared with an empty list instead.
        Assert.Equal(logged.Length == 0 ? [] : logged.Split(','), log.Lines);
        if (expected == "Idle")
        {
            Assert.False(host.Component.isMoving);
            Assert.Equal(Vector3.Zero, host.Agent.Velocity);
        }
    }

    [Fact]
    public void A_running_flow_closes_the_gate_like_another_screen()
    {
        using var host = DestinationHost.Start();
        Assert.True(host.World.IsAppOnMainScreenAndNoFlowRunning());
        // The flow stays open until SetResult is called, so the gate can be read while it is
        // running. It closes at once, with no frame in between, and is read again two frames after
        // the flow ends.
        var flow = new TaskCompletionSource();
        host.World.InitiateFlow(() => flow.Task);
        Assert.False(host.World.IsAppOnMainScreenAndNoFlowRunning());
        flow.SetResult();
        host.Step(2);
        Assert.True(host.World.IsAppOnMainScreenAndNoFlowRunning());
        host.ShowOtherScreen();
        Assert.False(host.World.IsAppOnMainScreenAndNoFlowRunning());
    }

    [Fact]
    public void Out_of_energy_stops_the_walk_and_held_input_walks_again_from_the_next_frame()
    {
        using var host = DestinationHost.Start();
        host.SpawnDestination(new Vector3(0, 0, 10));
        host.JoystickInput.OnJoystickMove(new Vector2(0, 1));
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));

        host.RunOutOfEnergy();
        // The first frame after the energy runs out still walks, because the change is not
        // readable yet. The second one stops the agent.
        host.Step();
        Assert.True(host.Component.isMoving);
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.WaitForUserAction));
        Assert.False(host.Component.isMoving);
        Assert.Equal(Vector3.Zero, host.Agent.Velocity);

        // The joystick was never dropped, so the waiting state sees the held input and walks again
        // one frame later. A full push of 1 gives a speed of 5.
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));
        Assert.Equal(new Vector3(0, 0, 5), host.Agent.Velocity);
    }

    [Fact]
    public void Input_walks_along_the_flattened_camera_at_five_times_the_push_and_letting_go_idles()
    {
        using var host = DestinationHost.Start();
        host.StartIdleAt(new Vector3(0, 0, 10));

        host.JoystickInput.OnJoystickMove(new Vector2(0, 0.5f));
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));
        // Half a push gives 0.5 × 5 = 2.5 along the camera's forward, while moveVector keeps the
        // push itself with its length of 0.5.
        AssertNear(new Vector3(0, 0, 2.5f), host.Agent.Velocity);
        Assert.Equal(0.5f, host.Component.moveVector.Length(), 5);
        Assert.False(host.Agent.UpdateRotation);
        Assert.Equal(999f, host.Agent.AngularSpeed);

        // Looking straight down, the camera has no forward along the ground: only sideways input moves.
        host.Location.Root("PlayerVCam").Rotation = MathX.FromEuler(90, 0, 0);
        // The sideways part gives 1 × 5 = 5 on X. The forward part has no direction to follow and
        // adds 0.
        host.JoystickInput.OnJoystickMove(new Vector2(1, 1));
        host.Step();
        AssertNear(new Vector3(5, 0, 0), host.Agent.Velocity);

        host.JoystickInput.OnJoystickDrop();
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.Idle));
        Assert.Equal(Vector3.Zero, host.Agent.Velocity);
        Assert.False(host.Component.isMoving);
        Assert.Equal(Vector3.Zero, host.Component.moveVector);
    }

    [Fact]
    public void Without_a_player_camera_walking_by_input_is_frozen_until_one_exists()
    {
        using var host = DestinationHost.Start();
        host.SpawnDestination(new Vector3(0, 0, 10));
        var camera = host.Location.Root("PlayerVCam");
        // An inactive camera object counts as no camera. The state still changes to walking, but
        // the velocity stays zero.
        camera.SetActive(false);
        host.JoystickInput.OnJoystickMove(new Vector2(0, 1));
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));
        Assert.Equal(Vector3.Zero, host.Agent.Velocity);

        // Letting go is not acted on while the camera is missing, so the state holds for both
        // frames and ends only in the first frame after the camera is active again.
        host.JoystickInput.OnJoystickDrop();
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));

        camera.SetActive(true);
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.Idle));
    }

    [Fact]
    public void Mining_faces_the_deposit_and_ends_on_its_removal_the_gate_input_or_energy()
    {
        using var host = DestinationHost.Start();
        var at = new Vector3(0, 0, 10);
        host.StartIdleAt(at);
        var (_, first) = host.Host.SpawnDeposit(at + new Vector3(1, 0, 1));
        host.Host.SpawnDeposit(at + new Vector3(-1, 0, 0));
        host.Step();

        Assert.True(host.IsIn(PlayerDestinationFsm.Mining));
        // The first deposit is about 1.41 units away and the second only 1, yet the first is the
        // target, so the nearest deposit does not win here.
        Assert.Equal(host.Location.EntityOf(first), host.World.GetStash<PlayerDestinationFsmStates.Mining>().Get(host.DestinationEntity).mineralEntity);
        host.Step();
        // The preferred look is a rotation. Turning the forward axis by it must give the unit
        // direction from the destination to the deposit.
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, host.Component.preferredLookAt!.Value));
        Assert.False(host.Component.isMoving);

        SceneObject.Destroy(first);
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.Idle));
        Assert.Null(host.Component.preferredLookAt);

        host.Step(); // the second deposit is within reach too
        Assert.True(host.IsIn(PlayerDestinationFsm.Mining));
        host.ShowOtherScreen();
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.Idle));

        // This frame starts mining again from idle, so the input that follows is tested against
        // mining and not against idle.
        host.CloseOtherScreen();
        host.Step();
        host.JoystickInput.OnJoystickMove(new Vector2(0, 1));
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.MoveByUserInput));

        host.JoystickInput.OnJoystickDrop();
        // Mining is entered by hand on a bare entity, and two frames are run because the energy
        // change is readable only in the second.
        PlayerDestinationFsm.GoToMining(ref host.Machine, host.World.CreateEntity());
        host.RunOutOfEnergy();
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.WaitForUserAction));
    }

    [Fact]
    public void Standing_exactly_on_the_deposit_faces_nothing()
    {
        using var host = DestinationHost.Start();
        var at = new Vector3(0, 0, 10);
        host.StartIdleAt(at);
        // With no offset between the agent and the deposit there is no direction to turn to, so
        // the look stays null although mining goes on.
        host.Host.SpawnDeposit(host.Agent.Position);
        host.Step(2);

        Assert.True(host.IsIn(PlayerDestinationFsm.Mining));
        Assert.Null(host.Component.preferredLookAt);
    }

    [Fact]
    public void Waiting_at_an_event_activates_it_once_per_arrival_and_ignores_everything_but_its_end()
    {
        using var host = DestinationHost.Start();
        var at = new Vector3(0, 0, 10);
        host.StartIdleAt(at);
        var (model, obj) = host.Host.SpawnEvent(at + new Vector3(0, 0, 2));
        host.Step();

        Assert.True(host.IsIn(PlayerDestinationFsm.WaitingLocationEvent));
        Assert.NotEqual(string.Empty, model.TypedModelKey);
        // The activation leaves a key in the model. Clearing it makes a second activation visible,
        // and the key must stay empty through three frames of input, another screen and no energy.
        host.Domain.Write(_ => model.Data.TypedModelKey.Value = string.Empty);

        host.JoystickInput.OnJoystickMove(new Vector2(0, 1));
        host.ShowOtherScreen();
        host.RunOutOfEnergy();
        host.Step(3);
        Assert.True(host.IsIn(PlayerDestinationFsm.WaitingLocationEvent));
        Assert.Equal(string.Empty, model.TypedModelKey);
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, host.Component.preferredLookAt!.Value));

        // Leaving and coming back to the same event activates it again.
        host.JoystickInput.OnJoystickDrop();
        // Input and the gate cannot end this state, so it is left by hand. The other screen is
        // still shown and keeps the destination idle for a frame, which makes the next step a new
        // arrival.
        PlayerDestinationFsm.GoToIdle(ref host.Machine);
        host.Step();
        host.CloseOtherScreen();
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.WaitingLocationEvent));
        Assert.NotEqual(string.Empty, model.TypedModelKey);

        SceneObject.Destroy(obj);
        host.Step();
        Assert.True(host.IsIn(PlayerDestinationFsm.Idle));
        Assert.Null(host.Component.preferredLookAt);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Normalized and rotated vectors carry rounding errors, so the distance between them is
        // compared with a small tolerance instead of testing for equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
    }
}
