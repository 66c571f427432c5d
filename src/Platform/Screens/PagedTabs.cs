using System.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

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
            var states = ChildStates;
            for (var i = 0; i < states.Count; i++)
            {
                var node = states[i].Node;
                var offset = i - position;
                node.RelativeOffset = new Vector2(offset, 0f);
                node.ActiveSelf = offset is > -1f and < 1f;
            }
        }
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

        if (target == index.Value && !IsAnimating)
        {
            return Task.CompletedTask;
        }

        from = index.Value;
        index.Value = target;
        return switching.Forward(0f);
    }
}
