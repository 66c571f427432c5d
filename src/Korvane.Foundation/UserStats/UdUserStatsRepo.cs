/*
 * Holds the player's counters as child nodes of one user data object, built once in the
 * constructor and then read and written through their Value. Nothing here advances a counter:
 * callers do that, and the two read-only members at the end derive their answers from the current
 * values.
 */
using Korvane.FeatureToggles;
using Korvane.Numerics;
using Korvane.UserData;

namespace Korvane.UserStats;

/// <summary>The player's statistics: sessions, days played, play time and advertising figures.</summary>
public sealed class UdUserStatsRepo : UdObject, IPlaytimeStats
{
    public UdUserStatsRepo(UdArgs args)
        : base(args)
    {
        // Child names are separate from property names (last_update backs
        // LastPlayedDaysCountUpdateDate), so renaming a property leaves its child name unchanged.
        SessionsCount = new UdValue<int>(Child("sessions_count"));
        InstallGameVersion = new UdValue<string>(Child("install_game_version"));
        PlayedDaysCount = new UdValue<int>(Child("days_count"));
        LastPlayedDaysCountUpdateDate = new UdValue<GameTime>(Child("last_update"));
        FirstOpenTime = new UdValue<GameTime>(Child("first_open_time"));
        AdImpressionCount = new UdValue<int>(Child("impression_count"));
        AdRevenue = new UdValue<double>(Child("revenue"));
        PlaytimeMinutes = new UdValue<int>(Child("pt_minutes"));
        PlaytimeSeconds = new UdLocalValue<int>(Child("pt_seconds"));
        PlaytimeElapsed = new UdLocalValue<float>(Child("pt_elapsed"));
    }

    public UdValue<int> SessionsCount { get; }

    public UdValue<string> InstallGameVersion { get; }

    public UdValue<int> PlayedDaysCount { get; }

    public UdValue<GameTime> LastPlayedDaysCountUpdateDate { get; }

    public UdValue<GameTime> FirstOpenTime { get; }

    public UdValue<int> AdImpressionCount { get; }

    public UdValue<double> AdRevenue { get; }

    public UdValue<int> PlaytimeMinutes { get; }

    public UdLocalValue<int> PlaytimeSeconds { get; }

    public UdLocalValue<float> PlaytimeElapsed { get; }

    /// <summary>
    /// Explicit because the public property of this name returns the node, while the interface
    /// wants its current number.
    /// </summary>
    int IPlaytimeStats.PlaytimeMinutes => PlaytimeMinutes.Value;

    /// <summary>
    /// True at exactly 1: a count of 0, before the session is counted, gives false, as does 2.
    /// </summary>
    public bool IsFirstSession() => SessionsCount.Value == 1;
}
