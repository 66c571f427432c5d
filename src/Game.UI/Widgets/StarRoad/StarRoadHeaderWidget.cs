/*
 * Titles one group of the star road list: the menu passes one of two status constants, and the
 * state gives it to the view both as the raw string and as a flag.
 */
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Views.StarRoad;
using Korvane.UI;
using Korvane.Numerics;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.StarRoad;

/// <summary>The title over one group of the star road: "unlocked" or "locked".</summary>
public sealed class StarRoadHeaderWidget : Widget
{
    /// <summary>
    /// The menu also builds the header's key from this value, so the two constants must stay
    /// different.
    /// </summary>
    public const string Unlocked = "unlocked";
    public const string Locked = "locked";

    public StarRoadHeaderWidget(string headerStatus)
    {
        HeaderStatus = headerStatus ?? throw new ArgumentNullException(nameof(headerStatus));
    }

    public string HeaderStatus { get; }
}

public sealed class StarRoadHeaderWidgetState : ViewState<StarRoadHeaderWidget>, IStarRoadHeaderState
{
    public override string View => UiConstants.Views.StarRoad.Header;

    public string HeaderStatus => Widget.HeaderStatus;

    /// <summary>
    /// The match is exact and case-sensitive: "Unlocked" would count as locked.
    /// </summary>
    public bool IsUnlocked => HeaderStatus == StarRoadHeaderWidget.Unlocked;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}
