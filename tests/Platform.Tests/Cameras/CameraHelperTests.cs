/*
 * Tests the camera helpers: the background plane that shifts with the camera's angles, the
 * orthographic size scaler, the custom culling matrix, and the static switch that blanks the main
 * camera under overlays. The first class builds a scene with one main camera and calls the
 * components directly, without a frame loop. The second works on static state that outlives a
 * test, so it must put that state back.
 */
using System.Numerics;
using Korvane.Platform.Cameras;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Cameras;

public class CameraHelperTests
{
    private readonly SceneManager scenes = new();
    private readonly Korvane.Platform.Scene.Scene scene;
    private readonly Camera camera;

    /// <summary>
    /// The camera is marked as main because LocationBackgroundPlane is given no camera and finds
    /// the main one itself.
    /// </summary>
    public CameraHelperTests()
    {
        scene = scenes.CreateScene("location");
        camera = new SceneObject("Main Camera", scene).AddComponent(new Camera { IsMain = true, Orthographic = true });
    }

    /// <summary>
    /// Turns the shared camera to the given Euler angles in degrees, then adds a plane on an object
    /// of its own. Passing null for the material gives a plane that draws nothing.
    /// </summary>
    private LocationBackgroundPlane Background(Vector3 cameraAngles, Vector3 origin = default, string? material = "mat:background")
    {
        camera.SceneObject.Rotation = MathX.FromEuler(cameraAngles);
        return new SceneObject("Background", scene).AddComponent(new LocationBackgroundPlane { mat = material, originAngles = origin });
    }

    /// <summary>
    /// The wrap works one way only: 200 comes round to −160, but 0 − 200 stays at −200.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 30f)]
    [InlineData(200f, 0f, -160f)]
    [InlineData(0f, 200f, -200f)]
    [InlineData(350f, 10f, -20f)]
    public void Camera_angles_are_taken_from_the_origin_and_those_above_180_come_round(float yaw, float originYaw, float expected)
    {
        var plane = Background(new Vector3(0, yaw, 0), new Vector3(0, originYaw, 0));
        Assert.Equal(expected, plane.CameraAnglesNormalized.Y, 3);
    }

    [Fact]
    public void Without_a_main_camera_the_angles_are_zero_and_without_a_material_nothing_is_drawn()
    {
        var plane = Background(new Vector3(10, 20, 0), material: null);
        // The plane looks for the main camera when it is asked, so clearing the flag after the
        // plane was made still brings the angles down to zero.
        camera.IsMain = false;
        Assert.Equal(Vector3.Zero, plane.CameraAnglesNormalized);
        Assert.Equal(0, plane.WriteVertices(new BackgroundVertex[LocationBackgroundPlane.VertexCount]));
    }

    [Fact]
    public void A_camera_turned_30_degrees_right_shifts_the_middle_of_the_background_left_and_keeps_its_edges()
    {
        var plane = Background(new Vector3(0, 30, 0));
        var vertices = new BackgroundVertex[LocationBackgroundPlane.VertexCount];
        // The grid has 9 by 9 quads of 4 vertices, 324 in all. A vertex sits at (row × 9 + column)
        // × 4 + corner.
        Assert.Equal(324, plane.WriteVertices(vertices));

        // Row 0, column 4 starts at u = 4/9, a hair off the middle: shifted by 30 / −90 × bulge × 5.
        var middle = vertices[4 * 4];
        // Only the position is shifted. The texture coordinate keeps the unshifted grid value, and
        // that makes the image appear to move.
        Assert.Equal(new Vector2(4f / 9, 0), middle.TextureCoordinate);
        Assert.Equal((4f / 9) + (30f / -90 * LocationBackgroundPlane.Bulge(4f / 9) * 5), middle.Position.X, 4);
        Assert.Equal(-0.8332f, middle.Position.X - (4f / 9), 3);
        Assert.Equal(-1, middle.Position.Z);

        // The quad's corners go (left, bottom), (left, top), (right, top), (right, bottom); the edges stay put.
        Assert.Equal(new Vector3(0, 0, -1), vertices[0].Position);
        Assert.Equal(new Vector3(0, 1f / 9, -1), vertices[1].Position);
        // Column 8, corner 3 is the bottom right of the row. Its X stays exactly 1 because the
        // bulge fades to nothing at the edges, so turning the camera opens no gap there.
        Assert.Equal(new Vector3(1, 0, -1), vertices[(8 * 4) + 3].Position);
        Assert.Equal(0.5f, LocationBackgroundPlane.Bulge(0.5f));
    }

    [Fact]
    public void Pitch_moves_the_background_up_with_scale_and_offset_applied_after()
    {
        // Pitch is divided by +90 where yaw is divided by −90, so 45 degrees gives a factor of 0.5
        // and an upward shift.
        var plane = Background(new Vector3(45, 0, 0));
        plane.scale = new Vector2(2, 3);
        plane.offset = new Vector2(0.5f, -1);
        var vertices = new BackgroundVertex[LocationBackgroundPlane.VertexCount];
        plane.WriteVertices(vertices);

        // Row 4, column 0, bottom left corner: u = 0, v = 4/9.
        var v = vertices[4 * 9 * 4];
        Assert.Equal(0.5f, v.Position.X, 5);
        // Scale multiplies the shifted position and the offset is added last: (0.444 + 1.25) × 3 −
        // 1 is about 4.08. Swapping the two steps would give another result.
        Assert.Equal((((4f / 9) + (0.5f * LocationBackgroundPlane.Bulge(4f / 9) * 5)) * 3) - 1, v.Position.Y, 4);
    }

