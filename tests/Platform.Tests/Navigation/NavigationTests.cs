/*
 * Checks path finding on baked walkable areas and the agents that move over them. Most tests share
 * one static field with a wall, while the test for unreachable goals builds two separate islands.
 * An agent only takes note of a destination when it is set; the path is searched and the movement
 * made in Step, so tests must step an agent before they look at its path. Time steps are passed in
 * by hand, which makes the distances covered predictable.
 */
using System.Numerics;
using Korvane.Platform.Navigation;
using Xunit;

namespace Platform.Tests.Navigation;

public class NavigationTests
{
    // A 20 × 10 m field with a wall across the middle that leaves a gap only at its top (z from 8 to 10).
    private static readonly NavMesh Field = new(new NavAreaDefinition
    {
        CellSize = 0.25f,
        Walkable = [[new(0, 0), new(20, 0), new(20, 10), new(0, 10)]],
        Obstacles = [new NavBoxObstacle(new Vector2(10, 4), new Vector2(1, 8))],
    });

    private static void Run(NavAgent agent, int steps, float dt = 1f / 32)
    {
        for (var i = 0; i < steps; i++)
        {
            agent.Step(dt);
        }
    }

    [Fact]
    public void A_path_goes_round_the_wall_and_the_agent_arrives_along_it()
    {
        var agent = new NavAgent(Field, new Vector3(2, 0, 2)) { Speed = 5, Acceleration = 1000 };
        agent.SetDestination(new Vector3(18, 0, 2));
        // Setting a destination only marks a path as pending. The step of zero length below then
        // finds the path without moving the agent, so the first corner is still its start.
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);

