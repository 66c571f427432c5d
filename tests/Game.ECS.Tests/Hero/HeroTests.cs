/*
 * Checks how a spawned hero follows the player destination: turning, walking, animation speed and
 * taking over mining and event targets. The turning and walking tests use
 * DestinationHost.WithoutStates, where only the hero's systems run and the test itself writes
 * isMoving and preferredLookAt; the mining test uses DestinationHost.Start, where the
 * destination's states choose the targets. Objects are spawned first, then frames are stepped, and
 * results are read from the hero's scene object, its HeroComponent and its Animator.
 */
using System.Numerics;
using Game.ECS.Core;
using Game.ECS.Hero;
using Game.ECS.PlayerDestination;
using Game.ECS.Tests.PlayerDestination;
using Korvane.Platform.Animation;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests.Hero;

public sealed class HeroTests
{
    private const float Dt = WorldHost.Dt;

    /// <summary>
    /// Degrees about the vertical axis: 0 looks along +Z and 90 along +X, as the first case below
    /// shows with its destination at x = 2.
    /// </summary>
    private static Quaternion Yaw(float degrees) => MathX.FromEuler(0, degrees, 0);

    public static TheoryData<string, float, float, float, bool, float?, float> TurnCases => new()
    {
        // case, hero yaw, destination x and z, moving, facing wish yaw, yaw turned to
        { "a moving destination is turned to along the ground", 0, 2, 0, true, null, 90 },
        { "a facing wish wins over the movement", 0, 2, 0, true, -45, -45 },
        { "a standing destination with a wish is turned to", 0, 0, 2, false, 90, 90 },
        { "a standing destination without a wish is not", 30, 2, 0, false, null, 30 },
        { "a moving destination nearer than 0.1 is not", 30, 0.05f, 0.05f, true, null, 30 },
        { "a moving destination straight above is not", 30, 0, 0, true, null, 30 },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void The_hero_turns_a_share_of_the_way_each_frame_to_what_the_destination_asks(string _, float heroYaw, float x, float z, bool moving, float? wish, float targetYaw)
    {
        using var host = DestinationHost.WithoutStates();
        // Both are placed around (0, 0, 10). For x = z = 0 the hero goes 2 lower, so the
        // destination is well over 0.1 away yet gives no direction along the ground to turn to.
        host.SpawnDestination(new Vector3(x, 0, 10 + z));
        host.SpawnHero(new Vector3(0, x == 0 && z == 0 ? -2 : 0, 10), Yaw(heroYaw));
        host.Component.isMoving = moving;
        host.Component.preferredLookAt = wish is { } w ? Yaw(w) : null;

        host.Step();

        // One frame covers a share of Dt * 4 of the angle. A quaternion and its negative are the
        // same rotation, hence the absolute value of the dot product.
        var expected = MathX.Slerp(Yaw(heroYaw), Yaw(targetYaw), Dt * 4);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, host.Hero.Rotation)) > 0.99999f, $"rotation {MathX.ToEuler(host.Hero.Rotation)}");
        // rotationDelta is the angle left after this frame's turn: 90 * (1 - Dt * 4) when turning
        // from 0 to 90, and 0 in the cases without a turn.
        Assert.Equal(MathF.Abs(targetYaw - heroYaw) * (1 - (Dt * 4)), host.HeroComponent.rotationDelta, 1);
    }

    [Fact]
    public void A_hero_facing_away_turns_on_the_spot_first_and_advances_faster_the_more_it_faces()
    {
        using var host = DestinationHost.WithoutStates();
        host.SpawnDestination(new Vector3(0, 0, 14));
        // Yaw 90 looks along +X while the destination lies along +Z, so at first no part of the
        // facing points towards it.
        host.SpawnHero(new Vector3(0, 0, 10), Yaw(90));
        host.Component.isMoving = true;

        host.Step();
        Assert.Equal(new Vector3(0, 0, 10), host.Hero.Position);
        Assert.Equal(Vector3.Zero, host.HeroComponent.moveDelta);

        var steps = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            steps.Add(host.HeroComponent.moveDelta.Z);
        }

        // Each move is compared with the next one: the gain from facing the destination better
        // must outweigh the shrinking gap.
        Assert.All(steps.Zip(steps.Skip(1)), pair => Assert.True(pair.Second > pair.First));

        // Facing it squarely, a step covers the gap times the frame time times 10.
        host.Hero.Rotation = Quaternion.Identity;
        // Read before the step, because the step itself shortens the gap.
        var gap = 14 - host.Hero.Position.Z;
        host.Step();
        Assert.Equal(gap * Dt * 10, host.HeroComponent.moveDelta.Z, 4);
    }

    [Fact]
    public void At_a_smoothed_frame_time_of_at_least_0_15_the_walking_speed_is_the_raw_step_over_it()
    {
        using var host = DestinationHost.WithoutStates();
        host.SpawnDestination(new Vector3(0, 0, 10));
        host.SpawnHero(new Vector3(0, 0, 10), Quaternion.Identity);
        host.Component.isMoving = true;
        var states = host.World.GetStash<HeroAnimationStateComponent>();

        for (var i = 0; i < 4; i++)
        {
            // With a frame of 0.5 the follow factor is 0.5 * 10 = 5, yet the hero stops at the
            // destination, so moveDelta.Z is the gap of 1 and not 5.
            host.Destination.Position += new Vector3(0, 0, 1);
            host.Location.Engine.Step(0.5f);
        }

        var smoothed = host.Location.Engine.Loop.Time.SmoothDeltaTime;
        // Makes sure the long frames have brought the smoothed time into the range that the
        // expected speed holds for.
        Assert.True(smoothed >= 0.15f, $"smoothed {smoothed}");
        var state = states.Get(host.Location.EntityOf(host.Hero));
        Assert.Equal(1f, host.HeroComponent.moveDelta.Z, 4);
        Assert.Equal(1f, state.smoothDelta, 4);
        Assert.Equal(1f / smoothed, state.velocity, 3);
        Assert.Equal(state.velocity, Animator(host).GetFloat(HeroAnimateSystem.MoveYParameter));
        Assert.Equal(0f, Animator(host).GetFloat(HeroAnimateSystem.MoveXParameter));
    }

    [Fact]
    public void The_hero_takes_the_destination_targets_and_starts_mining_only_once_turned_and_slow()
    {
        using var host = DestinationHost.Start();
        var at = new Vector3(0, 0, 10);
        host.StartIdleAt(at);
        host.SpawnHero(at, Quaternion.Identity);
        host.HeroComponent.attackSpeedRandomAdditiveMultiplier = 0.15f;
        // The deposit is to the right of a hero looking along +Z, so mining needs a turn of about
        // 90 degrees first.
        var (_, deposit) = host.Host.SpawnDeposit(at + new Vector3(1.5f, 0, 0));
        var animator = Animator(host);

        // The hero's systems run before the destination's state systems, so a target set by a
        // state reaches the hero one frame later.
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.Mining));
        Assert.Equal(host.Location.EntityOf(deposit), host.HeroComponent.targetMineral);
        Assert.Equal(1.15f, animator.GetFloat(HeroAnimateSystem.MiningSpeedParameter), 5);

        var frames = 0;
        // The counter caps the wait, so a hero that never starts mining fails the assertion after
        // the loop instead of hanging the test.
        while (animator.GetInteger(HeroAnimateSystem.MiningParameter) == 0 && frames++ < 100)
        {
            Assert.True(host.HeroComponent.rotationDelta >= 25, $"turn {host.HeroComponent.rotationDelta}");
            host.Step();
        }

        Assert.Equal(1, animator.GetInteger(HeroAnimateSystem.MiningParameter)); // stone is mined with the pickaxe
        Assert.InRange(host.HeroComponent.rotationDelta, 0, 25);
        Assert.True(frames > 5);

        SceneObject.Destroy(deposit);
        host.Step();
        Assert.Equal(0, animator.GetInteger(HeroAnimateSystem.MiningParameter));
        host.Step();
        Assert.Equal(default, host.HeroComponent.targetMineral);

        var (_, chest) = host.Host.SpawnEvent(at + new Vector3(0, 0, 2));
        host.Step(2);
        Assert.True(host.IsIn(PlayerDestinationFsm.WaitingLocationEvent));
        Assert.Equal(host.Location.EntityOf(chest), host.HeroComponent.targetLocationEvent);
    }

    [Fact]
    public void Without_a_destination_the_hero_stays_as_it_is()
    {
        using var host = DestinationHost.WithoutStates();
        host.SpawnHero(new Vector3(1, 0, 10), Yaw(30));

        host.Step(3);

        Assert.Equal(new Vector3(1, 0, 10), host.Hero.Position);
        Assert.Equal(Vector3.Zero, host.HeroComponent.moveDelta);
        Assert.Equal(default, host.HeroComponent.targetMineral);
    }

    /// <summary>
    /// Needs a spawned hero whose controller already has its animator.
    /// </summary>
    private static Animator Animator(DestinationHost host) =>
        host.Location.Get<AnimationControllerComponent>(host.Hero).controller.Animator!;
}
