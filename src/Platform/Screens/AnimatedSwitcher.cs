/*
 * Cross-fades successive children by keeping an entry, with its own animation controller, for each
 * child still on screen. Render compares the new child with the newest entry: a match swaps the
 * widget in place, anything else appends an entry and reverses the previous one. When that reverse
 * run ends, the entry is dropped and the version atom changes, so the state renders again without
 * it.
 */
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
        // Subscribes the render to removals, since entries is a plain list that cannot be tracked.
        _ = version.Value;
        var child = widget.Child ?? new Empty();
        // Starting a run reads the controller's value; tracked, that would re-render this state on
        // every animation frame.
        using (Reactive.Reactive.Untracked())
        {
            var last = entries.Count > 0 ? entries[^1] : null;
            if (last is not null && Korvane.Platform.Screens.Widget.CanUpdate(last.Child, child))
            {
                last.Child = child;
            }
            else
            {
                var entry = new Entry(child, new AnimationController(widget.Duration, widget.ReverseDuration, Context.Tree?.Ticker));
                entries.Add(entry);
                if (last is not null)
                {
                    _ = entry.Controller.Forward();
                    // Reverses from the value reached so far: at 0.5 with a ReverseDuration of
                    // 0.2, it leaves in 0.1 seconds. At 0 it ends at once and is removed before
                    // the wrapping loop.
                    Leave(last);
                }
                else
                {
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
        /// The wrappers share one type, so a key per controller keeps each child's state with its
        /// entry when an older one leaves.
        /// </summary>
        public WidgetKey Key { get; } = new ObjectKey(controller);
    }
}
