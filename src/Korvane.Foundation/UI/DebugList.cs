using System.Numerics;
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

/// <summary>A page route whose page fades in while sliding down from 0.2 of its height above, 0.15 s each way.</summary>
public sealed class SlideDownRoute : PageRoute
{
    public const float Duration = 0.15f;

    public SlideDownRoute(RouteSettings settings, Func<Widget> pageBuilder)
        : base(settings, pageBuilder, Duration, Duration)
    {
    }

    /// <summary>The page's offset, relative to its size, at the start of the forward transition.</summary>
    public static Vector2 BeginOffset => new(0f, -0.2f);

    public static Vector2 EndOffset => Vector2.Zero;
}
