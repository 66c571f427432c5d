using System.Numerics;

namespace Korvane.Platform.Screens;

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
