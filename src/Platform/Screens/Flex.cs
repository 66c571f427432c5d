/*
 * Supplies the base for widgets with several children and, on top of it, the row and column
 * layout. On each render MultiChildState brings the child states in line with the widget's list,
 * hands them to the node and then calls Configure. FlexState's Configure copies the widget's
 * settings into its FlexLayout, which does the arithmetic later, when the node is measured and
 * arranged. Both passes total the children through Content, and Main and Cross hide the direction,
 * so one set of formulas serves both axes.
 */
using System.Numerics;

namespace Korvane.Platform.Screens;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>How much of the main axis a row or column takes: all the space given, or what its children need.</summary>
public enum MainAxisSize
{
    Max = 0,
    Min = 1,
}

public enum MainAxisAlignment
{
    Start = 0,
    Center = 1,
    End = 2,
}

public enum CrossAxisAlignment
{
    Start = 0,
    Center = 1,
    End = 2,
    /// <summary>
    /// FlexLayout gives the child the full cross size; GridFlowLayout treats this value like
    /// Center.
    /// </summary>
    Stretch = 3,
}

/// <summary>A widget with a list of children; its state keeps their states by type and key.</summary>
public abstract class MultiChildWidget : StatefulWidget
{
    public IReadOnlyList<Widget> Children { get; init; } = Array.Empty<Widget>();
}

/// <summary>The state of a layout widget with children: reconciles them and lets its layout place their nodes.</summary>
public abstract class MultiChildState<TWidget> : State<TWidget>
    where TWidget : MultiChildWidget
{
    /// <summary>
    /// Null until the first render; ChildStates is empty up to then.
    /// </summary>
    private ChildStateList? children;

    public IReadOnlyList<State> ChildStates => children?.Current ?? Array.Empty<State>();

    /// <summary>
    /// Children are set before Configure runs, so an override may look through ChildStates, as
    /// GridFlowState does to find its sticky child.
    /// </summary>
    protected override void Render()
    {
        var widget = Widget;
        children ??= new ChildStateList(this);
        children.Set(widget.Children);
        Node.SetChildren(children.Current);
        Configure(widget);
    }

    /// <summary>Sets the node's layout from the widget.</summary>
    protected abstract void Configure(TWidget widget);
}

/// <summary>Children side by side along one axis.</summary>
public abstract class Flex : MultiChildWidget
{
    public abstract Axis Direction { get; }

    public MainAxisSize MainAxisSize { get; init; } = MainAxisSize.Max;

    public MainAxisAlignment MainAxisAlignment { get; init; } = MainAxisAlignment.Start;

    public CrossAxisAlignment CrossAxisAlignment { get; init; } = CrossAxisAlignment.Center;

    public float Spacing { get; init; }

    public override State CreateState() => new FlexState();

    private sealed class FlexState : MultiChildState<Flex>
    {
        /// <summary>
        /// Kept across renders and overwritten by Configure, so every setting of the widget has to
        /// be copied there to take effect.
        /// </summary>
        private readonly FlexLayout layout = new();

        protected override void Configure(Flex widget)
        {
            layout.Direction = widget.Direction;
            layout.MainAxisSize = widget.MainAxisSize;
            layout.MainAxisAlignment = widget.MainAxisAlignment;
            layout.CrossAxisAlignment = widget.CrossAxisAlignment;
            layout.Spacing = widget.Spacing;
            Node.Layout = layout;
            Node.Rect.Stretch();
        }
    }
}

/// <summary>Places children one after the other along the main axis, top to bottom for a column.</summary>
public sealed class FlexLayout : NodeLayout
{
    public Axis Direction { get; set; }

    public MainAxisSize MainAxisSize { get; set; }

    public MainAxisAlignment MainAxisAlignment { get; set; }

    public CrossAxisAlignment CrossAxisAlignment { get; set; } = CrossAxisAlignment.Center;

    public float Spacing { get; set; }

    /// <summary>
    /// The cross size is that of the largest active child, even under Stretch, which acts only in
    /// Arrange.
    /// </summary>
    public override Vector2 Measure(ViewNode node, Vector2 available)
    {
        var (main, cross) = Content(node, available);
        var availableMain = Main(available);
        var size = MainAxisSize == MainAxisSize.Max ? availableMain : main;
        return Direction == Axis.Horizontal ? new Vector2(size, cross) : new Vector2(cross, size);
    }

    public override void Arrange(ViewNode node, Vector2 size)
    {
        var (main, _) = Content(node, size);
        // With 300 along the main axis, children of 50 and 70 and a spacing of 10, the content is
        // 130 and 170 is free: Center starts at 85, End at 170. Content that is too long leaves 0
        // free, so it starts at 0 and runs past the end.
        var free = Math.Max(0f, Main(size) - main);
        var position = MainAxisAlignment switch
        {
            MainAxisAlignment.Center => free * 0.5f,
            MainAxisAlignment.End => free,
            _ => 0f,
        };
        var crossSize = Cross(size);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            // Each child is offered the whole size, not what its siblings leave, matching Content
            // so that both arrive at the same total.
            var measured = LayoutPass.Measure(child, size);
            var childMain = Main(measured);
            var childCross = CrossAxisAlignment == CrossAxisAlignment.Stretch ? crossSize : Cross(measured);
            // A child larger than the cross size gets a negative position here: 120 in 100 gives
            // -10 for Center and -20 for End.
            var crossPosition = CrossAxisAlignment switch
            {
                CrossAxisAlignment.Center => (crossSize - childCross) * 0.5f,
                CrossAxisAlignment.End => crossSize - childCross,
                _ => 0f,
            };
            if (Direction == Axis.Horizontal)
            {
                child.Rect.PlaceTopLeft(position, crossPosition, new Vector2(childMain, childCross));
            }
            else
            {
                child.Rect.PlaceTopLeft(crossPosition, position, new Vector2(childCross, childMain));
            }

            position += childMain + Spacing;
        }
    }

    /// <summary>
    /// Skips inactive children just as Arrange does; if the two differed, the free space would not
    /// fit the children placed.
    /// </summary>
    private (float Main, float Cross) Content(ViewNode node, Vector2 available)
    {
        var main = 0f;
        var cross = 0f;
        var count = 0;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var measured = LayoutPass.Measure(child, available);
            main += Main(measured);
            cross = Math.Max(cross, Cross(measured));
            count++;
        }

        // Gaps lie only between children, so three have two; the Max keeps a node with no active
        // child from getting a negative length.
        return (main + (Math.Max(0, count - 1) * Spacing), cross);
    }

    private float Main(Vector2 size) => Direction == Axis.Horizontal ? size.X : size.Y;

    private float Cross(Vector2 size) => Direction == Axis.Horizontal ? size.Y : size.X;
}
