using Korvane.Platform.Frame;

namespace Korvane.Platform.Input;

/// <summary>
/// Brings the movement axes up to date from the input state once per frame, in the input phase after
/// the backend (or a test) has filled it. The axes ramp on unscaled time, so a paused game still
/// lets go of a key.
/// </summary>
public sealed class InputAxesStep(InputState input, InputAxes axes) : IFrameStep
{
    public InputAxes Axes => axes;

    public void Run(in FrameTime time) => axes.Update(input, time.UnscaledDeltaTime);
}
