using Korvane.Platform.Screens;

namespace Korvane.UI;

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
