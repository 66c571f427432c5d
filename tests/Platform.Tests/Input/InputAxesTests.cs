/*
 * Checks how key states become smoothed and raw axis values over a run of frames. Each simulated
 * frame reports the movement keys to the input state, closes the frame and only then updates the
 * axes with a time step. The axes carry their value from one frame to the next, so the assertions
 * build on each other and cannot be reordered.
 */
using Korvane.Platform.Input;
using Xunit;

namespace Platform.Tests.Input;

public class InputAxesTests
{
    private readonly InputState input = new();
    private readonly InputAxes axes = new();

    private static readonly InputKey[] MovementKeys = [InputKey.A, InputKey.D, InputKey.W, InputKey.S, InputKey.Left, InputKey.Right, InputKey.Up, InputKey.Down];

    /// <summary>
    /// Keys that are not passed are reported as up, so leaving a key out of a call releases it.
    /// </summary>
    private void Frame(float dt, params InputKey[] held)
    {
        input.BeginFrame();
        foreach (var key in MovementKeys)
        {
            input.SetKey(key, held.Contains(key));
        }

        input.EndFrame();
        axes.Update(input, dt);
    }

    [Fact]
    public void Held_keys_ramp_the_axes_up_release_falls_back_and_reversing_snaps_through_zero()
    {
        // The axis moves by 3 per second: 0.125 * 3 = 0.375. The next frame would reach 1.125 and
        // is held at 1.
        Frame(0.125f, InputKey.D, InputKey.W);
        Assert.Equal(0.375f, axes.GetAxis(InputAxes.Horizontal));
        Assert.Equal(0.375f, axes.GetAxis(InputAxes.Vertical));
        Assert.Equal(1, axes.GetAxisRaw(InputAxes.Horizontal));

        Frame(0.25f, InputKey.Right, InputKey.Up);
        Assert.Equal(1f, axes.GetAxis(InputAxes.Horizontal));

        Frame(0.125f, InputKey.Up);
        Assert.Equal(0.625f, axes.GetAxis(InputAxes.Horizontal));
        Assert.Equal(0, axes.GetAxisRaw(InputAxes.Horizontal));

        // Reversing drops the remaining 0.625 to zero first and then ramps, giving -0.375 and not
        // 0.25.
        Frame(0.125f, InputKey.A, InputKey.S);
        Assert.Equal(-0.375f, axes.GetAxis(InputAxes.Horizontal));
        Assert.Equal(-0.375f, axes.GetAxis(InputAxes.Vertical));

        Frame(0.125f, InputKey.A, InputKey.D);
        Assert.Equal(0, axes.GetAxisRaw(InputAxes.Horizontal));
        Assert.Equal(0, axes.GetAxis(InputAxes.Horizontal));
        Assert.Throws<ArgumentException>(() => axes.GetAxis("Jump"));
    }
}
