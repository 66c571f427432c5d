/*
 * Checks the state machine whose states are components on an owner entity: entering a state sets
 * its component and leaving removes it. The constructor subscribes to component removals and
 * writes them to a log, from which the tests read the order of exits. The state objects are static
 * and shared, while each test has its own world.
 */
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Xunit;

namespace Korvane.Extensions.Tests;

public class StateMachineTests
{
    private record struct Idle(int Since);

    private record struct Moving(float Speed);

    private record struct Running;

    // The machine is a field: through a property a call would change a copy.
    private struct Machine
    {
        public StateMachine<Machine> Fsm;
    }

    private static readonly FsmState<Idle> IdleState = new();
    private static readonly FsmState<Moving> MovingState = new();
    /// <summary>
    /// A sub-state is built on its parent: entering it sets both components, Moving and Running.
    /// </summary>
    private static readonly FsmState<Moving, Running> RunningState = new(MovingState);

    private readonly Platform.Ecs.World world = new("fsm");
    private readonly List<string> log = new();

    public StateMachineTests()
    {
        // Only removals are logged, so entering a state leaves no trace in the log.
        world.GetStash<Idle>().OnRemoved((Entity _, in Idle _) => log.Add("-Idle"));
        world.GetStash<Moving>().OnRemoved((Entity _, in Moving _) => log.Add("-Moving"));
        world.GetStash<Running>().OnRemoved((Entity _, in Running _) => log.Add("-Running"));
    }

    [Fact]
    public void States_are_named_after_their_components_and_sub_states_after_both()
    {
        Assert.Equal("Idle", IdleState.Name);
        Assert.Equal("Moving.Running", RunningState.Name);
        Assert.Equal(".Running", new FsmState<Moving, Running>(null).Name);
    }

    [Fact]
    public void GoTo_leaves_the_old_state_before_entering_the_new_one_and_stamps_the_frame()
    {
        var loop = new FrameLoop();
        // The machine stamps changes with the frame of the current loop, so the loop must be
        // current before GoTo is called.
        using var current = loop.MakeCurrent();
        var owner = world.CreateEntity();
        var fsm = new StateMachine<Machine>(owner);
        Assert.Null(fsm.CurrentState);
        Assert.Equal(0, fsm.LastChangeFrame);

        loop.Tick(0.1f);
        fsm.GoTo(IdleState, new Idle(1));
        Assert.True(fsm.StateIs(IdleState));
        Assert.Equal(1, world.GetStash<Idle>().Get(owner).Since);
        Assert.Equal(1, fsm.LastChangeFrame);

        loop.Tick(0.1f);
        // Going to the state already active still leaves and re-enters it: the component is
        // removed, then set with the new value 2, and the frame is stamped again.
        fsm.GoTo(IdleState, new Idle(2));
        Assert.Equal(new[] { "-Idle" }, log);
        Assert.Equal(2, world.GetStash<Idle>().Get(owner).Since);
        Assert.Equal(2, fsm.LastChangeFrame);

        fsm.GoTo(RunningState, new Moving(3), default(Running));
        Assert.True(world.GetStash<Moving>().Has(owner) && world.GetStash<Running>().Has(owner));
        Assert.False(world.GetStash<Idle>().Has(owner));
        // The check is for the exact state object. Neither the parent of the active sub-state nor
        // a new state built from the same parts matches.
        Assert.False(fsm.StateIs(MovingState));
        Assert.False(fsm.StateIs(new FsmState<Moving, Running>(MovingState)));

        // A null state only leaves the current one. The type argument is spelled out because null
        // gives the compiler nothing to infer it from.
        fsm.GoTo<Idle>(null, default);
        Assert.Null(fsm.CurrentState);
        // The first -Idle comes from the re-entry, the second from leaving for Running. The
        // sub-state's component goes before its parent's.
        Assert.Equal(new[] { "-Idle", "-Idle", "-Running", "-Moving" }, log);
        Assert.False(world.GetStash<Moving>().Has(owner));
    }

    [Fact]
    public void A_machine_kept_in_a_component_changes_through_a_reference_and_states_serve_any_world()
    {
        var machines = world.GetStash<Machine>();
        var owner = world.CreateEntity();
        machines.Set(owner, new Machine { Fsm = new StateMachine<Machine>(owner) });
        machines.Get(owner).Fsm.GoTo(MovingState, new Moving(2));
        Assert.True(machines.Get(owner).Fsm.StateIs(MovingState));
        Assert.Equal(owner, machines.Get(owner).Fsm.Owner);

        var other = new Platform.Ecs.World("fsm other");
        var stranger = other.CreateEntity();
        // The world is taken from the entity passed in, so one shared state object changes only
        // that entity's world.
        MovingState.Enter(stranger, new Moving(5));
        Assert.Equal(5, other.GetStash<Moving>().Get(stranger).Speed);
        Assert.Equal(2, world.GetStash<Moving>().Get(owner).Speed);
        MovingState.Exit(owner);
        Assert.True(other.GetStash<Moving>().Has(stranger));
    }
}
