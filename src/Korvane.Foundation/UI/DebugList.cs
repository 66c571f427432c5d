using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>A dismissible debug dialog: a header with the title over a one-column scrolling list of rows.</summary>
public sealed class DebugListWidget : Widget
{
    public DebugListWidget(string title)
    {
        Title = title ?? throw new ArgumentNullException(nameof(title));
    }

    public string Title { get; }

    public List<DebugListItemWidget> Items { get; } = new();
}

/// <summary>One row of a debug list.</summary>
public sealed class DebugListItemWidget : Widget
{
    public string PrimaryText { get; set; } = string.Empty;

    public string SecondaryText { get; set; } = string.Empty;

    public Color PrimaryTextColor { get; set; } = Color.Black;

    public Color SecondaryTextColor { get; set; } = Color.Black;

    /// <summary>Runs when the row is tapped.</summary>
    public Action? OnClick { get; set; }
}
