using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>A dismissible debug dialog: a header with the title over a one-column scrolling list of rows.</summary>
public sealed class DebugListWidget : StatefulWidget
{
    public DebugListWidget(string title)
    {
        Title = title ?? throw new ArgumentNullException(nameof(title));
    }

    public string Title { get; }

    public List<DebugListItemWidget> Items { get; set; } = new();

    public override State CreateState() => new DebugListState();
}

/// <summary>
/// Builds the dialog: at least <see cref="CollapsedHeight"/> high, white, the header then every row
/// in one scrolling column; dismissing it pops the navigator the list was pushed on.
/// </summary>
public sealed class DebugListState : BuilderState<DebugListWidget>
{
    public const float CollapsedHeight = 300f;

    public override Widget Build()
    {
        var widget = Widget;
        var children = new List<Widget>(widget.Items.Count + 1) { new DebugListHeaderWidget(widget.Title) };
        children.AddRange(widget.Items);
        return new DismissibleDialog
        {
            CollapsedHeight = CollapsedHeight,
            OnDismiss = () => Context.Navigator?.Pop(),
            Child = new Container
            {
                Color = Color.White,
                Child = new GridFlow { Scrolling = true, MaxItemsPerLine = 1, Children = children },
            },
        };
    }

    // The dialog takes the whole page it is shown on.
    protected override ViewNode CreateNode()
    {
        var node = base.CreateNode();
        node.Rect.Stretch();
        return node;
    }
}
