namespace Korvane.Platform.Screens;

/// <summary>A widget with at most one child.</summary>
public abstract class SingleChildWidget : StatefulWidget
{
    public Widget? Child { get; init; }
}

/// <summary>The state of a single-child widget: the child fills the node unless the widget's layout says otherwise.</summary>
public abstract class SingleChildState<TWidget> : State<TWidget>
    where TWidget : SingleChildWidget
{
    private ChildState? child;

    public State? ChildStateOrNull => child?.Current;

    protected override void Render()
    {
        var widget = Widget;
        child ??= new ChildState(this);
        child.Set(widget.Child ?? new Empty());
        Node.SetChildren(child.Current!.Node);
        Configure(widget);
    }

    protected abstract void Configure(TWidget widget);
}
