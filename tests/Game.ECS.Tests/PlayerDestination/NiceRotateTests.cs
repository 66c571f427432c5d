/*
 * Checks over two frames how the destination's angle drifts and how its rotation follows, by
 * repeating the calculation with the same frame time.
 */
using System.Numerics;
using Game.ECS.Core;
using Game.ECS.PlayerDestination;
using Korvane.Platform.Mathematics;
using Xunit;

namespace Game.ECS.Tests.PlayerDestination;

public sealed class NiceRotateTests
{
    [Fact]
    public void The_angle_drifts_towards_the_mirrored_x_and_the_rotation_eases_to_it_within_the_frame_only()
    {
        using var host = DestinationHost.Start();
        host.SpawnDestination(new Vector3(2, 0, 10));
        const float dt = WorldHost.Dt;

        host.Step();
        var first = MathX.MoveTowards(0, -2, 2 * dt);
        // The step is the remaining distance times dt, so it shrinks on the way to -2: first 2 ×
        // dt, then (2 - 2 × dt) × dt.
        var second = MathX.MoveTowards(first, -2, MathF.Abs(-2 - first) * dt);
        host.Step();

        Assert.Equal(second, host.World.GetStash<PlayerDestinationMoveStateComponent>().Get(host.DestinationEntity).angle, 5);
        var expected = MathX.Slerp(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, second * MathF.PI / 180), dt * 5);
        var rotation = host.Location.Get<RotationComponent>(host.Destination).rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation)) > 0.999999f);
        Assert.NotEqual(Quaternion.Identity, rotation);
        Assert.Equal(Quaternion.Identity, host.Destination.Rotation);
    }
}
