using System.Numerics;

namespace Korvane.Platform.Screens;

public enum StackFit
{
    /// <summary>Children keep their own transforms (health bars placed over the world).</summary>
    Loose = 0,

    /// <summary>Every child fills the stack.</summary>
    Expand = 1,
}

/// <summary>Children layered over each other, the last on top.</summary>
public sealed class Stack : MultiChildWidget
{
    public StackFit Fit { get; init; } = StackFit.Expand;

    public override State CreateState() => new StackState();

    private sealed class StackState : MultiChildState<Stack>
    {
        protected override void Configure(Stack widget)
        {
            Node.Layout = widget.Fit == StackFit.Expand ? FillLayout.Instance : null;
            Node.Rect.Stretch();
        }
    }
}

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

/// <summary>A line of text with a font size, a fixed height where given, and its alignments.</summary>
public sealed class Text : StatefulWidget
{
    public Text(string value)
    {
        Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Value { get; }

    public float FontSize { get; init; } = 30f;

    public float? Height { get; init; }

    public Color Color { get; init; } = Color.Black;

    public TextAlignment Alignment { get; init; } = TextAlignment.Center;

    public override State CreateState() => new TextState();

    private sealed class TextState : State<Text>
    {
        protected override void Render()
        {
            var widget = Widget;
            var text = Node.GetOrAdd<TextComponent>();
            text.Text = widget.Value;
            text.FontSize = widget.FontSize;
            text.Color = widget.Color;
            text.Alignment = widget.Alignment;
            var rect = Node.Rect;
            rect.AnchorMin = new Vector2(0f, widget.Height is null ? 0f : 0.5f);
            rect.AnchorMax = new Vector2(1f, widget.Height is null ? 1f : 0.5f);
            rect.SizeDelta = new Vector2(0f, widget.Height ?? 0f);
        }
    }
}

/// <summary>
/// A dialog that sits at the bottom of the screen, at least <see cref="CollapsedHeight"/> high,
/// and that the player dismisses by tapping beside it or dragging it down.
/// </summary>
public sealed class DismissibleDialog : SingleChildWidget
{
    public float CollapsedHeight { get; init; } = 300f;

    public Action? OnDismiss { get; init; }

    public override State CreateState() => new DismissibleDialogState();
}

/// <summary>The dismissible dialog's state; <see cref="Dismiss"/> runs the widget's dismissal.</summary>
public sealed class DismissibleDialogState : SingleChildState<DismissibleDialog>
{
    /// <summary>Dismisses the dialog once; later calls do nothing until the widget changes.</summary>
    public void Dismiss()
    {
        if (IsDisposed)
        {
            return;
        }

        Widget.OnDismiss?.Invoke();
    }

    private readonly DialogLayout layout = new();

    protected override void Configure(DismissibleDialog widget)
    {
        Node.Rect.Stretch();
        layout.CollapsedHeight = widget.CollapsedHeight;
        Node.Layout = layout;
    }

    private sealed class DialogLayout : NodeLayout
    {
        public float CollapsedHeight { get; set; }

        public override Vector2 Measure(ViewNode node, Vector2 available) => available;

        public override void Arrange(ViewNode node, Vector2 size)
        {
            var children = node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var wanted = LayoutPass.Measure(child, size);
                var height = Math.Clamp(wanted.Y, Math.Min(CollapsedHeight, size.Y), size.Y);
                var rect = child.Rect;
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.Pivot = new Vector2(0.5f, 0f);
                rect.AnchoredPosition = Vector2.Zero;
                rect.SizeDelta = new Vector2(0f, height);
            }
        }
    }
}
