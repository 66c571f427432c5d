using Korvane.Platform.Frame;
using Korvane.Platform.Input;

namespace Korvane.Platform.Raylib;

/// <summary>Fills the input state from raylib in the frame loop's input phase.</summary>
internal sealed class InputStep(InputState state) : IFrameStep
{
    public void Run(in FrameTime time) => RaylibInput.Fill(state);
}
