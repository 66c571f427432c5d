using System.Numerics;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>
/// The layout of a cell state's node inside a grid or a row: as big as what it holds asks (the view
/// asset's fixed size, or the space given on a stretched axis), while the content keeps its own place.
/// </summary>
public sealed class ContentSizedLayout : NodeLayout
{
    public static readonly ContentSizedLayout Instance = new();

    /// <summary>Gives <paramref name="node"/> this layout; for the node a cell state creates.</summary>
    public static ViewNode Apply(ViewNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.Layout = Instance;
        return node;
    }

    public override Vector2 Measure(ViewNode node, Vector2 available)
    {
        ArgumentNullException.ThrowIfNull(node);
        var size = Vector2.Zero;
        foreach (var child in node.Children)
        {
            size = Vector2.Max(size, LayoutPass.Measure(child, available));
        }

        return size;
    }

    public override void Arrange(ViewNode node, Vector2 size)
    {
    }
}

/// <summary>A grid that fills its place with its lines in the middle, across and down.</summary>
public static class CentredGrid
{
    public static Column Of(GridFlow grid) =>
        new() { MainAxisAlignment = MainAxisAlignment.Center, CrossAxisAlignment = CrossAxisAlignment.Stretch, Children = [grid] };
}
