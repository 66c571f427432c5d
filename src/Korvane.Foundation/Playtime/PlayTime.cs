using Korvane.Analytics;
using Korvane.UserStats;

namespace Korvane.Playtime;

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
