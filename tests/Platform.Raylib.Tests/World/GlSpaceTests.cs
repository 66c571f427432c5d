/*
 * Checks the step from the world's space to GL's, which mirrors x because the world is left-handed
 * and GL right-handed. The tests follow what the mirror touches: the camera, single points, the
 * order of a triangle's corners and the corners of a billboard. Sides and facings are worked out
 * with cross products, so a wrong sign anywhere turns a result around. No window is needed.
 */
using System.Numerics;
using Korvane.Platform.Cameras;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Raylib.Tests.World;

public sealed class GlSpaceTests
{
    /// <summary>
    /// The camera takes its place and direction from the scene object that carries it. Each call
    /// makes a scene manager of its own, so cameras of different tests never meet.
    /// </summary>
    private static Camera CameraAt(Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject("Camera", new SceneManager().ActiveScene) { LocalPosition = position, LocalRotation = rotation };
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_gl_camera_is_the_world_camera_mirrored_across_x()
    {
        // Turned 90 degrees to the right: the world camera looks along +X, the GL one along -X.
        var camera = CameraAt(new Vector3(3f, 4f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        camera.FieldOfView = 38f;

        var gl = GlSpace.From(camera);

        // Mirroring only flips a sign, so the position is compared exactly. Target and up pass
        // through the rotation and need a small tolerance.
        Assert.Equal(new Vector3(-3f, 4f, 5f), gl.Position);
        Assert.True(Vector3.Distance(new Vector3(-4f, 4f, 5f), gl.Target) < 1e-5f, gl.Target.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitY, gl.Up) < 1e-5f);
        Assert.Equal((38f, false), (gl.FovY, gl.Orthographic));
    }

    [Fact]
    public void A_point_the_world_camera_sees_on_its_right_the_gl_camera_sees_on_its_right()
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        var gl = GlSpace.From(camera);
        var point = GlSpace.Mirror(new Vector3(1f, 0f, 10f));

        // GL is right-handed: its right is forward x up.
        var forward = Vector3.Normalize(gl.Target - gl.Position);
        var right = Vector3.Cross(forward, gl.Up);
        // The mirrored point is (-1, 0, 10) and GL's right is (0, 0, 1) × (0, 1, 0) = (-1, 0, 0),
        // so the product is 1. The same point lies in the right half of the world camera's view.
        Assert.True(Vector3.Dot(point - gl.Position, right) > 0f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(1f, 0f, 10f)).X > 0.5f);
    }

    [Fact]
    public void An_orthographic_camera_gives_gl_the_height_of_its_view_and_its_clip_planes()
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        camera.Orthographic = true;
        camera.OrthographicSize = 6f;
        camera.NearClip = 0.5f;
        camera.FarClip = 80f;

        var gl = GlSpace.From(camera);

        // OrthographicSize is half the view's height, so 6 becomes 12; in this mode FovY carries a
        // height and not an angle.
        Assert.Equal((12f, true, 0.5f, 80f), (gl.FovY, gl.Orthographic, gl.Near, gl.Far));
    }

    [Fact]
    public void Triangles_go_to_gl_turned_over_so_that_mirrored_fronts_stay_fronts()
    {
        var (a, b, c) = (new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f));
        // Clockwise seen from -Z in the world (its front faces the camera there).
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0f);

        var corners = new[] { a, b, c };
        // Left in the old order, the mirrored corners would have a cross product along +Z and show
        // their back to the viewer. GlOrder has to change the order to undo that.
        var (i, j, k) = GlSpace.GlOrder(0, 1, 2);
        var (ga, gb, gc) = (GlSpace.Mirror(corners[i]), GlSpace.Mirror(corners[j]), GlSpace.Mirror(corners[k]));

        // GL's front is counter-clockwise, its right-handed cross pointing at the viewer (still on -Z).
        Assert.True(Vector3.Dot(Vector3.Cross(gb - ga, gc - ga), -Vector3.UnitZ) > 0f);
    }

    [Fact]
    public void A_billboard_faces_the_camera_as_a_gl_front()
    {
        var camera = CameraAt(new Vector3(0f, 5f, -5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f));
        var obj = camera.SceneObject;
        Span<Vector3> corners = stackalloc Vector3[4];

        GlSpace.BillboardCorners(new Vector3(1f, 0f, 2f), obj.Right, obj.Up, 0.5f, corners);

        var towardCamera = GlSpace.Mirror(obj.Position) - corners[0];
        Assert.True(Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), towardCamera) > 0f);
        // Corners 0 and 2 lie opposite each other. With 0.5 as half the side the square measures 1
        // × 1, so its diagonal is √2, and the midpoint of the two is the mirrored centre.
        Assert.True(MathF.Abs(Vector3.Distance(corners[0], corners[2]) - MathF.Sqrt(2f)) < 1e-5f);
        Assert.Equal(GlSpace.Mirror(new Vector3(1f, 0f, 2f)), (corners[0] + corners[2]) * 0.5f);
    }
}
