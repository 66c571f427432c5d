using Korvane.Platform.Frame;
using Korvane.Platform.Raylib.Drawing;

namespace Korvane.Platform.Raylib;

/// <summary>Draws the frame in the frame loop's render phase.</summary>
internal sealed class RenderStep(Canvas canvas, Action<Canvas> draw) : IFrameStep
{
    public void Run(in FrameTime time)
    {
        canvas.BeginFrame();
        draw(canvas);
    }
}
