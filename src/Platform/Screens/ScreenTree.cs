using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>Binds the view assets of view states; the view-binding layer installs one in the tree.</summary>
public interface IViewBinder
{
    /// <summary>Called from the state's render: bind (or keep) the state's view under its node.</summary>
    void Render(IViewState state);
}

/// <summary>
/// The main camera's off switch as the overlays use it: while at least one disabler is registered
/// the world draws nothing. Registrations are keyed by the disabler object.
/// </summary>
public interface ICameraControl
{
    void AddDisabler(object disabler);

    void RemoveDisabler(object disabler);
}

/// <summary>
/// A mounted screen: the root state with everything below it, the services its states reach
/// through their context, and the per-frame work (route animations, retired states, layout).
/// </summary>
public sealed class ScreenTree : IDisposable
{
    private readonly LifetimeController lifetime = new();
    private readonly ChildState root;
    private readonly List<(State State, object? Holder)> retired = new();

    public ScreenTree(StateProvider? provider = null, AnimationTicker? ticker = null)
    {
        Provider = provider ?? StateProvider.Shared;
        Ticker = ticker ?? AnimationTicker.Current;
        root = new ChildState(this, lifetime.Lifetime);
        Canvas.Name = "Canvas";
    }

    public StateProvider Provider { get; }

    public AnimationTicker Ticker { get; }

    public RebuildDiagnostic Diagnostic { get; } = new();

    /// <summary>Binds the view assets of view states; null leaves their nodes empty (kernel tests).</summary>
    public IViewBinder? Views { get; set; }

    /// <summary>The world camera the overlays may switch off; null when there is no world.</summary>
    public ICameraControl? Camera { get; set; }

    /// <summary>The canvas node: the root state's node is its only child.</summary>
    public ViewNode Canvas { get; } = new("Canvas");

    /// <summary>The size of the canvas in canvas units, used by the layout pass.</summary>
    public Vector2 CanvasSize { get; set; } = new(1080f, 1920f);

    public State? RootState => root.Current;

    public Lifetime Lifetime => lifetime.Lifetime;

    /// <summary>Mounts <paramref name="widget"/> as the root (or updates the root state when it matches).</summary>
    public State Mount(Widget widget)
    {
        root.Set(widget);
        var state = root.Current!;
        Canvas.SetChildren(state.Node);
        return state;
    }

    /// <summary>
    /// One frame of the screen layer: route and switcher animations advance on unscaled time, stale
    /// renders run, retired states are disposed and the layout is worked out.
    /// </summary>
    public void Frame(float unscaledDeltaTime)
    {
        Ticker.Advance(unscaledDeltaTime);
        Reactive.Reactive.Flush();
        EndFrame();
    }

    /// <summary>What follows the reactive flush: retired states go, the layout pass runs, the rebuild counts reset.</summary>
    public void EndFrame()
    {
        DisposeRetired();
        LayoutPass.Run(Canvas, CanvasSize);
        Diagnostic.EndFrame();
    }

    /// <summary>Hooks the tree into a frame loop: animations with the tweens, the rest after the flush.</summary>
    public void AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var animations = new TickerStep(Ticker);
        var end = new EndFrameStep(this);
        loop.AddStep(FramePhase.Tweens, animations);
        loop.AddStep(FramePhase.Render, end);
        lifetime.Lifetime.Register(() =>
        {
            loop.RemoveStep(FramePhase.Tweens, animations);
            loop.RemoveStep(FramePhase.Render, end);
        });
    }

    internal State CreateState(Widget widget) =>
        (widget as StatefulWidget)?.CreateState() ?? Provider.CreateUninitialized(widget);

    internal void Retire(State state) => retired.Add((state, state.Holder));

    internal void Adopt(State state)
    {
        for (var i = retired.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(retired[i].State, state))
            {
                retired.RemoveAt(i);
            }
        }
    }

    private void DisposeRetired()
    {
        for (var i = 0; i < retired.Count; i++)
        {
            var (state, holder) = retired[i];
            if (ReferenceEquals(state.Holder, holder))
            {
                state.Dispose();
            }
        }

        retired.Clear();
    }

    public void Dispose()
    {
        lifetime.Dispose();
        DisposeRetired();
    }

    private sealed class TickerStep(AnimationTicker ticker) : IFrameStep
    {
        public void Run(in FrameTime time) => ticker.Advance(time.UnscaledDeltaTime);
    }

    private sealed class EndFrameStep(ScreenTree tree) : IFrameStep
    {
        public void Run(in FrameTime time) => tree.EndFrame();
    }
}
