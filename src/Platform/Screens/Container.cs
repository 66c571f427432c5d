using System.Numerics;

namespace Korvane.Platform.Screens;

/// <summary>
/// A box: a fixed width and height where given (stretched on an axis left open), an optional
/// background colour, and one child filling it.
/// </summary>
public sealed class Container : SingleChildWidget
{
    public float? Width { get; init; }

    public float? Height { get; init; }

    public Color? Color { get; init; }

    public override State CreateState() => new ContainerState();

    private sealed class ContainerState : SingleChildState<Container>
    {
        private readonly ContainerLayout layout = new();

        protected override void Configure(Container widget)
        {
            var rect = Node.Rect;
            rect.AnchorMin = new Vector2(widget.Width is null ? 0f : 0.5f, widget.Height is null ? 0f : 0.5f);
            rect.AnchorMax = new Vector2(widget.Width is null ? 1f : 0.5f, widget.Height is null ? 1f : 0.5f);
            rect.SizeDelta = new Vector2(widget.Width ?? 0f, widget.Height ?? 0f);
            rect.AnchoredPosition = Vector2.Zero;
            layout.Width = widget.Width;
            layout.Height = widget.Height;
            Node.Layout = layout;
            if (widget.Color is { } color)
            {
                Node.GetOrAdd<ImageComponent>().Color = color;
            }
        }
    }
}

/// <summary>A fixed size on the axes that have one, all the space given on the others; the child fills the box.</summary>
public sealed class ContainerLayout : NodeLayout
{
    public float? Width { get; set; }

    public float? Height { get; set; }

    public override Vector2 Measure(ViewNode node, Vector2 available) => new(Width ?? available.X, Height ?? available.Y);

    public override void Arrange(ViewNode node, Vector2 size) => FillLayout.Instance.Arrange(node, size);
}
