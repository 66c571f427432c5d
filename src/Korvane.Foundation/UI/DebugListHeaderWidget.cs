using Korvane.Platform.Screens;

namespace Korvane.UI;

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
