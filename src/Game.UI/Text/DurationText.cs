using System.Globalization;
using Korvane.Platform.Screens;

namespace Game.UI.Text;

/// <summary>
/// A wait as a player reads it: hours and minutes once it is an hour or more, minutes and seconds
/// under an hour, seconds under a minute; the unit words come from the localization tables. One
/// formatter per bound text keeps its last answer, so a timer whose shown figures stay the same (the
/// same second, or the same minute while it shows hours) makes no new text.
/// </summary>
public sealed class DurationText
{
    public const string HoursMinutesKey = "TIME_HOURS_MINUTES";
    public const string MinutesSecondsKey = "TIME_MINUTES_SECONDS";
    public const string SecondsKey = "TIME_SECONDS";

    private long lastShown = long.MinValue;
    private Func<string, string?>? lastLookup;
    private string last = string.Empty;

    /// <summary>The text of <paramref name="seconds"/>, the same string as last time when nothing changed.</summary>
    public string Text(int seconds)
    {
        var lookup = TextLookup.Localize;
        var shown = Shown(seconds);
        if (shown != lastShown || !ReferenceEquals(lookup, lastLookup))
        {
            lastShown = shown;
            lastLookup = lookup;
            last = Format(seconds);
        }

        return last;
    }

    /// <summary>
    /// What the text shows of <paramref name="seconds"/>: whole minutes while it reads in hours, else
    /// the seconds themselves; the two ranges never meet, since an hour's worth of minutes is more
    /// than any count of seconds under an hour.
    /// </summary>
    private static long Shown(long seconds)
    {
        seconds = Math.Max(0L, seconds);
        return seconds >= 3600 ? 3600 + (seconds / 60) : seconds;
    }

    /// <summary>"16h 30m", "4m 05s", "42s"; a negative wait reads as none ("0s").</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1863:Use 'CompositeFormat'", Justification = "The format is the current language's text, read anew when the language changes.")]
    public static string Format(long seconds)
    {
        seconds = Math.Max(0L, seconds);
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        var rest = seconds % 60;
        var culture = CultureInfo.InvariantCulture;
        if (hours > 0)
        {
            return string.Format(culture, TextLookup.Lookup(HoursMinutesKey, "{0}h {1}m"), hours, minutes.ToString("00", culture));
        }

        return minutes > 0
            ? string.Format(culture, TextLookup.Lookup(MinutesSecondsKey, "{0}m {1}s"), minutes, rest.ToString("00", culture))
            : string.Format(culture, TextLookup.Lookup(SecondsKey, "{0}s"), rest);
    }
}
