using Korvane.Platform.Screens;

namespace Platform.Tests.Screens;

/// <summary>
/// A screen tree driven by hand: frames of a fixed length on a ticker of its own, with the
/// provider the test fills. Tests read as steps: mount, change something, <see cref="Frame"/>, look.
/// </summary>
public sealed class ScreenHost : IDisposable
{
    public const float FrameTime = 0.01f;

    public ScreenHost()
    {
        Tree = new ScreenTree(Provider, Ticker);
    }

    public StateProvider Provider { get; } = new();

    public AnimationTicker Ticker { get; } = new();

    public ScreenTree Tree { get; }

    public State Mount(Widget widget)
    {
        var state = Tree.Mount(widget);
        Frame(0f);
        return state;
    }

    public void Frame(float deltaTime = FrameTime) => Tree.Frame(deltaTime);

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Dispose() => Tree.Dispose();
}