    /// <summary>
    /// The size is baseSize × height / width, then bounded. The last four rows have a minimum above
    /// the maximum and fix the order of the checks: 10 × 700 / 1000 = 7 is below 8 and gives 8,
    /// while 8.5 passes the minimum and is cut to 6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 10, 0, 6, 6)]
    [InlineData(2160, 1080, 10, 0, 6, 5)]
    [InlineData(1000, 1000, 10, 0, 60, 10)]
    [InlineData(2000, 1000, 10, 8, 6, 8)]
    [InlineData(1000, 700, 10, 8, 6, 8)]
    [InlineData(1000, 850, 10, 8, 6, 6)]
    [InlineData(1000, 2000, 10, 8, 6, 6)]
    public void The_orthographic_size_follows_the_screen_shape_within_its_bounds(int width, int height, float baseSize, float min, float max, float expected)
    {
        camera.PixelWidth = width;
        camera.PixelHeight = height;
        var scaler = camera.SceneObject.AddComponent(new ScaleCameraToMatchWidth { cam = camera, baseSize = baseSize, minSize = min, maxSize = max });
        scaler.OnFrameUpdate(default);
        Assert.Equal(expected, camera.OrthographicSize, 4);
    }

    [Fact]
    public void Ortho_culling_replaces_the_cameras_culling_while_enabled()
    {
        camera.SceneObject.Position = new Vector3(0, 10, 0);
        var own = camera.CullingMatrix;
        // No camera is assigned here; the first update picks up the one on the same object.
        var culling = camera.SceneObject.AddComponent(new CameraOrthoCulling { size = new Vector2(20, 10), zNear = 1, zFar = 101 });
        culling.OnFrameUpdate(default);
        Assert.Same(camera, culling.cam);
        Assert.True(camera.HasCustomCullingMatrix);

        // Size acts as half extents around the camera, and depth runs from 0 to 1. X is 10 / 20, Y
        // is (15 − 10) / 10 and Z is (51 − 1) / 100, so each gives 0.5.
        var clip = Vector3.Transform(new Vector3(10, 15, 51), camera.CullingMatrix);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), clip);

        // Deactivating the object is enough to drop the override and bring back the camera's own
        // matrix.
        camera.SceneObject.SetActive(false);
        Assert.False(camera.HasCustomCullingMatrix);
        Assert.Equal(own, camera.CullingMatrix);
    }
}

/// <summary>
/// Follows MainCameraControl through its life: the first disabler saves the camera's settings and
/// blanks it, the last removal restores them, and Init clears the list without restoring.
/// </summary>
public class MainCameraControlTests
{
    [Fact]
    public void Overlays_blank_the_main_camera_until_the_last_one_goes()
    {
        var scenes = new SceneManager();
        var camera = new SceneObject("Main Camera", scenes.CreateScene("location")).AddComponent(new Camera { IsMain = true, CullingMask = 0b1011, ClearFlags = CameraClearFlags.Skybox, BackgroundColor = new Vector4(0.1f, 0.2f, 0.3f, 0.4f) });
        // The lookup below captures this variable, so assigning it later changes which camera the
        // control finds.
        Camera? main = null;
        var previous = MainCameraControl.MainCamera;
        MainCameraControl.MainCamera = () => main;
        try
        {
            // No main camera at the first overlay: nothing is saved, and later overlays do not try again.
            var early = new object();
            MainCameraControl.AddDisabler(early);
            main = camera;
            MainCameraControl.AddDisabler(new object());
            Assert.Equal(0b1011, camera.CullingMask);
            MainCameraControl.Init();
            Assert.Empty(MainCameraControl.Disablers);

            var shop = new object();
            var alert = new object();
            MainCameraControl.AddDisabler(shop);
            // Adding the same object twice counts once: a single removal of the shop below is
            // enough to clear it.
            MainCameraControl.AddDisabler(shop);
            MainCameraControl.AddDisabler(alert);
            Assert.Equal(0, camera.CullingMask);
            Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
            Assert.Equal(new Vector4(0, 0, 0, 1), camera.BackgroundColor);

            MainCameraControl.RemoveDisabler(shop);
            // Removing an object that was never added changes nothing. The alert still holds the
            // camera blank until its own removal.
            MainCameraControl.RemoveDisabler(new object());
            Assert.Equal(0, camera.CullingMask);
            MainCameraControl.RemoveDisabler(alert);
            Assert.Equal(0b1011, camera.CullingMask);
            Assert.Equal(CameraClearFlags.Skybox, camera.ClearFlags);
            Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), camera.BackgroundColor);

            // The load-time reset forgets what is left, loudly, and leaves the camera as it is.
            using var logs = CaptureLogSink.Attach();
            MainCameraControl.AddDisabler(shop);
            MainCameraControl.Init();
            Assert.Contains("MainCameraControl.Disables is not empty", logs.Errors);
            Assert.Empty(MainCameraControl.Disablers);
            Assert.Equal(0, camera.CullingMask);
        }
        finally
        {
            // Clears the disablers and puts the lookup back even after a failed assertion, since
            // both are static and would leak into other tests.
            MainCameraControl.Init();
            MainCameraControl.MainCamera = previous;
        }
    }
}
