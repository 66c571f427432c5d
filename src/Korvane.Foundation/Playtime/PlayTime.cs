using Korvane.Analytics;
using Korvane.GameProperties;
using Korvane.UserStats;

namespace Korvane.Playtime;

/// <summary>Adds whole minutes to the play time.</summary>
public readonly record struct AddPlayTimeMinutesCommand(int PlayTime) : ICommand;

/// <summary>Sets the minutes played outright; a debug cheat.</summary>
public readonly record struct CheatSetPlaytimeMinutesCommand(int Minutes) : ICommand;

/// <summary>The total minutes played, reported each time a minute is added.</summary>
public sealed class PlayTimeAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "playTime";

    public PlayTimeAnalyticsEvent(int playTimeMinutes) => PlayTimeMinutes = playTimeMinutes;

    public int PlayTimeMinutes { get; }

    public string Name => EventName;

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add(EventName, PlayTimeMinutes);
}

/// <summary>
/// Counts play time from the world's frame times: at most one second per frame, so a long frame
/// (a hitch, a return from the background) is spread over the next frames instead of jumping the
/// count; every 60th counted second adds a minute. The seconds are never reset, so a minute falls
/// due each time the running count crosses a multiple of 60.
/// </summary>
public sealed class PlayTimeSystem : SystemBase
{
    public const int SecondsPerMinute = 60;

    private readonly UdUserStatsRepo statsData;

    public PlayTimeSystem(UdUserStatsRepo statsData)
    {
        this.statsData = statsData ?? throw new ArgumentNullException(nameof(statsData));
    }

    public override void OnUpdate(float deltaTime)
    {
        // The two counters change every frame outside any transaction; they reach the file with the next save.
        var elapsed = statsData.PlaytimeElapsed.Value + deltaTime;
        if (elapsed < 1f)
        {
            statsData.PlaytimeElapsed.Value = elapsed;
            return;
        }

        statsData.PlaytimeElapsed.Value = elapsed - 1f;
        var seconds = Korvane.Numerics.Saturating.Add(statsData.PlaytimeSeconds.Value, 1);
        statsData.PlaytimeSeconds.Value = seconds;
        if (seconds % SecondsPerMinute == 0)
        {
            World!.Execute(new AddPlayTimeMinutesCommand(1));
        }
    }
}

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

/// <summary>Sets the minutes and nothing else: no report, and the properties follow at the next sync.</summary>
public sealed class CheatSetPlaytimeMinutesCommandHandler : ICommandHandler<CheatSetPlaytimeMinutesCommand>
{
    private readonly UdUserStatsRepo userStatsRepo;

    public CheatSetPlaytimeMinutesCommandHandler(UdUserStatsRepo userStatsRepo)
    {
        this.userStatsRepo = userStatsRepo ?? throw new ArgumentNullException(nameof(userStatsRepo));
    }

    public void Execute(CommandContext context, CheatSetPlaytimeMinutesCommand command) =>
        userStatsRepo.PlaytimeMinutes.Value = command.Minutes;
}
