using System.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

public enum StickyMode
{
    None = 0,

    /// <summary>The sticky child, when scrolled below the bottom of the view, stays at the bottom edge.</summary>
    Bottom = 1,
}

/// <summary>
/// Decides whether a new line starts before the child at <paramref name="index"/>, which would be
/// number <paramref name="indexInLine"/> of the current line (the drop grid's rule).
/// </summary>
public delegate bool LineBreakRule(int index, int indexInLine, int count);

/// <summary>The scroll position of a scrolling grid; it outlives rebuilds when its owner keeps it.</summary>
public sealed class ScrollController
{
    private readonly Atom<float> offset = new(0f);

    /// <summary>How far the content is scrolled up, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => offset.Value;
        set => offset.Value = Math.Clamp(value, 0f, MaxOffset);
    }

    /// <summary>The content height past the view, set by the last layout.</summary>
    public float MaxOffset { get; internal set; }

    public void ScrollBy(float delta) => Offset += delta;
}

/// <summary>
/// Children in lines from the top: a line takes children while they fit into the cross extent
/// (the node's width up to <see cref="MaxCrossAxisExtent"/>, centred) and up to
/// <see cref="MaxItemsPerLine"/> of them; lines and children are centred. A scrolling grid shows
/// a window of its content moved by its scroll controller.
/// </summary>
public sealed class GridFlow : MultiChildWidget
{
    public bool Scrolling { get; init; }

    public float? MaxCrossAxisExtent { get; init; }

    public int MaxItemsPerLine { get; init; } = int.MaxValue;

    /// <summary>Space between children of a line.</summary>
    public float CrossSpacing { get; init; }

    /// <summary>Space between lines.</summary>
    public float MainSpacing { get; init; }

    public CrossAxisAlignment CrossAxisAlignment { get; init; } = CrossAxisAlignment.Center;

    public StickyMode StickyMode { get; init; }

    /// <summary>The key of the child kept in view by <see cref="StickyMode"/>; null for none.</summary>
    public WidgetKey? StickyKey { get; init; }

    public LineBreakRule? LineBreak { get; init; }

    /// <summary>The scroll position; without one the grid makes its own, kept while its state lives.</summary>
    public ScrollController? Controller { get; init; }

    public override State CreateState() => new GridFlowState();
}

public sealed class GridFlowState : MultiChildState<GridFlow>
{
    private readonly GridFlowLayout layout = new();
    private readonly ScrollController own = new();

    public ScrollController Controller => CurrentController();

    protected override void Configure(GridFlow widget)
    {
        layout.Widget = widget;
        layout.Controller = CurrentController();
        layout.StickyIndex = -1;
        if (widget.StickyMode != StickyMode.None && widget.StickyKey is { } key)
        {
            var states = ChildStates;
            for (var i = 0; i < states.Count; i++)
            {
                if (Equals(states[i].CurrentWidget?.Key, key))
                {
                    layout.StickyIndex = i;
                    break;
                }
            }
        }

        Node.Layout = layout;
        Node.Rect.Stretch();
        if (widget.Scrolling && Node.Get<ScrollComponent>() is null)
        {
            Node.Add(new ScrollComponent(layout.Controller));

            // Rows scrolled out of the viewport must not show over what lies around the list.
            Node.Add(new ClipComponent());
        }
    }

    private ScrollController CurrentController() => (CurrentWidget as GridFlow)?.Controller ?? own;
}

/// <summary>The grid flow's placement; see <see cref="GridFlow"/>.</summary>
public sealed class GridFlowLayout : NodeLayout
{
    public GridFlow Widget { get; set; } = new();

    public ScrollController Controller { get; set; } = new();

    public int StickyIndex { get; set; } = -1;

    public override Vector2 Measure(ViewNode node, Vector2 available)
    {
        if (Widget.Scrolling)
        {
            return available;
        }

        var height = Place(node, available, apply: false);
        return new Vector2(available.X, height);
    }

    public override void Arrange(ViewNode node, Vector2 size)
    {
        var content = Place(node, size, apply: true);
        Controller.MaxOffset = Widget.Scrolling ? Math.Max(0f, content - size.Y) : 0f;
        if (Controller.Offset > Controller.MaxOffset)
        {
            Controller.Offset = Controller.MaxOffset;
        }
    }

    /// <summary>Lays the lines out (when <paramref name="apply"/>) and gives the content height.</summary>
    private float Place(ViewNode node, Vector2 size, bool apply)
    {
        var widget = Widget;
        var extent = Math.Min(size.X, widget.MaxCrossAxisExtent ?? size.X);
        var left = (size.X - extent) * 0.5f;
        var scroll = widget.Scrolling ? Controller.Offset : 0f;
        var children = node.Children;
        var y = 0f;
        var lineStart = 0;
        var count = children.Count;
        while (lineStart < count)
        {
            // Take the line: as many children as fit, at least one.
            var lineEnd = lineStart;
            var lineWidth = 0f;
            var lineHeight = 0f;
            while (lineEnd < count)
            {
                var inLine = lineEnd - lineStart;
                if (inLine > 0 && (inLine >= widget.MaxItemsPerLine || (widget.LineBreak?.Invoke(lineEnd, inLine, count) ?? false)))
                {
                    break;
                }

                var measured = Size(children[lineEnd], extent, size.Y);
                var width = lineWidth + (inLine > 0 ? widget.CrossSpacing : 0f) + measured.X;
                if (inLine > 0 && width > extent + 0.001f)
                {
                    break;
                }

                lineWidth = width;
                lineHeight = Math.Max(lineHeight, measured.Y);
                lineEnd++;
            }

            if (apply)
            {
                var x = left + (widget.CrossAxisAlignment switch
                {
                    CrossAxisAlignment.Start => 0f,
                    CrossAxisAlignment.End => extent - lineWidth,
                    _ => (extent - lineWidth) * 0.5f,
                });
                for (var i = lineStart; i < lineEnd; i++)
                {
                    var child = children[i];
                    var measured = Size(child, extent, size.Y);
                    var top = y + ((lineHeight - measured.Y) * 0.5f) - scroll;
                    if (i == StickyIndex && widget.StickyMode == StickyMode.Bottom && top + measured.Y > size.Y)
                    {
                        top = size.Y - measured.Y;
                    }

                    child.Rect.PlaceTopLeft(x, top, measured);
                    x += measured.X + widget.CrossSpacing;
                }
            }

            y += lineHeight + widget.MainSpacing;
            lineStart = lineEnd;
        }

        return count == 0 ? 0f : y - widget.MainSpacing;
    }

    private static Vector2 Size(ViewNode child, float extent, float height)
    {
        var measured = LayoutPass.Measure(child, new Vector2(extent, height));
        return new Vector2(Math.Min(measured.X, extent), measured.Y);
    }
}
