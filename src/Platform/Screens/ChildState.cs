using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>
/// Holds the one child state of a parent state. Setting a widget keeps the state when the widget
/// type and key match (the state gets the new widget) and otherwise retires it and makes a new
/// one. The held state is reactive: a render that reads <see cref="State"/> follows replacements.
/// </summary>
public sealed class ChildState
{
    private readonly State? owner;
    private readonly ScreenTree? rootTree;
    private readonly Atom<State?> state = new(null, ReferenceEqualityComparer.Instance);
    private State? current;

    /// <summary>A holder whose child lives at most as long as <paramref name="owner"/>.</summary>
    public ChildState(State owner)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        owner.Lifetime.Register(Release);
    }

    /// <summary>
    /// A holder over <paramref name="builder"/>: the child is built at once and again whenever what
    /// the builder read changes, until <paramref name="owner"/> ends.
    /// </summary>
    public ChildState(State owner, Func<Widget> builder)
        : this(owner)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Reactive.Reactive.Autorun(owner.Lifetime, () => Set(builder()));
    }

    /// <summary>The root holder of a tree.</summary>
    internal ChildState(ScreenTree tree, Lifetime lifetime)
    {
        rootTree = tree;
        lifetime.Register(Release);
    }

    /// <summary>The held state; reading it inside a computation tracks replacements.</summary>
    public State? State => state.Value;

    private ScreenTree? Tree => owner?.Context.Tree ?? rootTree;

    /// <summary>The held state without tracking.</summary>
    public State? Current => current;

    public void Set(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        using (Reactive.Reactive.Untracked())
        {
            if (current is not null && current.CurrentWidget is { } old && Widget.CanUpdate(old, widget) && !current.IsDisposed)
            {
                current.Update(widget);
                return;
            }

            var previous = current;
            current = StateFactory.Inflate(Tree, owner, this, widget);
            if (previous is not null)
            {
                StateFactory.Retire(Tree, this, previous);
            }

            state.Value = current;
        }
    }

    /// <summary>Retires the held state (at the end of the frame in a tree); the holder is empty afterwards.</summary>
    public void Clear()
    {
        if (current is not null)
        {
            StateFactory.Retire(Tree, this, current);
            current = null;
            state.Value = null;
        }
    }

    private void Release()
    {
        if (current is not null)
        {
            StateFactory.Retire(Tree, this, current, now: true);
            current = null;
        }
    }
}

/// <summary>
/// Holds the child states of a list of widgets. Reconciliation keeps a state when a widget of the
/// same type and key is in the new list, wherever it moved (keyed cells keep their state across
/// reorders); widgets without a key match the unkeyed states of their type in order.
/// </summary>
public sealed class ChildStateList
{
    private readonly State? owner;
    private readonly Atom<int> version = new(0);
    private List<State> states = new();
    private List<State> spare = new();
    private readonly Dictionary<WidgetKey, State> keyed = new();
    private readonly List<State> unkeyed = new();

    public ChildStateList(State owner)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        owner.Lifetime.Register(Release);
    }

    /// <summary>A holder over <paramref name="builder"/>, rebuilt when what the builder read changes.</summary>
    public ChildStateList(State owner, Func<IReadOnlyList<Widget>> builder)
        : this(owner)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Reactive.Reactive.Autorun(owner.Lifetime, () => Set(builder()));
    }

    /// <summary>The states in widget order; reading it inside a computation tracks every change of the list.</summary>
    public IReadOnlyList<State> States
    {
        get
        {
            _ = version.Value;
            return states;
        }
    }

    /// <summary>The states without tracking.</summary>
    public IReadOnlyList<State> Current => states;

    private ScreenTree? Tree => owner?.Context.Tree;

    public void Set(IReadOnlyList<Widget> widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        using (Reactive.Reactive.Untracked())
        {
            Reconcile(widgets);
        }
    }

    private void Reconcile(IReadOnlyList<Widget> widgets)
    {
        keyed.Clear();
        unkeyed.Clear();
        foreach (var old in states)
        {
            if (old.CurrentWidget?.Key is { } key && !keyed.ContainsKey(key))
            {
                keyed.Add(key, old);
            }
            else
            {
                unkeyed.Add(old);
            }
        }

        spare.Clear();
        var changed = widgets.Count != states.Count;
        for (var i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i] ?? throw new ArgumentException($"Child widget {i} is null", nameof(widgets));
            var kept = Match(widget);
            State next;
            if (kept is not null)
            {
                kept.Update(widget);
                next = kept;
            }
            else
            {
                next = StateFactory.Inflate(Tree, owner, this, widget);
            }

            changed |= i >= states.Count || !ReferenceEquals(states[i], next);
            spare.Add(next);
        }

        foreach (var left in keyed.Values)
        {
            StateFactory.Retire(Tree, this, left);
        }

        foreach (var left in unkeyed)
        {
            StateFactory.Retire(Tree, this, left);
        }

        keyed.Clear();
        unkeyed.Clear();
        (states, spare) = (spare, states);
        spare.Clear();
        if (changed)
        {
            version.Value++;
        }
    }

    private State? Match(Widget widget)
    {
        if (widget.Key is { } key)
        {
            if (keyed.Remove(key, out var byKey))
            {
                if (!byKey.IsDisposed && Widget.CanUpdate(byKey.CurrentWidget!, widget))
                {
                    return byKey;
                }

                unkeyed.Add(byKey);
            }

            return null;
        }

        for (var i = 0; i < unkeyed.Count; i++)
        {
            var candidate = unkeyed[i];
            if (candidate.CurrentWidget is { } old && old.Key is null && old.GetType() == widget.GetType() && !candidate.IsDisposed)
            {
                unkeyed.RemoveAt(i);
                return candidate;
            }
        }

        return null;
    }

    private void Release()
    {
        foreach (var state in states)
        {
            StateFactory.Retire(Tree, this, state, now: true);
        }

        states.Clear();
    }
}

/// <summary>Makes, moves and retires child states for the holders.</summary>
internal static class StateFactory
{
    public static State Inflate(ScreenTree? tree, State? parent, object holder, Widget widget)
    {
        var context = new BuildContext(tree, parent);
        if (widget.Key is IGlobalKey globalKey && globalKey.CurrentStateObject is State moved && !moved.IsDisposed
            && moved.CurrentWidget is { } old && old.GetType() == widget.GetType())
        {
            // A global key keeps its state when its widget moves to another place in the same rebuild.
            tree?.Adopt(moved);
            moved.Holder = holder;
            moved.Mount(context);
            moved.Update(widget);
            return moved;
        }

        var state = tree is not null ? tree.CreateState(widget) : CreateWithoutTree(widget);
        state.Holder = holder;
        state.Attach(context);
        if (state.CurrentWidget is null)
        {
            state.Update(widget);
        }

        state.Mount(context);
        return state;
    }

    public static void Retire(ScreenTree? tree, object holder, State state, bool now = false)
    {
        if (!ReferenceEquals(state.Holder, holder))
        {
            return;
        }

        if (tree is not null && !now)
        {
            tree.Retire(state);
            return;
        }

        state.Dispose();
    }

    private static State CreateWithoutTree(Widget widget) =>
        (widget as StatefulWidget)?.CreateState() ?? StateProvider.Shared.Create(widget);
}
