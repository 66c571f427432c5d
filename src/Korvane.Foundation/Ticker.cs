using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;

namespace Korvane;

/// <summary>
/// The per-frame reactive tick: a component of the frame loop that invalidates one atom every
/// frame, so that any computation that called <see cref="TickEveryFrame"/> (the game clock does,
/// on every read of the time) is stale again in the next frame.
/// </summary>
/// <remarks>
/// The atom and the live ticker belong to the main thread, like the rest of the reactive state;
/// they are kept per thread so that tests driving their own loops in parallel never share them.
/// </remarks>
public sealed class Ticker : IFrameStep
{
    [ThreadStatic]
    private static Atom<int>? frameTicker;

    [ThreadStatic]
    private static Ticker? instance;

    private Ticker(FrameLoop loop)
    {
        Loop = loop;
    }

    /// <summary>Its value never changes; only its invalidation matters.</summary>
    public static Atom<int> FrameTicker => frameTicker ??= new Atom<int>(0);

    /// <summary>The live ticker, or null.</summary>
    public static Ticker? Instance => instance;

    public FrameLoop Loop { get; }

    /// <summary>
    /// Creates the ticker on <paramref name="loop"/> once; a second call for the same loop does
    /// nothing. A ticker left on another loop (a finished test's) is replaced.
    /// </summary>
    public static Ticker CreateTicker(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (instance is { } existing)
        {
            if (existing.Loop == loop)
            {
                return existing;
            }

            existing.Destroy();
        }

        var ticker = new Ticker(loop);
        loop.AddStep(FramePhase.Components, ticker);
        instance = ticker;
        return ticker;
    }

    /// <summary>Makes the running computation stale every frame while a ticker exists.</summary>
    public static void TickEveryFrame() => _ = FrameTicker.Value;

    public void Destroy()
    {
        Loop.RemoveStep(FramePhase.Components, this);
        if (instance == this)
        {
            instance = null;
        }
    }

    void IFrameStep.Run(in FrameTime time) => FrameTicker.Invalidate();
}
