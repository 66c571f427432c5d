/*
 * Checks camera shake and the rig that drives the main camera. Impulses belong to a SceneManager
 * and are timed by a replaceable clock, while the rig's blending runs on the time of the current
 * FrameLoop. Each ManualUpdate picks the live virtual camera, places the rig's object, and adds
 * the impulse offset on top.
 */
using System.Numerics;
using Korvane.Platform.Cameras;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Cameras;

public class CameraRigTests
{
    private readonly SceneManager scenes = new();
    private readonly Korvane.Platform.Scene.Scene scene;
    private readonly FrameLoop loop = new();

    public CameraRigTests()
    {
        scene = scenes.CreateScene("location");
    }

    private VirtualCamera Virtual(string name, Vector3 position, int priority) =>
        new SceneObject(name, scene) { Position = position }.AddComponent(new VirtualCamera { Priority = priority });

    [Fact]
    public void Impulses_shake_along_their_direction_fade_over_their_duration_and_are_forgotten()
    {
        // The clock reads this variable, so the test moves time by assigning it.
        var now = 0.0;
        var impulses = CameraImpulses.For(scenes);
        impulses.Clock = () => now;
        var deposit = new SceneObject("Deposit", scene).AddComponent(new ImpulseSource { direction = new Vector3(0, 2, 0), amplitude = 0.1f, duration = 0.25f, frequency = 2 });

        deposit.GenerateImpulse(1.3f);
        Assert.Equal(1, impulses.ActiveCount);
        now = 0.125;
        // The direction is normalised, so its length of 2 has no effect. Strength is 0.1 × 1.3 =
        // 0.13, half the duration leaves a fade of 0.5, and the sine of 2π × 2 × 0.125 is 1,
        // giving 0.065.
        Assert.Equal(new Vector3(0, 0.13f * 0.5f * MathF.Sin(MathF.PI / 2), 0), impulses.Offset());

        deposit.GenerateImpulse(0.5f);
        Assert.Equal(2, impulses.ActiveCount);
        now = 0.25;
        // The first impulse has reached its full 0.25 seconds and is gone. The second, started at
        // 0.125, is halfway through and gives 0.05 × 0.5 = 0.025.
        Assert.Equal(0.05f * 0.5f * MathF.Sin(MathF.PI / 2), impulses.Offset().Y, 5);
        Assert.Equal(1, impulses.ActiveCount);
        now = 1;
        Assert.Equal(Vector3.Zero, impulses.Offset());
        Assert.Equal(0, impulses.ActiveCount);
        Assert.Equal(2, impulses.Generated);
        Assert.Same(impulses, CameraImpulses.For(scenes));
        Assert.NotSame(impulses, CameraImpulses.For(new SceneManager()));
    }

    [Fact]
    public void The_rig_cuts_to_its_first_camera_blends_to_a_better_one_and_adds_the_shake()
    {
        using var current = loop.MakeCurrent();
        var rig = new SceneObject("Main Camera", scene).AddComponent(new CameraRigDriver { BlendTime = 1 });
        var follow = Virtual("Follow", new Vector3(0, 10, -10), 10);
        rig.ManualUpdate();
        Assert.Same(follow, rig.LiveCamera);
        Assert.Equal(new Vector3(0, 10, -10), rig.SceneObject.Position);

        var close = Virtual("Close", new Vector3(0, 4, -4), 20);
        loop.Tick(0.5f);
        // The update that notices the better camera starts the blend at zero progress, so the half
        // second just ticked does not count. The next two ticks bring it to one half and then to
        // the end.
        rig.ManualUpdate();
        Assert.True(rig.IsBlending);
        Assert.Equal(new Vector3(0, 10, -10), rig.SceneObject.Position);
        loop.Tick(0.5f);
        rig.ManualUpdate();
        Assert.Equal(new Vector3(0, 7, -7), rig.SceneObject.Position);
        loop.Tick(0.5f);
        rig.ManualUpdate();
        Assert.False(rig.IsBlending);
        Assert.Equal(new Vector3(0, 4, -4), rig.SceneObject.Position);

        // Among equals the latest enabled wins; the shake goes on top of the placement.
        var other = Virtual("Other", new Vector3(5, 4, -4), 20);
        rig.BlendTime = 0;
        var impulses = CameraImpulses.For(scenes);
        impulses.Clock = () => 0;
        impulses.Generate(Vector3.UnitX, 1, 1, 0.25f);
        impulses.Clock = () => 1.0 / 3;
        rig.ManualUpdate();
        Assert.Same(other, rig.LiveCamera);
        // A third of a second into a one-second impulse the fade is 2/3, and a frequency of 0.25
        // gives a sine of 0.5, so X is about 5.333.
        Assert.Equal(5 + ((2f / 3) * MathF.Sin(MathF.PI / 6)), rig.SceneObject.Position.X, 4);
        Assert.Equal(5, rig.Updates);
        Assert.NotSame(close, rig.LiveCamera);
    }
}
