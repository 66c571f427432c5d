using System.Numerics;

namespace Korvane.Platform.Screens;

/// <summary>Places the children of one node; the layout pass asks it once per frame.</summary>
public abstract class NodeLayout
{
    /// <summary>The size the node wants inside <paramref name="available"/>.</summary>
    public abstract Vector2 Measure(ViewNode node, Vector2 available);

    /// <summary>Sets the transforms of the node's children for its computed size.</summary>
    public abstract void Arrange(ViewNode node, Vector2 size);
}

/// <summary>
/// Works out every node's rectangle, top down: a node with a layout places its children first,
/// then each child's rectangle follows from its transform inside the parent's. Allocation free.
/// </summary>
public static class LayoutPass
{
    public static void Run(ViewNode root, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.ComputedRect = new CanvasRect(0f, 0f, size.X, size.Y);
        Arrange(root);
    }

    /// <summary>The size <paramref name="node"/> asks for: its layout's, else a fixed size or all of the space for a stretched node.</summary>
    public static Vector2 Measure(ViewNode node, Vector2 available)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Layout is { } layout)
        {
            return layout.Measure(node, available);
        }

        var rect = node.Rect;
        var span = rect.AnchorMax - rect.AnchorMin;
        return new Vector2(
            (span.X * available.X) + rect.SizeDelta.X,
            (span.Y * available.Y) + rect.SizeDelta.Y);
    }

    private static void Arrange(ViewNode node)
    {
        var rect = node.ComputedRect;
        node.Layout?.Arrange(node, rect.Size);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var resolved = child.Rect.Resolve(rect);
            var offset = child.RelativeOffset;
            if (offset != Vector2.Zero)
            {
                resolved = resolved with
                {
                    X = resolved.X + (offset.X * resolved.Width),
                    Y = resolved.Y + (offset.Y * resolved.Height),
                };
            }

            child.ComputedRect = resolved;
            Arrange(child);
        }
    }
}

/// <summary>Lays every child over the whole node (a page, an overlay): children keep only their relative offsets.</summary>
public sealed class FillLayout : NodeLayout
{
    public static readonly FillLayout Instance = new();

    public override Vector2 Measure(ViewNode node, Vector2 available) => available;

    public override void Arrange(ViewNode node, Vector2 size)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Rect.Stretch();
        }
    }
}
