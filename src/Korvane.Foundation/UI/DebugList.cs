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

/// <summary>The list's title line.</summary>
public sealed class DebugListHeaderWidget : StatefulWidget
{
    public DebugListHeaderWidget()
        : this(string.Empty)
    {
    }

    public DebugListHeaderWidget(string title)
    {
        Title = title ?? throw new ArgumentNullException(nameof(title));
    }

    public string Title { get; }

    public override State CreateState() => new DebugListHeaderState();
}

/// <summary>The title in size 30 on a line 40 high.</summary>
public sealed class DebugListHeaderState : BuilderState<DebugListHeaderWidget>
{
    public override Widget Build() => new Text(Widget.Title) { FontSize = 30f, Height = 40f, Alignment = TextAlignment.Center };

    // A line of the list as wide as the list and as high as its text.
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}

/// <summary>One row of a debug list: two texts in their colours and a tap action.</summary>
public sealed class DebugListItemWidget : StatefulWidget
{
    public string PrimaryText { get; set; } = string.Empty;

    public string SecondaryText { get; set; } = string.Empty;

    public Color PrimaryTextColor { get; set; } = Color.Black;

    public Color SecondaryTextColor { get; set; } = Color.Black;

    /// <summary>Runs when the row is tapped; a row without one ignores taps.</summary>
    public Action? OnClick { get; set; }

    public override State CreateState() => new DebugListItemState();
}

public interface IDebugListItemState
{
    string PrimaryText { get; }

    string SecondaryText { get; }

    Color PrimaryTextColor { get; }

    Color SecondaryTextColor { get; }

    void OnClick();
}

/// <summary>The row's state, shown by the row resource; its node is as wide as the list and as high as the row asset.</summary>
public sealed class DebugListItemState : ViewState<DebugListItemWidget>, IDebugListItemState
{
    public const string ViewAddress = "Views/DebugListItem View";

    public override string View => ViewAddress;

    public string PrimaryText => Widget.PrimaryText;

    public string SecondaryText => Widget.SecondaryText;

    public Color PrimaryTextColor => Widget.PrimaryTextColor;

    public Color SecondaryTextColor => Widget.SecondaryTextColor;

    public void OnClick() => Widget.OnClick?.Invoke();

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}

/// <summary>
/// The row's view: no variables, only its two texts and its button. The button calls the bound
/// state; the render copies the texts and their colours from it.
/// </summary>
public sealed class DebugListItemView : AutoView<IDebugListItemState>
{
    private readonly TextComponent primaryText;
    private readonly TextComponent secondaryText;
    private readonly ButtonComponent button;

    public DebugListItemView(ViewNode node, TextComponent primaryText, TextComponent secondaryText, ButtonComponent button)
        : base(node)
    {
        this.primaryText = primaryText ?? throw new ArgumentNullException(nameof(primaryText));
        this.secondaryText = secondaryText ?? throw new ArgumentNullException(nameof(secondaryText));
        this.button = button ?? throw new ArgumentNullException(nameof(button));
    }

    public override void OnCreated() => button.OnClick += () => CurrentState?.OnClick();

    protected override void Render()
    {
        base.Render();
        primaryText.Text = State.PrimaryText;
        primaryText.Color = State.PrimaryTextColor;
        secondaryText.Text = State.SecondaryText;
        secondaryText.Color = State.SecondaryTextColor;
    }
}
