using System.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>
/// The base of screen states: holds the current widget and a lifetime that ends when the state
/// leaves the screen tree. Once mounted, the state renders its node inside a reaction of its own,
/// so it renders again exactly when something its render read changes (a new widget included).
/// </summary>
public abstract class State : IState, IDisposable
{
    private readonly LifetimeController lifetime = new();
    private readonly Atom<Widget?> widget = new(null, ReferenceEqualityComparer.Instance);
    private Widget? current;
    private ViewNode? node;
    private AutorunReaction? rendering;
    private bool rendered;

    /// <summary>The current widget. Reading it inside a render or computed value tracks it.</summary>
    public Widget Widget => widget.Value ?? throw new InvalidOperationException($"{GetType().Name} has no widget yet");

    public Lifetime Lifetime => lifetime.Lifetime;

    public bool IsDisposed => lifetime.IsDisposed;

    /// <summary>Where the state sits: its tree, parent and navigator. Detached until it is mounted.</summary>
    public BuildContext Context { get; private set; } = BuildContext.Detached;

    /// <summary>The node this state shows itself in.</summary>
    public ViewNode Node => node ??= Own(CreateNode());

    /// <summary>The size the last layout pass gave the state's node.</summary>
    public Vector2 Size => Node.ComputedRect.Size;

    /// <summary>The widget without tracking: what reconciliation compares.</summary>
    internal Widget? CurrentWidget => current;

    /// <summary>The child holder that keeps this state; a holder releases only the states it still owns.</summary>
    internal object? Holder { get; set; }

    /// <summary>Gives the state its widget; called when it is mounted and when its widget is rebuilt.</summary>
    public void Update(Widget newWidget)
    {
        ArgumentNullException.ThrowIfNull(newWidget);
        var first = current is null;
        if (ReferenceEquals(current, newWidget))
        {
            return;
        }

        current = newWidget;
        widget.Value = newWidget;
        if (first)
        {
            if (newWidget.Key is IGlobalKey key)
            {
                key.Assign(this);
                lifetime.Lifetime.Register(() =>
                {
                    if (ReferenceEquals(key.CurrentStateObject, this))
                    {
                        key.Assign(null);
                    }
                });
            }

            using (Reactive.Reactive.Untracked())
            {
                InitState();
            }
        }
        else
        {
            using (Reactive.Reactive.Untracked())
            {
                DidUpdateWidget();
            }
        }
    }

    public virtual void InitState()
    {
    }

    public virtual void DidUpdateWidget()
    {
    }

    /// <summary>What the state's node shows; runs tracked, again whenever something it read changes.</summary>
    protected virtual void Render()
    {
    }

    protected virtual ViewNode CreateNode() => new(current?.GetType().Name ?? GetType().Name);

    private ViewNode Own(ViewNode created)
    {
        created.State = this;
        return created;
    }

    /// <summary>Places the state in a tree, before its first widget, so that its initialisation sees its context.</summary>
    internal void Attach(BuildContext context) => Context = context;

    /// <summary>Places the state in a tree and starts its rendering; a state already rendering only moves.</summary>
    internal void Mount(BuildContext context)
    {
        Context = context;
        if (rendering is not null || IsDisposed)
        {
            return;
        }

        using (Reactive.Reactive.Untracked())
        {
            rendering = Reactive.Reactive.Autorun(Lifetime, RenderStep);
        }
    }

    private void RenderStep()
    {
        // The first render builds the state; only the ones after it count as rebuilds.
        if (rendered)
        {
            Context.Tree?.Diagnostic.CountRebuild(this);
        }

        rendered = true;
        Render();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        lifetime.Dispose();
        node?.RemoveFromParent();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A state that knows the type of its widget.</summary>
public abstract class State<TWidget> : State
    where TWidget : Widget
{
    public new TWidget Widget => (TWidget)base.Widget;
}

/// <summary>
/// Where a state sits in the tree: the tree (null for a state made outside one), the parent state
/// and the nearest navigator above it.
/// </summary>
public sealed class BuildContext
{
    public static readonly BuildContext Detached = new(null, null);

    public BuildContext(ScreenTree? tree, State? parent)
    {
        Tree = tree;
        Parent = parent;
        Navigator = parent as NavigatorState ?? parent?.Context.Navigator;
    }

    public ScreenTree? Tree { get; }

    public State? Parent { get; }

    /// <summary>The navigator whose route holds the state (a screen pops itself through it).</summary>
    public NavigatorState? Navigator { get; }

    /// <summary>The nearest state of type <typeparamref name="T"/> above this place, or null.</summary>
    public T? FindAncestor<T>()
        where T : class
    {
        for (var state = Parent; state is not null; state = state.Context.Parent)
        {
            if (state is T found)
            {
                return found;
            }
        }

        return null;
    }
}
