/*
 * Animates three kinds of change: replacing a child, switching between two children, and sliding
 * between tab pages. In the first two, the state object owns the animation controllers, and Render
 * compares the new widget with what the state remembers, so a fade starts only on a difference.
 * For tabs the caller owns the TabController and starts slides through AnimateTo, while PagedTabs
 * only turns Position into page offsets. Redraws follow reactive reads: Render and Configure run
 * again when values they read change, so the reads that drive them must stay outside the Untracked
 * blocks.
 */
using System.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>
/// Shows its child; when the child is replaced by a widget of another type or key, the old one
/// fades out while the new one fades in, both at once.
/// </summary>
public sealed class AnimatedSwitcher : SingleChildWidget
{
    public float Duration { get; init; } = 0.2f;

    public float ReverseDuration { get; init; } = 0.2f;

    public override State CreateState() => new AnimatedSwitcherState();
}

/// <summary>
/// Keeps an entry for the current child, last in the list, and for those before it that are still
/// fading out. Replacing A by B and then B by C before A is gone leaves three entries; going back
/// to A adds a new one, since only the last is compared.
/// </summary>
public sealed class AnimatedSwitcherState : State<AnimatedSwitcher>
{
    private readonly List<Entry> entries = new();
    private readonly List<Widget> wrapped = new();
    private readonly Atom<int> version = new(0);
    private ChildStateList? children;

    /// <summary>The children shown now, the newest last (two while a switch runs).</summary>
    public int ShownCount => entries.Count;

    protected override void Render()
    {
        var widget = Widget;
        // The number itself is unused: reading it subscribes Render, so the bump in Leave brings a
        // render without the faded child.
        _ = version.Value;
        // Empty stands in for no child, so taking the child away is a switch too and the old one
        // still fades out.
        var child = widget.Child ?? new Empty();
        using (Reactive.Reactive.Untracked())
        {
            var last = entries.Count > 0 ? entries[^1] : null;
            if (last is not null && Korvane.Platform.Screens.Widget.CanUpdate(last.Child, child))
            {
                // The entry and its controller stay, so a fade under way goes on with the updated
                // child.
                last.Child = child;
            }
            else
            {
                // The durations are taken once, here: a later change of them applies to the next
                // child switched in, not to this one.
                var entry = new Entry(child, new AnimationController(widget.Duration, widget.ReverseDuration, Context.Tree?.Ticker));
                entries.Add(entry);
                if (last is not null)
                {
                    _ = entry.Controller.Forward();
                    Leave(last);
                }
                else
                {
                    // The first child replaces nothing, so it stands at full value at once instead
                    // of fading in.
                    entry.Controller.SetValue(1f);
                }
            }
        }

        wrapped.Clear();
        foreach (var entry in entries)
        {
            wrapped.Add(new CompositeTransition(entry.Controller) { Fade = true, Child = entry.Child, Key = entry.Key });
        }

        children ??= new ChildStateList(this);
        children.Set(wrapped);
        Node.SetChildren(children.Current);
        Node.Layout = FillLayout.Instance;
    }

    /// <summary>
    /// The entry has to stay in the list until its fade ends, because Render draws from that list.
    /// The callback asks for a render only if it did remove the entry and the state is not
    /// disposed.
    /// </summary>
    private void Leave(Entry entry) => _ = entry.Controller.Reverse(onEnded: () =>
    {
        if (entries.Remove(entry) && !IsDisposed)
        {
            version.Value++;
        }
    });

    private sealed class Entry(Widget child, AnimationController controller)
    {
        public Widget Child { get; set; } = child;

        public AnimationController Controller { get; } = controller;

        /// <summary>
        /// Tied to the controller and not to the child, so it stays the same when Child is updated.
        /// </summary>
        public WidgetKey Key { get; } = new ObjectKey(controller);
    }
}

