/*
 * Pairs the configured milestone thresholds with a saved flag saying whether each milestone was
 * reported. Definition and record share a key, and AdAchievementModel joins them for
 * AdAchievementSystem to evaluate.
 */
using Korvane.DirtyDataEditor;
using Korvane.UserData;

namespace Korvane.AdAchievements;

/// <summary>
/// Chooses the event class in AdAchievementAnalyticsEventBase.Create, not which thresholds are
/// tested. A new value needs a case there, or Create throws once such a milestone falls due.
/// </summary>
public enum AdAchievementType
{
    Revenue = 0,
    Ecpm = 1,
    Impressions = 2,
    Playtime = 3,
    RevenueFirstDay = 4,
    ImpressionsFirstDay = 5,
    PlaytimeFirstDay = 6,
}

/// <summary>An advertising milestone reported once to analytics.</summary>
[DDEObject]
public sealed class AdAchievementDef
{
    [DDE("key")] public string key = null!;
    [DDE("impressions", 0)] public int impressions;
    [DDE("revenue", 0f)] public float revenue;
    [DDE("ecpm", 0f)] public float ecpm;
    [DDE("play_time", 0f)] public float playTime;
    /// <summary>
    /// Seconds since the first open, inclusive; the default leaves the milestone practically
    /// without a deadline.
    /// </summary>
    [DDE("time_from_start", float.MaxValue)] public float timeFromStart;
    [DDE("parameter_value", null)] public string? parameterValue;
    [DDE("adjust_event_code", null)] public string? adjustEventCode;
    [DDE("achievement_type")] public AdAchievementType achievementType;
}

public sealed class AdAchievementData : UdObject
{
    public AdAchievementData(UdArgs args)
        : base(args)
    {
        WasSent = new UdValue<bool>(Child("was_sent"));
    }

    public UdValue<bool> WasSent { get; }
}

/// <summary>The sent state of each advertising milestone, keyed by definition key.</summary>
public sealed class UdAdAchievementsRepo : UdRepo<AdAchievementData>
{
    public UdAdAchievementsRepo(UdArgs args)
        : base(args, static a => new AdAchievementData(a))
    {
    }
}
