using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.UI;

public enum AutoViewSyncMode
{
    /// <summary>The variable follows everything its getter reads while a state is bound.</summary>
    Auto = 0,

    /// <summary>The getter is read when a state is bound and on a forced sync only.</summary>
    Once = 1,
}

/// <summary>One published variable of a view and the getter that feeds it from the bound state.</summary>
public abstract class AutoViewVariableBinding
{
    public abstract ViewVariable Variable { get; }

    public abstract void Bind();

    public abstract void Unbind();

    public abstract void ForceSync();
}

public sealed class AutoViewVariableBinding<T, TVariable> : AutoViewVariableBinding
    where TVariable : ViewVariable<T>
{
    private readonly TVariable variable;
    private readonly Func<T> func;
    private readonly AutoViewSyncMode syncMode;
    private Computed<T>? atom;

    public AutoViewVariableBinding(TVariable variable, Func<T> func, AutoViewSyncMode syncMode)
    {
        this.variable = variable ?? throw new ArgumentNullException(nameof(variable));
        this.func = func ?? throw new ArgumentNullException(nameof(func));
        this.syncMode = syncMode;
    }

    public override ViewVariable Variable => variable;

    /// <summary>Choices the asset tools offer; nothing at run time reads them.</summary>
    public T[]? EditorPopupValues { get; init; }

    public override void Bind()
    {
        // Made once and kept for the life of the process: binding only connects it again.
        atom ??= syncMode == AutoViewSyncMode.Once
            ? new Computed<T>(Lifetime.Eternal, () => Reactive.Untracked(func))
            : new Computed<T>(Lifetime.Eternal, func);
        atom.Invalidate();
        variable.SetSource(atom);
    }

    public override void Unbind()
    {
        variable.ClearSource();
        atom?.Deactivate();
    }

    public override void ForceSync() => atom?.Invalidate();
}

/// <summary>One published event of a view and what it does, or the invoker it hands the state.</summary>
public abstract class AutoViewEventBinding
{
    public abstract ViewEvent Evt { get; }

    public abstract void Bind();

    public abstract void Unbind();
}

public sealed class AutoViewEventBinding<T>(ViewEvent<T> evt, Action<T> call) : AutoViewEventBinding
{
    public override ViewEvent Evt => evt;

    public override void Bind() => evt.AddListener(call);

    public override void Unbind() => evt.RemoveListener(call);
}

public sealed class AutoViewEventBindingVoid(ViewEventVoid evt, Action call) : AutoViewEventBinding
{
    public override ViewEvent Evt => evt;

    public override void Bind() => evt.AddListener(call);

    public override void Unbind() => evt.RemoveListener(call);
}

/// <summary>An event the state fires: bound, the state gets an action raising it; unbound, it gets null.</summary>
public sealed class AutoViewEventInvokerVoid(ViewEventVoid evt, Action<Action?> callback) : AutoViewEventBinding
{
    private readonly Action invoke = evt.Invoke;

    public override ViewEvent Evt => evt;

    public override void Bind() => callback(invoke);

    public override void Unbind() => callback(null);
}

/// <summary>
/// The part of a view that does not depend on its state type: the node it shows, the asset's
/// behaviours, the children rendered in its last render, and its lifetime.
/// </summary>
public abstract class AutoViewBase : IViewContext, IDisposable
{
    private readonly LifetimeController viewLifetimeController = new();
    private readonly List<AutoViewBase> children = new();

    protected AutoViewBase(ViewNode node)
    {
        Node = node ?? throw new ArgumentNullException(nameof(node));
    }

    public ViewNode Node { get; }

    /// <summary>The asset's binding behaviours, in asset order.</summary>
    public List<BindingBehaviour> Listeners { get; } = new();

    public Lifetime ViewLifetime => viewLifetimeController.Lifetime;

    public bool IsDestroyed => viewLifetimeController.IsDisposed;

    public IReadOnlyList<AutoViewBase> Children => children;

    public string ContextName => Node.Name;

    public IViewContext? ParentContext { get; set; }

    public abstract int VariablesCount { get; }

    public abstract int EventCount { get; }

    public abstract ViewVariable GetVariable(int index);

    public abstract ViewEvent GetEvent(int index);

    public abstract bool HasState { get; }

    public abstract void SetSource(object newSource, bool link);

    public abstract void Unmount();

    public abstract void ForceSyncVariable(ViewVariable viewVariable);

    public void ResetSource() => Unmount();

    /// <summary>Renders <paramref name="state"/> into this view: the same as <see cref="SetSource"/>.</summary>
    public void Render(object state, bool link) => SetSource(state, link);

    /// <summary>Called while this view renders, for each child view it renders.</summary>
    public void AddChild(AutoViewBase child) => children.Add(child);

    protected void ClearChildren() => children.Clear();

    protected void UnmountChildren()
    {
        foreach (var child in children)
        {
            child.Unmount();
        }
    }

    /// <summary>When the view's node is created; views capture the initial values of their components here.</summary>
    public virtual void OnCreated()
    {
    }

    /// <summary>The view's node is gone: its lifetime ends.</summary>
    public virtual void OnDestroyed() => viewLifetimeController.Dispose();