public enum CrossFadeState
{
    ShowFirst = 0,
    ShowSecond = 1,
}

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
    /// The side last headed for. Comparing it with the widget's starts a switch once, not again on
    /// each render while the fade runs.
    /// </summary>
    private CrossFadeState shown;

    /// <summary>0 while the first child shows, 1 while the second does.</summary>
    public float Progress => controller?.Value ?? 0f;

    public override void InitState()
    {
        var widget = Widget;
        shown = widget.CrossFadeState;
        // Starts at the end that belongs to the initial side, so the first render shows that child
        // without a fade.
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
        // A tracked read, so Render follows the fade. At 0.25 the first child has alpha 0.75 and
        // the second 0.25.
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

    /// <summary>
    /// A child at alpha 0 is switched off, so at either end of the fade only one of the two is
    /// active.
    /// </summary>
    private static void Show(ViewNode node, float alpha)
    {
        node.ActiveSelf = alpha > 0f;
        node.GetOrAdd<CanvasGroupComponent>().Alpha = alpha;
    }
}

/// <summary>
/// The page index of paged tabs with its switch animation: <see cref="AnimateTo"/> slides to another
/// page over <see cref="Duration"/>; while it runs <see cref="IsAnimating"/> holds.
/// </summary>
public sealed class TabController
{
    private readonly Atom<int> index;
    private readonly AnimationController switching;
    /// <summary>
    /// The page the current slide starts from. It is a plain field, so writing it notifies no
    /// reader by itself.
    /// </summary>
    private int from;

    public TabController(int count, Lifetime lifetime, int initialIndex = 0, float duration = 0.2f, AnimationTicker? ticker = null)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        if (count < 1 || initialIndex < 0 || initialIndex >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"A tab controller needs at least one tab and a start index below {count}");
        }

        Count = count;
        Duration = duration;
        from = initialIndex;
        index = new Atom<int>(initialIndex);
        // The switch begins at its end value, so a new controller rests on its initial page.
        switching = new AnimationController(duration, duration, ticker, initialValue: 1f);
        lifetime.Register(switching.Stop);
    }

    public int Count { get; }

    public float Duration { get; }

    /// <summary>The page shown, or the one being moved to.</summary>
    public int Index => index.Value;

    /// <summary>Where the pages stand, in pages: fractional while a switch runs. Reading it tracks the switch.</summary>
    public float Position
    {
        get
        {
            var to = index.Value;
            // Sliding from page 1 to page 3 at an eased value of 0.5 gives 1 + 2 * 0.5 = 2.
            return from + ((to - from) * Curves.EaseOut(switching.Value));
        }
    }

    public bool IsAnimating => switching.IsAnimating;

    /// <summary>Slides to <paramref name="target"/>; the task completes when the page is in place.</summary>
    public Task AnimateTo(int target)
    {
        if (target < 0 || target >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(target), $"Tab {target} is not one of the {Count} tabs");
        }

        // The index alone does not show arrival, as it holds the target from the start of a slide.
        if (target == index.Value && !IsAnimating)
        {
            return Task.CompletedTask;
        }

        // The old index must be taken before it is overwritten, and readers notified by the index
        // write then find the new start in place.
        from = index.Value;
        index.Value = target;
        return switching.Forward(0f);
    }
}

/// <summary>Pages side by side, the controller's position in view.</summary>
public sealed class PagedTabs : MultiChildWidget
{
    public PagedTabs(TabController controller)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    public TabController Controller { get; }

    public override State CreateState() => new PagedTabsState();

    private sealed class PagedTabsState : MultiChildState<PagedTabs>
    {
        protected override void Configure(PagedTabs widget)
        {
            var position = widget.Controller.Position;
            Node.Layout = FillLayout.Instance;
            Node.Rect.Stretch();
            // Pages come from the child list; the controller's Count only bounds the indexes it
            // accepts.
            var states = ChildStates;
            for (var i = 0; i < states.Count; i++)
            {
                var node = states[i].Node;
                var offset = i - position;
                node.RelativeOffset = new Vector2(offset, 0f);
                // At position 0.25, page 0 stands at -0.25 and page 1 at 0.75, both active, while
                // page 2 at 1.75 is off. The bounds are strict, so at rest the neighbours at
                // exactly -1 and 1 are off.
                node.ActiveSelf = offset is > -1f and < 1f;
            }
        }
    }
}
