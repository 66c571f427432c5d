/*
 * Feeds a status text and an unlocked flag from the state to the header's asset; the view derives
 * neither from the other and binds no events.
 */
using Korvane.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.StarRoad;

public interface IStarRoadHeaderState
{
    string HeaderStatus { get; }

    bool IsUnlocked { get; }
}

public sealed class StarRoadHeaderView(ViewNode node) : AutoView<IStarRoadHeaderState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("header_status", () => State.HeaderStatus, "unlocked"),
        this.Variable("is_unlocked", () => State.IsUnlocked, false),
    ];
}
