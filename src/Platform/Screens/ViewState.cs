using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>What every screen state implements; the state provider builds these.</summary>
public interface IState
{
    Widget Widget { get; }

    Lifetime Lifetime { get; }
}

/// <summary>A state whose view asset binds it; the view tells it when it is mounted and unmounted.</summary>
public interface IViewState : IState
{
    string View { get; }

    void OnViewMounted();

    void OnViewUnmounted();
}

/// <summary>A state without a view of its own: it builds another widget tree.</summary>
public interface IBuilderState : IState
{
    Widget Build();
}

/// <summary>A state shown through a view asset of its own.</summary>
public abstract class ViewState<TWidget> : State<TWidget>, IViewState
    where TWidget : Widget
{
    /// <summary>The address of the view asset that shows this state.</summary>
    public abstract string View { get; }

    public virtual void OnViewMounted()
    {
    }

    public virtual void OnViewUnmounted()
    {
    }

    protected override void Render()
    {
        // Reads the widget so that a new widget re-renders the view; the bound view does the rest.
        _ = Widget;
        Context.Tree?.Views?.Render(this);
    }
}

/// <summary>A state without a view of its own: it builds another widget tree, rebuilt when what it read changes.</summary>
public abstract class BuilderState<TWidget> : State<TWidget>, IBuilderState
    where TWidget : Widget
{
    private ChildState? built;

    public abstract Widget Build();

    protected override void Render()
    {
        built ??= new ChildState(this);
        built.Set(Build());
        Node.SetChildren(built.State!.Node);
    }
}
