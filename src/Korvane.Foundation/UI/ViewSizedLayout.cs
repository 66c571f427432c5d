using System.Numerics;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// The layout of a view state's node inside a list or a row: as big as the view asset's root asks
/// (a fixed size, or the space given on a stretched axis); the asset's root keeps its own place.
/// </summary>
public sealed class ViewSizedLayout : NodeLayout
{
    public static readonly ViewSizedLayout Instance = new();

    /// <summary>Gives <paramref name="node"/> this layout; for a state's <c>CreateNode</c>.</summary>
    public static ViewNode On(ViewNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.Layout = Instance;
        return node;
    }

    public override Vector2 Measure(ViewNode node, Vector2 available)
    {
        ArgumentNullException.ThrowIfNull(node);
        var size = Vector2.Zero;

        // Indexed: the pass measures every frame, and an enumerator of the list interface is boxed.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            size = Vector2.Max(size, LayoutPass.Measure(children[i], available));
        }

        return size;
    }

    public override void Arrange(ViewNode node, Vector2 size)
    {
    }
}
