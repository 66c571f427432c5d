/*
 * Explains the star road through the shared show-once helper; the property passed is separate from
 * StarRoadVisited, which records the visit to the screen itself.
 */
using Game.Domain;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Explains the star road once.</summary>
public readonly record struct ShowStarRoadMenuInfoFlow : IFlow;

public sealed class ShowStarRoadMenuInfoFlowRunner : IFlowRunner<ShowStarRoadMenuInfoFlow>
{
    public const string Suffix = "STAR_ROAD_MENU_INFO";

    public Task Execute(FlowContext context, ShowStarRoadMenuInfoFlow flow) =>
        Alerts.ShowInfoOnce(context, Suffix, GameProperties.Booleans.StarRoadInfoShown);
}
