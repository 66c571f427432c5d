/*
 * Executes the star report command when the analytics model says one is due, and otherwise
 * finishes without effect.
 */
using Game.Domain.Current;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Events;
using Game.Domain.GlobalVars;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Reports newly collected stars.</summary>
public readonly record struct ReportStarsToAnalyticsFlow : IFlow;

public sealed class ReportStarsToAnalyticsFlowRunner(StarRoadAnalyticsModel starRoadAnalyticsModel) : IFlowRunner<ReportStarsToAnalyticsFlow>
{
    public Task Execute(FlowContext context, ReportStarsToAnalyticsFlow flow)
    {
        // The model alone decides whether a report is due; without this check each run of the flow
        // would execute the command.
        if (starRoadAnalyticsModel.NeedToReportStarsToAnalytics)
        {
            context.Execute(new ReportStarsToAnalyticsCommand());
        }

        return Task.CompletedTask;
    }
}
