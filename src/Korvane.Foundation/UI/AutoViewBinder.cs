using Korvane.Platform.Binding;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// Gives each view state of a screen tree its view: made once from the state's view address, hung
/// under the state's node, handed the state on every render of the state, and unmounted and
/// destroyed when the state goes.
/// </summary>
public sealed class AutoViewBinder : IViewBinder
{
    private readonly Func<string, AutoViewBase> createView;
    private readonly Dictionary<IViewState, AutoViewBase> views = new(ReferenceEqualityComparer.Instance);

    /// <param name="createView">Makes the view of an address (the asset loader, or code in tests); fails for an unknown address.</param>
    public AutoViewBinder(Func<string, AutoViewBase> createView)
    {
        this.createView = createView ?? throw new ArgumentNullException(nameof(createView));
    }

    public int ViewCount => views.Count;

    /// <summary>The view bound to <paramref name="state"/>, or null.</summary>
    public AutoViewBase? ViewOf(IViewState state) => views.GetValueOrDefault(state);

    public void Render(IViewState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!views.TryGetValue(state, out var view))
        {
            view = createView(state.View);
            views.Add(state, view);
            if (state is State owner)
            {
                owner.Node.AddChild(view.Node);
                view.ParentContext = owner.Context.FindAncestor<State>() is { } parent ? ViewOfState(parent) : null;
            }

            view.OnCreated();
            state.Lifetime.Register(() =>
            {
                views.Remove(state);
                view.Unmount();
                view.Dispose();
                view.Node.RemoveFromParent();
            });
        }

        view.SetSource(state, link: false);
    }

    private AutoViewBase? ViewOfState(State state)
    {
        for (var current = state; current is not null; current = current.Context.Parent)
        {
            if (current is IViewState viewState && views.TryGetValue(viewState, out var view))
            {
                return view;
            }
        }

        return null;
    }
}

/// <summary>A place in a view where a child state shows: the panel holds the child's node.</summary>
public sealed class ViewPanel(ViewNode node)
{
    public ViewNode Node { get; } = node ?? throw new ArgumentNullException(nameof(node));

    /// <summary>Shows <paramref name="state"/> in the panel; with <paramref name="link"/> the caller's render follows the child's widget.</summary>
    public void Render(State state, bool link)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (link)
        {
            _ = state.Widget;
        }

        state.Node.Rect.Stretch();
        Node.SetChildren(state.Node);
    }
}

/// <summary>The overlay's view: its background keeps its colour with the alpha following the route; the page sits in the child panel.</summary>
public sealed class OverlayView : AutoView<IOverlayState>
{
    private readonly ImageComponent bg;
    private readonly ViewPanel child;
    private Color initialColor;

    public OverlayView(ViewNode node, ImageComponent bg, ViewPanel child)
        : base(node)
    {
        this.bg = bg ?? throw new ArgumentNullException(nameof(bg));
        this.child = child ?? throw new ArgumentNullException(nameof(child));
    }

    public override void OnCreated() => initialColor = bg.Color;

    protected override void Render()
    {
        base.Render();
        bg.Color = initialColor with { A = initialColor.A * State.Opacity.Value };
        child.Render(State.Child, link: false);
    }
}