    public void Dispose()
    {
        OnDestroyed();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A view that binds an asset to states of type <typeparamref name="TState"/>: it publishes the
/// variables and events of <see cref="Variables"/> and <see cref="Events"/> from the bound state,
/// re-binds when it gets another state and renders again when what its render read changes.
/// </summary>
public abstract class AutoView<TState> : AutoViewBase
    where TState : class
{
    private Computed<TState?>? doRebind;
    private Computed<int>? doRender;
    private AutoViewVariableBinding[]? viewVariableBindings;
    private AutoViewEventBinding[]? viewEventBindings;
    private TState? currentState;
    private TState? nextState;
    private Action? render;

    protected AutoView(ViewNode node)
        : base(node)
    {
    }

    public override bool HasState => currentState is not null;

    /// <summary>The bound state; getters and handlers read it each time they run.</summary>
    public TState State => currentState ?? throw new InvalidOperationException($"'{Node.Name}' has no state bound");

    public TState? CurrentState => currentState;

    public override int VariablesCount => VariableBindings.Length;

    public override int EventCount => EventBindings.Length;

    private AutoViewVariableBinding[] VariableBindings => viewVariableBindings ??= Variables;

    private AutoViewEventBinding[] EventBindings => viewEventBindings ??= Events;

    /// <summary>The view's variables, built once per view; the base has none.</summary>
    protected virtual AutoViewVariableBinding[] Variables => Array.Empty<AutoViewVariableBinding>();

    /// <summary>The view's events, built once per view; the base has none.</summary>
    protected virtual AutoViewEventBinding[] Events => Array.Empty<AutoViewEventBinding>();

    public override ViewVariable GetVariable(int index) => VariableBindings[index].Variable;

    public override ViewEvent GetEvent(int index) => EventBindings[index].Evt;

    public override void SetSource(object newSource, bool link)
    {
        ArgumentNullException.ThrowIfNull(newSource);
        if (doRebind is null)
        {
            doRebind = new Computed<TState?>(ViewLifetime, RebindStep, ReferenceEqualityComparer.Instance as IEqualityComparer<TState?>);
            doRender = new Computed<int>(ViewLifetime, RenderStep);
            using (Reactive.Untracked())
            {
                // Keeps the rebind and render steps live: they re-run in the frame's flush when what they read changes.
                Reactive.Autorun(ViewLifetime, () => _ = doRebind.Value);
                foreach (var listener in Listeners)
                {
                    listener.Setup(ViewLifetime);
                }
            }
        }

        if (!ReferenceEquals(newSource, currentState))
        {
            if (newSource is not TState typed)
            {
                Log.Error("Wrong model type at '" + Node.Name + "': expected=" + typeof(TState).Name + ", actual=" + newSource.GetType().Name);
                return;
            }

            nextState = typed;
            doRebind.Invalidate();
            using (Reactive.Untracked())
            {
                _ = doRebind.Value;
            }
        }

        if (link)
        {
            _ = doRebind.Value;
        }
        else
        {
            using (Reactive.Untracked())
            {
                _ = doRebind.Value;
            }
        }
    }

    public override void Unmount()
    {
        using (Reactive.Untracked())
        {
            doRebind?.Deactivate();
            doRender?.Deactivate();
            if (currentState is not null)
            {
                Guard(() => (currentState as IViewState)?.OnViewUnmounted());
                Guard(Deactivate);
            }
        }

        UnmountChildren();
        currentState = null;
        nextState = null;
    }

    public override void ForceSyncVariable(ViewVariable viewVariable)
    {
        ArgumentNullException.ThrowIfNull(viewVariable);
        var root = viewVariable.Root;
        foreach (var binding in VariableBindings)
        {
            if (ReferenceEquals(binding.Variable, root))
            {
                binding.ForceSync();
            }
        }
    }

    /// <summary>Binds: variables, then events, then the listeners that want to know.</summary>
    protected virtual void Activate()
    {
        foreach (var binding in VariableBindings)
        {
            binding.Bind();
        }

        foreach (var binding in EventBindings)
        {
            binding.Bind();
        }

        foreach (var listener in Listeners)
        {
            (listener as IAutoViewListener)?.Activate();
        }
    }

    /// <summary>Unbinds, the mirror of <see cref="Activate"/>.</summary>
    protected virtual void Deactivate()
    {
        foreach (var listener in Listeners)
        {
            (listener as IAutoViewListener)?.Deactivate();
        }

        foreach (var binding in EventBindings)
        {
            binding.Unbind();
        }

        foreach (var binding in VariableBindings)
        {
            binding.Unbind();
        }
    }

    /// <summary>Links every behaviour to this render; a view with child views renders them after calling the base.</summary>
    protected virtual void Render()
    {
        foreach (var listener in Listeners)
        {
            listener?.LinkToRender();
        }
    }

    private TState? RebindStep()
    {
        if (ReferenceEquals(currentState, nextState))
        {
            _ = doRender!.Value;
            return currentState;
        }

        using (Reactive.Untracked())
        {
            if (currentState is not null)
            {
                Guard(() => (currentState as IViewState)?.OnViewUnmounted());
                Guard(Deactivate);
            }

            currentState = nextState;
            Guard(Activate);
        }

        doRender!.Invalidate();
        _ = doRender.Value;
        using (Reactive.Untracked())
        {
            Guard(() => (currentState as IViewState)?.OnViewMounted());
        }

        return currentState;
    }

    private int RenderStep()
    {
        if (currentState is null)
        {
            return 0;
        }

        ClearChildren();

        // Made once: a view renders again whenever what it shows changes, so a new delegate each time would allocate per change.
        Guard(render ??= Render);
        return 0;
    }

    /// <summary>A failing step is logged and the sequence goes on with its next step.</summary>
    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Marks the class that holds the screen-asset references; nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WidgetViewReferenceContainerAttribute : Attribute
{
}
