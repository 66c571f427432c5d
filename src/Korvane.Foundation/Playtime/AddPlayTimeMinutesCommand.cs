using Korvane.Analytics;
using Korvane.GameProperties;
using Korvane.UserStats;

namespace Korvane.Playtime;

/// <summary>Adds whole minutes to the play time.</summary>
public readonly record struct AddPlayTimeMinutesCommand(int PlayTime) : ICommand;

/// <summary>Runs once a minute of play and reports the total itself: it sends no "command" report.</summary>
public sealed class AddPlayTimeMinutesCommandHandler : ICommandHandler<AddPlayTimeMinutesCommand>, INonLoggedCommandHandler
{
    private readonly UdUserStatsRepo statsRepo;
    private readonly IAnalytics analytics;

    public AddPlayTimeMinutesCommandHandler(UdUserStatsRepo statsRepo, IAnalytics analytics)
    {
        this.statsRepo = statsRepo ?? throw new ArgumentNullException(nameof(statsRepo));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
    }

    public void Execute(CommandContext context, AddPlayTimeMinutesCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var minutes = Korvane.Numerics.Saturating.Add(statsRepo.PlaytimeMinutes.Value, command.PlayTime);
        statsRepo.PlaytimeMinutes.Value = minutes;
        analytics.Send(new PlayTimeAnalyticsEvent(minutes));

        // "playtime" and "hours_since_install" are auto-synced properties; this writes their new values.
        context.Execute(default(SyncGamePropertiesCommand));
    }
}
