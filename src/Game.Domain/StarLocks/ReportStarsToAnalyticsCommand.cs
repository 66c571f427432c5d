/*
 * Catches analytics up with the player's stars: when the saved amount exceeds the last reported
 * count, it stores the new count in a game property and sends one event per star count in between.
 */
using Korvane;
using Korvane.Analytics;
using Korvane.GameProperties;

namespace Game.Domain.StarLocks;

/// <summary>Tells analytics of each star count reached since the last report.</summary>
public readonly record struct ReportStarsToAnalyticsCommand : ICommand;

public sealed class ReportStarsToAnalyticsCommandHandler(StarRoadAnalyticsModel starRoad, IAnalytics analytics) : ICommandHandler<ReportStarsToAnalyticsCommand>
{
    public const string StarsEvent = "stars";

    public void Execute(CommandContext context, ReportStarsToAnalyticsCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!starRoad.NeedToReportStarsToAnalytics)
        {
            return;
        }

        var last = starRoad.LastReportedStars;
        var current = starRoad.CurrentStars;
        context.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.LastReportedToAnalyticsStars, current));
        // With 3 reported and 5 held, this sends 4 and 5. The second condition ends the loop when
        // the increment wraps past the largest int.
        for (var stars = last + 1; stars <= current && stars > last; stars++)
        {
            analytics.Send(StarsEvent, new AnalyticsArg("stars", stars));
        }
    }
}
