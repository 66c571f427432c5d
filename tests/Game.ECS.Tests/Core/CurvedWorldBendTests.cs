/*
 * Compares the two ways of bending a world point for a camera, CurvedWorldBend and
 * CurvedWorldUtils.WorldToCurvedWorld, and requires them to agree within 0.001 units.
 */
using System.Numerics;
using Game.ECS.Core;
using Korvane.Platform.Cameras;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests.Core;

public sealed class CurvedWorldBendTests
{
    [Fact]
    public void The_drawn_bend_puts_every_point_where_the_world_views_place_it()
    {
        // Yaw and a 48 degree pitch tilt the view off the world axes, so a bend that assumed an
        // axis-aligned camera would miss the expected points.
        var obj = new SceneObject("Camera", new SceneManager().ActiveScene)
        {
            LocalPosition = new Vector3(0f, 11f, -8f),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 48f * MathF.PI / 180f, 0f),
        };
        var camera = obj.AddComponent<Camera>();
        // The bend takes the camera once in Begin, and each later Apply receives only the point.
        var bend = new CurvedWorldBend();
        bend.Begin(camera);

        foreach (var point in new[] { Vector3.Zero, new Vector3(2.5f, 0f, 10f), new Vector3(-6f, 1f, 25f), new Vector3(4f, 0f, 60f), new Vector3(0f, 3f, 86f) })
        {
            var expected = CurvedWorldUtils.WorldToCurvedWorld(camera, point);
            Assert.True(Vector3.Distance(expected, bend.Apply(point)) < 1e-3f, $"{point}: {bend.Apply(point)} and {expected}");
        }

        // Ahead of the camera by the curve offset nothing sinks; nearer and farther both sink.
        var mark = obj.Position + (obj.Forward * CurvedWorldUtils.CURVE_OFFSET);
        Assert.True(Vector3.Distance(mark, bend.Apply(mark)) < 1e-3f);
    }
}
