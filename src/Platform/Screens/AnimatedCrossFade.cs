/*
 * Fades between two children with a single progress value, 0 for the first and 1 for the second.
 * The widget only carries the settings; its state creates the controller in InitState, which must
 * run before Render, and Render starts it forward or in reverse when the requested side changes.
 * Both children keep their state throughout, and opacity alone decides which is seen.
 */
namespace Korvane.Platform.Screens;

/// <summary>Two children, one shown; switching fades one into the other over <see cref="Duration"/>.</summary>
public sealed class AnimatedCrossFade : StatefulWidget
{
    public AnimatedCrossFade(Widget first, Widget second)
    {
        First = first ?? throw new ArgumentNullException(nameof(first));
        Second = second ?? throw new ArgumentNullException(nameof(second));
    }

    public Widget First { get; }

    public Widget Second { get; }

    public CrossFadeState CrossFadeState { get; init; }

    public float Duration { get; init; } = 0.2f;

    public override State CreateState() => new AnimatedCrossFadeState();
}

public sealed class AnimatedCrossFadeState : State<AnimatedCrossFade>
{
    private AnimationController? controller;
    private ChildState? first;
    private ChildState? second;
    /// <summary>
    /// Remembers the side already headed for, so renders during a fade do not start it again.
    /// </summary>
    private CrossFadeState shown;

    /// <summary>0 while the first child shows, 1 while the second does.</summary>
    public float Progress => controller?.Value ?? 0f;

    public override void InitState()
    {
        var widget = Widget;
        shown = widget.CrossFadeState;
        // The one duration serves both directions, and the start value matches the initial side,
        // so nothing fades at first.
        controller = new AnimationController(widget.Duration, widget.Duration, Context.Tree?.Ticker, shown == CrossFadeState.ShowSecond ? 1f : 0f);
    }

    protected override void Render()
    {
        var widget = Widget;
        if (widget.CrossFadeState != shown)
        {
            shown = widget.CrossFadeState;
            using (Reactive.Reactive.Untracked())
            {
                _ = shown == CrossFadeState.ShowSecond ? controller!.Forward() : controller!.Reverse();
            }
        }

        first ??= new ChildState(this);
        second ??= new ChildState(this);
        first.Set(widget.First);
        second.Set(widget.Second);
        // Reading the value here lets Render follow the fade; the two alphas add up to 1.
        var t = controller!.Value;
        Show(first.Current!.Node, 1f - t);
        Show(second.Current!.Node, t);
        if (Node.Children.Count != 2)
        {
            Node.ClearChildren();
            Node.AddChild(first.Current!.Node);
            Node.AddChild(second.Current!.Node);
        }

        Node.Layout = FillLayout.Instance;
    }

    private static void Show(ViewNode node, float alpha)
    {
        // Fully faded means inactive, not just transparent.
        node.ActiveSelf = alpha > 0f;
        node.GetOrAdd<CanvasGroupComponent>().Alpha = alpha;
    }
}

public enum CrossFadeState
{
    ShowFirst = 0,
    ShowSecond = 1,
}