        agent.Step(0);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(2, 0, 2), agent.Corners[0]);
        Assert.Equal(new Vector3(18, 0, 2), agent.Corners[^1]);
        // The wall spans x 9.5 to 10.5 and z 0 to 8, so any route must pass at z 8 or above. Each
        // side is 8 across and 6 up, a leg of 10, which makes about 20 in all against 16 straight
        // through.
        Assert.Contains(agent.Corners, c => c.Z >= 8);
        for (var i = 1; i < agent.Corners.Count; i++)
        {
            Assert.True(Field.HasLineOfSight(agent.Corners[i - 1], agent.Corners[i]));
        }

        // Round the wall is far longer than straight through it, and the corners are few once pulled straight.
        Assert.InRange(agent.RemainingDistance, 2 * MathF.Sqrt(64 + 36) - 1, 2 * MathF.Sqrt(64 + 36) + 1);
        Assert.InRange(agent.Corners.Count, 3, 6);

        var before = agent.RemainingDistance;
        // At this acceleration full speed is reached within the first step, 1000 / 32 being more
        // than 5, so eight steps cover 8 * 5 / 32 = 1.25.
        Run(agent, 8);
        Assert.Equal(before - (8 * 5f / 32), agent.RemainingDistance, 2);
        Run(agent, 400);
        Assert.Equal(0, agent.RemainingDistance, 3);
        Assert.Equal(18, agent.Position.X, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_stops_at_its_stopping_distance_and_turns_towards_where_it_goes()
    {
        var agent = new NavAgent(Field, new Vector3(2, 0, 9)) { Speed = 4, StoppingDistance = 1.5f, AngularSpeed = 999, Acceleration = 1000 };
        agent.SetDestination(new Vector3(8, 0, 9));
        Run(agent, 200);

        // The goal is at x 8 and the agent halts 1.5 short of it, at 6.5.
        Assert.Equal(1.5f, agent.RemainingDistance, 2);
        Assert.Equal(6.5f, agent.Position.X, 2);
        var forward = Vector3.Transform(Vector3.UnitZ, agent.Rotation);
        Assert.Equal(1, forward.X, 3);
    }

    [Fact]
    public void Unreachable_or_far_off_destinations_give_no_path()
    {
        // The islands are 6 m apart, between x 4 and x 10, so both ends can be walkable with no
        // way between them.
        var islands = new NavMesh(new NavAreaDefinition
        {
            Walkable = [[new(0, 0), new(4, 0), new(4, 4), new(0, 4)], [new(10, 0), new(14, 0), new(14, 4), new(10, 4)]],
        });
        // The list starts with an entry to show that a failed search empties it and leaves no
        // stale corners.
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(islands.FindPath(new Vector3(1, 0, 1), new Vector3(12, 0, 1), corners));
        Assert.Empty(corners);
        Assert.False(islands.FindPath(new Vector3(1, 0, 1), new Vector3(40, 0, 1), corners));

        var agent = new NavAgent(islands, new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(12, 0, 1));
        agent.Step(0.1f);
        // A failed search also ends the pending state. RemainingDistance is then 0, just as on
        // arrival, so HasPath is needed to tell the two apart.
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(0, agent.RemainingDistance);
    }

    /// <summary>
    /// The height is replaced by that of the area, but it counts towards the reach: 12 above is too
    /// far for a reach of 10. The point at x 10.2 lies inside the wall and goes to the nearer face,
    /// 0.3 away at 10.5, not 0.7 away at 9.5.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        { new Vector3(3, 0, 3), 10, true, new Vector3(3, 0, 3) },
        { new Vector3(3, 2, 3), 10, true, new Vector3(3, 0, 3) },
        { new Vector3(-3, 0, 5), 10, true, new Vector3(0, 0, 5) },
        { new Vector3(-3, 0, 5), 2, false, default },
        { new Vector3(10.2f, 0, 2), 10, true, new Vector3(10.5f, 0, 2) },
        { new Vector3(3, 12, 3), 10, false, default },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_walkable_point_within_reach(Vector3 point, float reach, bool found, Vector3 expected)
    {
        Assert.Equal(found, Field.SamplePosition(point, out var hit, reach));
        if (found)
        {
            // X and Z are compared to one decimal only, while the height must match more closely.
            Assert.Equal(expected.X, hit.X, 1);
            Assert.Equal(expected.Y, hit.Y, 3);
            Assert.Equal(expected.Z, hit.Z, 1);
        }
    }

    [Fact]
    public void A_velocity_set_without_a_path_moves_the_agent_every_step_and_the_edge_holds_it()
    {
        var agent = new NavAgent(Field, new Vector3(8, 0, 2)) { UpdateRotation = false };
        agent.Velocity = new Vector3(2, 0, 1);
        // Eight steps of 1/16 make half a second, so the velocity (2, 0, 1) moves the agent by (1,
        // 0, 0.5).
        Run(agent, 8, 1f / 16);
        Assert.Equal(new Vector3(9, 0, 2.5f), agent.Position);

        // At the wall's face (x 9.5) it slides along the axis that is still open.
        Run(agent, 24, 1f / 16);
        Assert.InRange(agent.Position.X, 9.25f, 9.5f);
        // Another 1.5 seconds at 1 along Z lead from 2.5 to 4, although X is blocked by the wall.
        Assert.Equal(4f, agent.Position.Z, 1);
        Assert.True(Field.IsWalkable(agent.Position));

        agent.Velocity = Vector3.Zero;
        var still = agent.Position;
        Run(agent, 4);
        Assert.Equal(still, agent.Position);

        agent.SetDestination(new Vector3(2, 0, 2));
        // Warping drops the destination that was set just before, so no later step walks the agent
        // back towards it.
        agent.Warp(new Vector3(5, 0, 5));
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(5, 0, 5), agent.Position);
    }

    [Fact]
    public void Stepping_agents_that_walk_or_are_steered_allocates_nothing()
    {
        var agents = new NavAgents();
        for (var i = 0; i < 20; i++)
        {
            var agent = new NavAgent(Field, new Vector3(1 + (i % 5), 0, 1 + (i / 5)));
            agents.Add(agent);
            // Half of the agents follow a path and half are steered by velocity, so both ways of
            // moving are measured.
            if (i % 2 == 0)
            {
                agent.SetDestination(new Vector3(18, 0, 1 + (i / 5)));
            }
            else
            {
                agent.Velocity = new Vector3(0.5f, 0, 0);
            }
        }

        // The first step finds the paths of the walking agents and stays outside the measurement.
        agents.Step(1f / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame == 60)
            {
                // A new destination halfway through puts a fresh path search inside the measured
                // frames, so searching again must not allocate either.
                agents.All[0].SetDestination(new Vector3(2, 0, 9));
            }

            agents.Step(1f / 60);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
