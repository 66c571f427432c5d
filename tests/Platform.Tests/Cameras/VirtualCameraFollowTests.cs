/*
 * Follows one virtual camera through its states: no target, a new target, a moving target and a
 * destroyed one. The rig is updated by hand after each loop tick, because damping depends on the
 * frame time. The result is read from the rig's object, which takes its position from the virtual
 * camera.
 */
using System.Numerics;
using Korvane.Platform.Cameras;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Cameras;

public class VirtualCameraFollowTests
{
    private readonly SceneManager scenes = new();
    private readonly Korvane.Platform.Scene.Scene scene;
    private readonly FrameLoop loop = new();

    public VirtualCameraFollowTests()
    {
        scene = scenes.CreateScene("location");
    }

    [Fact]
    public void A_followed_object_pulls_the_camera_with_damping_after_a_first_cut_and_leaves_its_rotation_alone()
    {
        using var current = loop.MakeCurrent();
        var rig = new SceneObject("Main Camera", scene).AddComponent(new CameraRigDriver());
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f);
        var cam = new SceneObject("Player Camera", scene) { Position = new Vector3(0, 30, -30), Rotation = tilt }.AddComponent(new VirtualCamera());
        var hero = new SceneObject("Hero", scene) { Position = new Vector3(1, 0, 2) };
        var offset = new Vector3(0, 10, -7);

        // Without anything to follow the camera stays where the scene put it.
        rig.ManualUpdate();
        Assert.Equal(new Vector3(0, 30, -30), rig.SceneObject.Position);

        cam.FollowOffset = offset;
        cam.FollowDamping = 0.5f;
        cam.Follow = hero;
        loop.Tick(0.1f);
        rig.ManualUpdate();
        // A new target is reached in one step, without damping. The offset is added in world axes,
        // so the tilt does not turn it.
        Assert.Equal(hero.Position + offset, rig.SceneObject.Position);
        Assert.Equal(tilt, rig.SceneObject.Rotation);

        // Half a second of damping closes about two thirds of a new gap (1 - 1/e).
        hero.Position += new Vector3(0, 0, 10);
        for (var i = 0; i < 5; i++)
        {
            loop.Tick(0.1f);
            rig.ManualUpdate();
        }

        // The camera stood at Z = 2 − 7 = −5 and is now drawn towards 5, so this is the covered
        // share of a gap of 10.
        var closed = (rig.SceneObject.Position.Z - (2 + offset.Z)) / 10f;
        Assert.InRange(closed, 0.62f, 0.65f);

        // A destroyed target leaves the camera where it stands.
        var stood = rig.SceneObject.Position;
        SceneObject.Destroy(hero);
        loop.Tick(0.1f);
        rig.ManualUpdate();
        Assert.Equal(stood, rig.SceneObject.Position);
    }
}
