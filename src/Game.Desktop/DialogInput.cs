using Korvane.Platform.Frame;
using Korvane.Platform.Input;

namespace Game.Desktop;

/// <summary>Answers an open dialog from the frame's input, before the game sees it.</summary>
internal sealed class DialogInput(DesktopDialogs dialogs, InputState input) : IFrameStep
{
    public void Run(in FrameTime time) => dialogs.HandleInput(input);
}
